/*
 * Loads an authored runner and HUD and checks that the engine's components come out filled in and
 * connected. The runner is also instantiated and stepped so its animator plays; the HUD is
 * inspected as loaded, with no World.
 */
using System.Numerics;

namespace PorterRun.Engine.Tests.Content;

/// <summary>The engine's own components load from content by reflection alone, and work once
/// instantiated.</summary>
public class EngineComponentTests
{
    [Fact]
    public void AuthoredAnimator_PlaysItsControllerAfterInstantiate()
    {
        using var world = World.Enter(1);
        var runner = world.Instantiate(TestContent.Library().Load<SceneObject>("Engine/runner")!);
        var animator = runner.GetComponent<Animator>()!;
        var chest = runner.GetChild(0).GetChild(0);

        // One step first, to see the controller in its idle state before the parameter changes.
        world.StepFrame(0.05);
        Assert.Equal("idle", animator.CurrentStateName());
        animator.SetInteger("state", 1);
        // Three steps give the change 0.15 s, after which the chest must have reached the full 30°
        // lean.
        for (int i = 0; i < 3; i++) world.StepFrame(0.05);

        Assert.Equal("lean", animator.CurrentStateName());
        Assert.Equal(30f, chest.LocalEulerAngles.Z, 0.01f);
        Assert.Same(chest, animator.GetBoneTransform(HumanBone.Chest));
        Assert.Empty(animator.Controller!.Validate());
    }

    [Fact]
    public void AuthoredHud_WidgetsGetTheirSpritesFontsAndLayout()
    {
        // The same library serves the HUD and the later lookups, since Assert.Same compares object
        // identity.
        var library = TestContent.Library();
        var hud = library.Load<SceneObject>("Engine/hud")!;

        var image = hud.GetChild(0).GetComponent<Image>()!;
        Assert.Same(library.Load("ui/a_first"), image.Sprite);
        Assert.Equal(Color.FromHex("#FFE080"), image.Color);
        Assert.Equal(new Vector2(96, 96), hud.GetChild(0).GetComponent<RectTransform>()!.SizeDelta);
        var text = hud.GetChild(1).GetComponent<Text>()!;
        Assert.Equal(("Level 1", 64f, TextAlign.Left), (text.Value, text.FontSize, text.Alignment));
        Assert.Same(library.Load("Fonts/main"), text.Font);
        Assert.Equal(new Vector2(0, 1), hud.GetChild(1).GetComponent<RectTransform>()!.AnchorMin);
        Assert.NotNull(hud.GetChild(2).GetComponent<Button>());
    }
}
