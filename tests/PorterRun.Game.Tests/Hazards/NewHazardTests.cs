using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Game.Tests.Hazards;

/// <summary>
/// A hazard added the way a newcomer would, without touching the engine: a component of its own,
/// a layer of its own registered at start-up, and a content file naming both.
/// </summary>
public class NewHazardTests
{
    /// <summary>Sinking sand: a hazard whose body contact kills her, on its own layer.</summary>
    public sealed class Quicksand : Hazard;

    private const string QuicksandLayer = "quicksand";

    [Fact]
    public void A_hazard_on_its_own_layer_loads_from_content_answers_rays_on_that_layer_only_and_kills_her()
    {
        int layer = Layers.Register(QuicksandLayer);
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
            var template = new ContentLibrary(folder).Load<SceneObject>("Props/quicksand")!;
            Assert.Equal(layer, template.Layer);
            Assert.NotNull(template.GetComponent<Quicksand>());

            using var run = CargoRun.Boot();
            var sand = run.Place(template);
            sand.Position = run.Ahead(3);
            run.Host.Step();

            var above = sand.Position + new Vector3(0, 2, 0);
            Assert.True(Physics.Raycast(above, -Vector3.UnitY, 3, Layers.GetMask(QuicksandLayer), out var hit));
            Assert.Same(sand, hit.Object);
            Assert.True(Physics.Raycast(above, -Vector3.UnitY, 3, Layers.GetMask(GameLayers.Ground), out var floor));
            Assert.NotSame(sand, floor.Object);

            run.Start();
            Assert.True(run.Host.RunUntil(() => run.Runner.State == RunnerState.Dead, 120));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
