using PorterRun.Engine;

namespace PorterRun.Engine.Tests.Core;

/// <summary>The allocation books must name the handler that made the garbage: a handler that
/// creates an object with a handler of its own keeps only its own bytes.</summary>
public class AllocationSitesTests
{
    private sealed class Spawner : Component
    {
        public static byte[]? Kept;
        protected override void OnUpdate()
        {
            Kept = new byte[1000];
            new SceneObject("child").AddComponent<Maker>();
        }
    }

    private sealed class Maker : Component
    {
        public static byte[]? Kept;
        protected override void OnCreate() => Kept = new byte[5000];
    }

    private sealed class Quiet : Component
    {
        public int Frames;
        protected override void OnUpdate() => Frames++;
    }

    [Fact]
    public void EachHandler_IsChargedItsOwnBytes_AndOnlyWhileRecording()
    {
        using var world = World.Enter(1);
        new SceneObject("spawner").AddComponent<Spawner>();
        new SceneObject("quiet").AddComponent<Quiet>();
        world.StepFrame(0.02); // first frame: starts and list growth are not the point
        var books = new AllocationSites();
        world.AllocationSites = books;

        world.StepFrame(0.02);
        world.StepFrame(0.02);
        books.Recording = false;
        world.StepFrame(0.02);

        var sites = books.Largest().ToDictionary(s => s.Where);
        var maker = sites["Maker OnCreate"];
        var spawner = sites["Spawner OnUpdate"];
        Assert.Equal(2, maker.Times);
        Assert.InRange(maker.Bytes, 2 * 5000, 2 * 5000 + 200);
        // Its own array and object, not the child's 5000 bytes.
        Assert.Equal(2, spawner.Times);
        Assert.InRange(spawner.Bytes, 2 * 1000, 2 * 3000);
        Assert.DoesNotContain("Quiet OnUpdate", sites.Keys);
    }

    [Fact]
    public void Books_CannotChangeInTheMiddleOfAFrame()
    {
        using var world = World.Enter(1);
        var setter = new SceneObject("setter").AddComponent<Setter>();
        world.StepFrame(0.02);
        Assert.IsType<InvalidOperationException>(setter.Error);
    }

    private sealed class Setter : Component
    {
        public Exception? Error;
        protected override void OnUpdate()
        {
            try { World.Current!.AllocationSites = new AllocationSites(); }
            catch (Exception ex) { Error = ex; }
        }
    }
}
