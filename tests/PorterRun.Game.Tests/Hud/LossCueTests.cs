using System.Numerics;
using PorterRun.Engine;
using PorterRun.Players;

namespace PorterRun.Game.Tests.Hud;

/// <summary>A hand hit in a shipped level, as each comfort setting shows it: the "−N" beside the
/// hand always, the red flash, or the edge tint and no shake for less motion, or no red at all.</summary>
public sealed class LossCueTests
{
    /// <summary>What one hand hit showed, frame by frame from just before it.</summary>
    private sealed record Seen(int Lost, List<string> Numbers, bool NumberLeftOfHer, float Flash, float Tint, List<Vector3> Runner, List<Vector3> Camera);

    /// <summary>She collects bags for 8 s, then the anchor of her lowest left bag meets a barrier
    /// (which takes the bags ranked at or above it).</summary>
    private static Seen HandHit(int reduceMotion, int lossCue)
    {
        using var run = new ShippedRun(1);
        SettingsStore.Current.SetInt(Comfort.ReduceMotionKey, reduceMotion);
        SettingsStore.Current.SetInt(Comfort.LossCueKey, lossCue);
        var player = new WatchfulPlayer();
        var world = run.Host.World;
        for (int frame = 0; frame < 60 * 8; frame++)
        {
            if (player.Steer(world) is float dx) run.Host.Finger(dx);
            run.Host.Step();
        }
        var r = run.Runner;
        var held = r.LeftStack.ToList();
        Assert.True(held.Count >= 2, $"only {held.Count} bags in the left hand after 8 s");
        // Small, and just where her lowest left bag will pass: only that hand can touch it.
        var hand = run.RunnerObject.GetChildByName("l_0")!.Position + run.RunnerObject.Forward * 1.5f;
        SceneObject.Instantiate(HazardProps.Make(HazardKind.Barrier, hand, new Vector3(0.15f, 0.25f, 0.15f)), run.Level, worldPositionStays: false);

        var ui = run.Hud.Owner;
        var flash = ui.GetChildByName("Flash")!.GetComponent<Image>()!;
        var tint = ui.GetChildByName("EdgeTint")!.GetComponent<FadeGroup>()!;
        var popups = ui.GetChildByName("Popups")!;
        var camera = run.Run.mainCamera!;
        var numbers = new List<string>();
        bool leftOfHer = true;
        float maxFlash = 0, maxTint = 0;
        var runner = new List<Vector3>();
        var cameraPath = new List<Vector3>();
        for (int frame = 0; frame < 60; frame++)
        {
            run.Host.Step();
            maxFlash = MathF.Max(maxFlash, flash.Color.A);
            maxTint = MathF.Max(maxTint, tint.Alpha);
            foreach (var pop in popups.Children.Where(c => c.ActiveSelf && c.Name == "minus_n"))
            {
                var text = pop.GetComponent<Text>()!.Value;
                if (!numbers.Contains(text)) numbers.Add(text);
                leftOfHer &= pop.LocalPosition.X < run.Hud.NameTags!.LocalPosition.X;
            }
            runner.Add(run.RunnerObject.Position);
            cameraPath.Add(camera.Position);
        }
        int lost = held.Count(b => b.GetComponent<Bag>()!.IsReleased);
        Assert.True(lost > 0, "the barrier took no bag");
        return new Seen(lost, numbers, leftOfHer, maxFlash, maxTint, runner, cameraPath);
    }

    [Theory]
    [InlineData(0, Comfort.LossFlashAndNumber, true, false)]
    [InlineData(1, Comfort.LossFlashAndNumber, false, true)]
    [InlineData(0, Comfort.LossNumberOnly, false, false)]
    [InlineData(1, Comfort.LossNumberOnly, false, false)]
    public void HandHit_ShowsTheBagsLostBesideTheHand_AndTheRedCueTheSettingsAskFor(int reduceMotion, int lossCue, bool flash, bool tint)
    {
        var seen = HandHit(reduceMotion, lossCue);

        Assert.Equal(["−" + seen.Lost], seen.Numbers);
        Assert.True(seen.NumberLeftOfHer, "the \"−N\" of the left hand is not on her left");
        Assert.Equal(flash, seen.Flash > 0.1f);
        Assert.Equal(tint, seen.Tint > 0.5f);
    }

    [Fact]
    public void ReduceMotion_KeepsTheCameraStillThroughAHit_AndPlaysTheRunTheSame()
    {
        var moving = HandHit(0, Comfort.LossFlashAndNumber);
        var still = HandHit(1, Comfort.LossFlashAndNumber);

        Assert.Equal(moving.Runner, still.Runner);
        float shake = moving.Camera.Zip(still.Camera, Vector3.Distance).Max();
        Assert.True(shake > 0.02f, $"the camera moved only {shake} more with motion than without");
    }
}
