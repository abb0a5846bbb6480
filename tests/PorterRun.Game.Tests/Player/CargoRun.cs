using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Game.Tests.Player;

/// <summary>
/// Sets a level run up around the runner: bags already in her hands, props placed in front of
/// her in the live level, and readings of what the run showed (effects, vibrations).
/// </summary>
internal static class CargoRun
{
    /// <summary>A booted run, waiting for the first touch, with progress stored before it.</summary>
    public static GameRun Boot(int seed = 1, int? storedLevel = null, int? storedGold = null)
    {
        var run = new GameRun(seed);
        var store = run.Settings.Reopen();
        if (storedLevel is int level) store.SetInt("LEVELID_NEW", level);
        if (storedGold is int gold) store.SetInt("GOLD", gold);
        return run.Boot();
    }

    /// <summary>Puts <paramref name="count"/> bags into one hand ("l" or "r") as a pick-up leaves
    /// them, swaying, so that a knock-off has a sway to stop.</summary>
    public static List<SceneObject> Carry(this GameRun run, string side, int count)
    {
        var bags = side == "l" ? run.GiveBags(count, 0) : run.GiveBags(0, count);
        foreach (var bag in bags)
        {
            bag.Bag().GroundEffect?.SetActive(false);
            bag.Bag().anim = Tweens.LocalRotateTo(bag, new Vector3(0, 0, 20), 0.25f).SetLoops(-1);
        }
        return bags;
    }

    /// <summary>Places a prop template in the live level, keeping its authored name (as props
    /// nested in a level template keep theirs).</summary>
    public static SceneObject Place(this GameRun run, SceneObject template)
    {
        var prop = SceneObject.Instantiate(template, run.Run.level, worldPositionStays: false);
        prop.Name = template.Name;
        return prop;
    }

    /// <summary>A point <paramref name="dz"/> in front of the runner, on the ground.</summary>
    public static Vector3 Ahead(this GameRun run, float dz, float x = 0, float y = 0)
    {
        var p = run.RunnerObject.Position;
        return new Vector3(p.X + x, y, p.Z + dz);
    }

    public static Bag Bag(this SceneObject bag) => bag.GetComponent<Bag>()!;

    /// <summary>The bag falls as a body of its own (every bag has one, switched off while it is carried).</summary>
    public static bool IsLoose(this SceneObject bag) => bag.GetComponent<Rigidbody>() is { Enabled: true };

    public static float Load(this GameRun run, string parameter) => run.Runner.animator!.GetFloat(parameter);

    public static void SetLoad(this GameRun run, string parameter, float value) => run.Runner.animator!.SetFloat(parameter, value);

    /// <summary>Effects the game has shown so far whose template is <paramref name="template"/>.</summary>
    public static int EffectsShown(this GameRun run, string template) =>
        run.Run.effects.Count(e => e.Name == template + " (copy)");

    /// <summary>Emoji the game has shown so far (any entry of the emoji list).</summary>
    public static List<string> EmojiShown(this GameRun run) =>
        run.Run.effects.Select(e => e.Name).Where(n => n.StartsWith("emoji", StringComparison.Ordinal)).ToList();

    public static int Vibrations(this GameRun run) =>
        run.Platform.Android.Calls.Count(c => c.Kind == AndroidBridgeCallKind.Call && c.Member == Vibrator.PluginMethod);
}
