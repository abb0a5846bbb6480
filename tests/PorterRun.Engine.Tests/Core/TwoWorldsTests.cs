/*
 * Runs two worlds in one process and checks that code using only static facades reaches the
 * services of the world it runs in. Make enters a world and gives it its own settings folder,
 * content, streaming folder and analytics; a Probe then uses all of them through the facades each
 * frame. The worlds are stepped in turn on one thread, then concurrently in two tasks. The last
 * test pins down which calls change the current world.
 */
using System.Numerics;
using PorterRun.Engine;
using PorterRun.Engine.Tests.Settings;
using PhysicsApi = PorterRun.Engine.Physics.Physics;
using ContentApi = PorterRun.Engine.Assets.Content;
using PlatformApi = PorterRun.Engine.Platform.Platform;

namespace PorterRun.Engine.Tests.Core;

/// <summary>Two worlds in one process share no state: each has its own settings store, content,
/// streaming assets, platform services, physics settings, touch subscribers and pointer
/// sensitivity, and game code reaching them through the static facades finds its own.</summary>
public sealed class TwoWorldsTests : IDisposable
{
    /// <summary>
    /// One folder per world, so the stored counts can be read back separately.
    /// </summary>
    private readonly TempFolder _folderA = new();
    private readonly TempFolder _folderB = new();

    public void Dispose()
    {
        _folderA.Dispose();
        _folderB.Dispose();
    }

    /// <summary>
    /// Answers only the path "name", with the name of its world, so whatever is loaded tells which
    /// world's source was asked.
    /// </summary>
    private sealed class NoContent(string name) : IContentSource
    {
        public object? Load(string path) => path == "name" ? name : null;
        public object[] LoadAll(string path) => [];
    }

    /// <summary>Game code that knows no world: everything goes through the facades.</summary>
    private sealed class Probe : Component
    {
        public readonly List<string> Seen = new();

        /// <summary>
        /// Subscribes with whichever world is current when the probe starts, so this relies on
        /// StepFrame making its world current before handlers run.
        /// </summary>
        protected override void OnStart() => Touch.FingerUpdate += f => Seen.Add($"finger {f.ScreenDelta.X}");

        protected override void OnUpdate()
        {
            var settings = SettingsStore.Current;
            // Adds one per frame to the stored value, so the final number equals the frames this
            // world's probe has updated.
            settings.SetInt("FRAMES", settings.GetInt("FRAMES") + 1);
            PlatformApi.Analytics.TrackProgression(ProgressionStatus.Start, ContentApi.Load<string>("name")!, null);
            // Invariant formatting keeps the decimal point in "-9.81" whatever the machine's
            // culture.
            Seen.Add(FormattableString.Invariant(
                $"gravity {PhysicsApi.Gravity.Y} axis {PointerInput.AxisX} ignores {PhysicsApi.GetIgnoreLayerCollision(3, 4)} bundles {Path.GetFileName(StreamingAssets.Folder)}"));
        }
    }

    /// <summary>
    /// The returned world is also the current one, so objects and facade settings made right after
    /// the call belong to it. The caller disposes it.
    /// </summary>
    private World Make(int seed, TempFolder folder, string name, RecordingAnalytics analytics)
    {
        var world = World.Enter(seed);
        world.Settings = new SettingsStore(folder.Path);
        world.ContentSource = new NoContent(name);
        world.StreamingAssetsFolder = folder.Combine(name);
        world.Platform.Analytics = analytics;
        return world;
    }

    [Fact]
    public void TwoWorldsSteppedInTurn_EachSeeOnlyTheirOwnServices()
    {
        var analyticsA = new RecordingAnalytics();
        var analyticsB = new RecordingAnalytics();
        using var a = Make(1, _folderA, "a", analyticsA);
        var probeA = new SceneObject("probe").AddComponent<Probe>();
        // These three settings go to world a, which is current only until the next Make call; the
        // order of the lines matters.
        PhysicsApi.Gravity = new Vector3(0, -2, 0);
        PhysicsApi.IgnoreLayerCollision(3, 4);
        PointerInput.Sensitivity = 1f;
        using var b = Make(2, _folderB, "b", analyticsB);
        var probeB = new SceneObject("probe").AddComponent<Probe>();
        Assert.Same(b, probeB.Owner.World);

        for (int frame = 0; frame < 3; frame++)
        {
            // Input is filled by hand before each step. World b gets none, so any finger or axis
            // value it saw would have leaked from a.
            a.Input.Clear();
            a.Input.PointerDeltaX = 5;
            a.Input.Fingers.Add(new FingerSample(0, Vector2.Zero, new Vector2(5, 0)));
            a.StepFrame(1 / 60.0);
            b.Input.Clear();
            b.StepFrame(1 / 60.0);
        }
        // The last world stepped is current: the facades answer for it.
        Assert.Same(b, World.Current);
        Assert.Equal(PhysicsSettings.DefaultGravity, PhysicsApi.Gravity);

        // Read through new stores on the two folders, not through the worlds' own stores, so the
        // counts must be reachable from the folders.
        Assert.Equal(3, new SettingsStore(_folderA.Path).GetInt("FRAMES"));
        Assert.Equal(3, new SettingsStore(_folderB.Path).GetInt("FRAMES"));
        Assert.Equal(["a", "a", "a"], analyticsA.Events.Select(e => e.Progression));
        Assert.Equal(["b", "b", "b"], analyticsB.Events.Select(e => e.Progression));
        // The first frame's two entries: the finger callback comes before OnUpdate, and the axis
        // is 5 because the delta of 5 is multiplied by a sensitivity of 1.
        Assert.Equal(["finger 5", "gravity -2 axis 5 ignores True bundles a"], probeA.Seen.Take(2));
        // The whole list is compared, so a stray finger entry in b would fail too.
        Assert.Equal(Enumerable.Repeat("gravity -9.81 axis 0 ignores False bundles b", 3), probeB.Seen);
    }

    [Fact]
    public async Task WorldsOnTwoThreadsAtOnce_KeepTheirOwnCurrentWorld()
    {
        // Each flow of control has its own current world, as tests running side by side do.
        async Task<(long frames, int stored)> Play(TempFolder folder, string name, int frames)
        {
            await Task.Yield();
            using var world = Make(7, folder, name, new RecordingAnalytics());
            new SceneObject("probe").AddComponent<Probe>();
            for (int i = 0; i < frames; i++)
            {
                world.StepFrame(1 / 60.0);
                Assert.Same(world, World.Current);
                // The continuation may resume on another thread, so the current world has to
                // follow the async flow and not the thread.
                await Task.Yield();
            }
            // Evaluated before the world is disposed. FrameCount is 39 after 40 steps, hence the +
            // 1.
            return (world.Clock.FrameCount + 1, SettingsStore.Current.GetInt("FRAMES"));
        }

        // Different lengths, 40 and 25 frames, make counts that were swapped or merged visible.
        var results = await Task.WhenAll(Task.Run(() => Play(_folderA, "a", 40)), Task.Run(() => Play(_folderB, "b", 25)));

        Assert.Equal([(40L, 40), (25L, 25)], results);
    }

    [Fact]
    public void CreatingAWorld_LeavesTheCurrentOneCurrent_UntilItIsEnteredOrStepped()
    {
        using var first = World.Enter(1);
        // Constructing a world does not make it current, unlike World.Enter, so the object created
        // below lands in the first one.
        using var made = new World(2);
        Assert.Same(first, World.Current);
        _ = new SceneObject("in the first");
        Assert.Equal(1, first.ObjectCount);
        Assert.Equal(0, made.ObjectCount);

        // Stepping makes the world current and leaves it so afterwards; MakeCurrent switches back
        // and returns the same world.
        made.StepFrame(1 / 60.0);
        Assert.Same(made, World.Current);
        Assert.Same(first, first.MakeCurrent());
        Assert.Same(first, World.Current);
    }
}
