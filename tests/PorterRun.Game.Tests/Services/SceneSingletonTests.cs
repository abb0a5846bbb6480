/*
 * Checks how a SceneSingleton subclass is created on demand, adopted when already present,
 * deduplicated and dropped when the application quits. Every test enters its own World, since the
 * registered service and the quit flag belong to a world. TestService counts its OnSingletonInit
 * calls, which tells whether Instance went through the creating path or handed back a component
 * that was already registered.
 */
using PorterRun.Engine;
using PorterRun.Game;

namespace PorterRun.Game.Tests.Services;

public class SceneSingletonTests
{
    private sealed class TestService : SceneSingleton<TestService>
    {
        public int inits;
        public override void OnSingletonInit() => inits++;
    }

    [Fact]
    public void Instance_WhenNoneExists_CreatesOneNamedMarkedObject()
    {
        using var world = World.Enter(1);
        var s = TestService.Instance!;
        Assert.Equal("TestService", s.Owner.Name);
        Assert.True(s.Owner.SurvivesSceneLoad);
        Assert.True(s.Owner.DontSave);
        Assert.Same(s, TestService.Instance);
        Assert.Equal(1, s.inits);
        Assert.Single(world.FindComponents<TestService>());
    }

    [Fact]
    public void Instance_WhenOneIsRegistered_ReturnsItAndCreatesNothing()
    {
        using var world = World.Enter(1);
        var placed = new SceneObject("boot").AddComponent<TestService>();
        int objects = world.ObjectCount;
        Assert.Same(placed, TestService.Instance);
        Assert.Equal(objects, world.ObjectCount);
        // Zero because AddComponent had already registered the component, so Instance never
        // reached the creator that calls OnSingletonInit.
        Assert.Equal(0, placed.inits);
    }

    [Fact]
    public void SecondComponent_RemovesItsObjectAtTheEndOfTheFrame_AndTheFirstIsFoundAgain()
    {
        using var world = World.Enter(1);
        var first = new SceneObject("first").AddComponent<TestService>();
        var dupObject = new SceneObject("dup");
        var other = dupObject.AddComponent<LogCaptureHolder>();
        var dup = dupObject.AddComponent<TestService>();
        // Removal waits for the end of the frame: the duplicate is still alive here and goes only
        // with StepFrame, taking its whole object and the unrelated LogCaptureHolder along.
        Assert.True(dup.IsAlive());
        world.StepFrame(1 / 60.0);
        Assert.False(dupObject.IsAlive());
        Assert.False(other.IsAlive());
        Assert.True(first.IsAlive());
        Assert.Same(first, TestService.Instance); // found again through the creator
        // The creator initialises a component it finds just as one it makes, hence one init here
        // against zero for a plainly registered one.
        Assert.Equal(1, first.inits);
    }

    private sealed class LogCaptureHolder : Component;

    [Fact]
    public void AfterApplicationQuit_InstanceIsNoneAndNothingIsCreated()
    {
        using var world = World.Enter(1);
        var s = TestService.Instance!;
        world.Quit();
        Assert.True(TestService.IsApplicationQuit);
        Assert.Null(TestService.Instance);
        Assert.False(s.Owner.IsAlive());
        Assert.Empty(world.FindComponents<TestService>());
    }

    [Fact]
    public void ANewWorld_StartsWithNoRegisteredServiceAndNoQuitFlag()
    {
        using (var w = World.Enter(1))
        {
            _ = TestService.Instance;
            w.Quit();
        }
        using var world = World.Enter(2);
        Assert.False(TestService.IsApplicationQuit);
        Assert.NotNull(TestService.Instance);
    }
}
