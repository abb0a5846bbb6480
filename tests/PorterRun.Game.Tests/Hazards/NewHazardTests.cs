/*
 * Checks that a hazard type defined here, outside the game's own code, works in play, on the
 * result screen and on the level map. Each test first calls LoadTemplate, which registers the
 * layer and the component type, writes a content file to a temporary folder and loads it back as a
 * template. The test then places that template in a booted run, or instantiates it into a shipped
 * level, and lets the simulation act on it. The static Death and Look objects are the link between
 * the hazard and the assertions, which look for them in the runner, the panel and the map.
 */
using System.Numerics;
using PorterRun.App;
using PorterRun.Engine;

namespace PorterRun.Game.Tests.Hazards;

/// <summary>
/// A hazard added the way a newcomer would, without touching the engine or any other game file: a
/// component of its own (which says its death, its hand-hit sound and its map look), a layer of
/// its own registered at start-up, and a content file naming both.
/// </summary>
public class NewHazardTests
{
    /// <summary>Sinking sand: a hazard whose body contact kills her, on its own layer.</summary>
    public sealed class Quicksand : Hazard
    {
        /// <summary>
        /// One shared instance, because the first test compares the runner's death cause by
        /// reference. Its sound differs from the hand-hit sound below, so a recording shows which
        /// kind of contact took place.
        /// </summary>
        public static readonly DeathCause Death = new("Quicksand", "The sand swallowed her", "Steer round the soft patch", GameSounds.PondDeath);
        public static readonly MapLook Look = new("quicksand", "#C2A060");

        public override DeathCause Cause => Death;
        protected override string KindHitSound => GameSounds.BridgeCreak;
        public override MapLook MapLook => Look;
    }

    private const string QuicksandLayer = "quicksand";

    /// <summary>
    /// Registration comes before loading because the content refers to the layer and the component
    /// by name. Each test calls this, so registering the same names repeatedly in one process has
    /// to work.
    /// </summary>
    private static SceneObject LoadTemplate(out int layer)
    {
        layer = Layers.Register(QuicksandLayer);
        ComponentRegistry.Register(typeof(Quicksand));
        var folder = Directory.CreateTempSubdirectory("porterrun-quicksand-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "Resources", "Props"));
            File.WriteAllText(Path.Combine(folder, "Resources", "Props", "quicksand.template.jsonc"), """
                // Low and wide, between her hands: only her body reaches it.
                {
                  "name": "quicksand",
                  "layer": "quicksand",
                  "components": [
                    { "type": "Quicksand" },
                    { "type": "BoxCollider", "IsTrigger": true, "Center": [0, 0.4, 0], "Size": [0.3, 0.4, 0.2] },
                  ],
                }
                """);
            // The return value is computed before the finally block runs, so the template is
            // loaded while its folder still exists and is used after the folder is gone.
            return new ContentLibrary(folder).Load<SceneObject>("Props/quicksand")!;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_hazard_on_its_own_layer_loads_from_content_answers_rays_on_that_layer_only_and_kills_her_with_its_own_death()
    {
        var template = LoadTemplate(out int layer);
        Assert.Equal(layer, template.Layer);
        Assert.NotNull(template.GetComponent<Quicksand>());

        using var run = CargoRun.Boot();
        var sand = run.Place(template);
        sand.Position = run.Ahead(3);
        run.Host.Step();

        // The ray starts 2 above the sand's origin and ends 1 below it. The box spans 0.2 to 0.6
        // above the origin (centre 0.4, height 0.4), so it lies on the ray's way to the floor, and
        // the layer mask alone decides which of the two answers.
        var above = sand.Position + new Vector3(0, 2, 0);
        Assert.True(Physics.Raycast(above, -Vector3.UnitY, 3, Layers.GetMask(QuicksandLayer), out var hit));
        Assert.Same(sand, hit.Object);
        Assert.True(Physics.Raycast(above, -Vector3.UnitY, 3, Layers.GetMask(GameLayers.Ground), out var floor));
        Assert.NotSame(sand, floor.Object);

        run.Start();
        Assert.True(run.Host.RunUntil(() => run.Runner.State == RunnerState.Dead, 120));
        Assert.Same(Quicksand.Death, run.Runner.deathCause);
        // The death must play the sound named by its own cause, and the general body-hit sound
        // must not play as well.
        Assert.Contains(run.World.Audio.Recording!.Starts, s => s.Path == GameSounds.PondDeath);
        Assert.DoesNotContain(run.World.Audio.Recording!.Starts, s => s.Path == GameSounds.HitBody);
    }

    [Fact]
    public void Its_hand_hit_plays_its_own_sound()
    {
        var template = LoadTemplate(out _);
        using var run = CargoRun.Boot();
        run.Carry("l", 6);
        var sand = run.Place(template);
        // Raised to the left hand's fourth bag, so only a hand meets it.
        sand.Position = run.Ahead(2, x: -0.55f, y: 0.9f);
        // Stretches the box from 0.2 to 0.8 along z; its width of 0.3 and height of 0.4 stay as
        // they are.
        sand.LocalScale = new Vector3(1, 1, 4);
        run.Start();

        // Six bags were carried, so a count below six is the sign that the hand was hit.
        Assert.True(run.Host.RunUntil(() => run.Runner.LeftStack.Count < 6, 120));
        run.Host.Step(2);
        Assert.Contains(run.World.Audio.Recording!.Starts, s => s.Path == GameSounds.BridgeCreak);
        // The same component kills on body contact, so surviving shows that a hand contact only
        // costs bags.
        Assert.NotEqual(RunnerState.Dead, run.Runner.State);
    }

    [Fact]
    public void The_result_screen_tells_its_death_and_tip()
    {
        var template = LoadTemplate(out _);
        using var run = new ShippedRun(1);
        run.Host.Finger(0);
        run.Host.Step(10);
        var sand = SceneObject.Instantiate(template, run.Level, worldPositionStays: false);
        var at = run.RunnerObject.Position;
        // Set in world space after parenting to the level: at her own x and 2 further along z, so
        // running straight on takes her into it.
        sand.Position = new Vector3(at.X, 0, at.Z + 2);

        Assert.True(run.Host.RunUntil(() => run.Run.Phase == RunPhase.Result, 300));
        run.Host.RunSeconds(0.6);
        var why = run.Hud.ResultPanel!.GetChildByName("Why")!;
        Assert.Equal(Quicksand.Death.Reason, why.GetChildByName("Reason")!.GetComponent<Text>()!.Value);
        Assert.Equal(Quicksand.Death.Tip, why.GetChildByName("Tip")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void The_level_map_draws_it_in_its_own_look_and_lists_it_in_the_legend()
    {
        var template = LoadTemplate(out _);
        using var run = CargoRun.Boot();
        var sand = run.Place(template);
        sand.Position = run.Ahead(5, x: 1);

        var style = LevelMap.StyleOf(Quicksand.Look);
        var shapes = LevelMap.Shapes(run.Run.level!);
        // Exactly one shape may have this style, which also shows that no other object on the map
        // shares the look.
        var shape = Assert.Single(shapes, s => s.Style == style);
        // The map is seen from above: world x and z become its two axes and height is dropped.
        Assert.Equal(new Vector2(sand.Position.X, sand.Position.Z), shape.Center);
        var legend = LevelMap.LegendFor(shapes);
        Assert.Contains(style, legend);
        // Bags keep the last place in the legend, so a new hazard's entry has to come before them.
        Assert.Equal(legend.Count - 1, legend.IndexOf(LevelMap.StyleOf(Bag.Look)));
    }
}
