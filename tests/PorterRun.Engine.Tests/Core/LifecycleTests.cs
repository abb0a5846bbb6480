/*
 * Checks how scene objects and components live and die inside a world: creation, enabling,
 * deferred and immediate destruction, routines, parenting and Euler conversion. Most tests enter a
 * world with a fixed seed, create objects that join it because it is current, and drive it by hand
 * with StepFrame at 1/60 s. A Probe component records its handler calls, and the tests read order
 * and count from that log. The Euler tests need no world.
 */
using System.Collections;
using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Appends one word per handler call, so the list holds the order as well as the count. The
    /// list is an ordinary field and stays readable after the component is destroyed.
    /// </summary>
    private sealed class Probe : Component
    {
        public readonly List<string> Log = new();
        protected override void OnCreate() => Log.Add("create");
        protected override void OnEnable() => Log.Add("enable");
        protected override void OnDisable() => Log.Add("disable");
        protected override void OnStart() => Log.Add("start");
        protected override void OnUpdate() => Log.Add("update");
        protected override void OnDestroyed() => Log.Add("destroyed");
    }

    [Fact]
    public void Destroy_IsDeferredToTheEndOfTheFrame_DestroyImmediateRunsHandlersInTheCall()
    {
        using var world = World.Enter(1);
        var deferred = new SceneObject("d").AddComponent<Probe>();
        var immediate = new SceneObject("i").AddComponent<Probe>();
        // One full frame first, so both probes are past creation and start before either is
        // destroyed.
        world.StepFrame(1 / 60.0);

        deferred.Owner.Destroy();
        Assert.True(deferred.IsAlive());
        immediate.Owner.DestroyImmediate();
        Assert.False(immediate.IsAlive());
        Assert.Equal("destroyed", immediate.Log[^1]);

        world.StepFrame(1 / 60.0);
        Assert.False(deferred.IsAlive());
        Assert.False(deferred.Owner.IsAlive());
        // Only the last two entries are compared, so the create, start and update entries before
        // them don't matter.
        Assert.Equal(new[] { "disable", "destroyed" }, deferred.Log.Skip(deferred.Log.Count - 2));
        Assert.Null(world.FindObject("d"));
        Assert.Equal(0, world.ObjectCount);
    }

    [Fact]
    public void DestroyTwice_AndUsingADestroyedObject_AreSafeOrLoud()
    {
        using var world = World.Enter(1);
        var o = new SceneObject("o");
        var p = o.AddComponent<Probe>();
        o.DestroyImmediate();
        // Repeated destruction, immediate or deferred, must do nothing: the log still holds a
        // single "destroyed".
        o.DestroyImmediate();
        o.Destroy();
        Assert.Single(p.Log, "destroyed");
        Assert.Throws<ObjectDestroyedException>(() => o.AddComponent<Probe>());
        // Calling Empty() only builds the iterator and runs none of its body, so the exception has
        // to come from StartRoutine itself.
        Assert.Throws<ObjectDestroyedException>(() => p.StartRoutine(Empty()));
        // The cast gives the null a type so that the IsAlive extension can be called on it; it
        // answers false instead of throwing.
        Assert.False(((EngineObject?)null).IsAlive());
    }

    private static IEnumerator Empty() { yield break; }

    [Fact]
    public void Deactivation_DisablesTheSubtreeAndDropsItsRoutines_ReactivationEnablesAgain()
    {
        using var world = World.Enter(1);
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.SetParent(root);
        var probe = child.AddComponent<Probe>();
        bool ran = false;
        world.StepFrame(1 / 60.0);
        // Due after 0.1 s, about 6 frames. The 30 frames run later cover 0.5 s, so a routine that
        // survived the deactivation would have set the flag.
        probe.StartRoutine(After(0.1f, () => ran = true));

        root.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // Only the root was switched off: the child keeps its own flag and is inactive through its
        // parent, which is why reactivating the root is enough to bring it back.
        Assert.True(child.ActiveSelf);
        Assert.Equal("disable", probe.Log[^1]);
        Assert.Null(world.FindObject("child"));
        root.SetActive(true);
        for (int i = 0; i < 30; i++) world.StepFrame(1 / 60.0);
        Assert.False(ran);
        // The entry right after the first "disable" must be "enable", so no update ran in between
        // and OnCreate did not run again.
        Assert.Equal("enable", probe.Log[probe.Log.IndexOf("disable") + 1]);
        Assert.Same(child, world.FindObject("child"));
    }

    [Fact]
    public void ComponentOnInactiveObject_IsCreatedWhenFirstActivated()
    {
        using var world = World.Enter(1);
        var o = new SceneObject("o");
        o.SetActive(false);
        var p = o.AddComponent<Probe>();
        Assert.Empty(p.Log);
        o.SetActive(true);
        // Both handlers run inside SetActive. "start" is absent because no frame has been stepped
        // yet.
        Assert.Equal(new[] { "create", "enable" }, p.Log);
    }

    /// <summary>
    /// Waits s seconds of world time and then calls a. Nothing in the body runs before the routine
    /// is first advanced.
    /// </summary>
    private static IEnumerator After(float s, Action a)
    {
        yield return new WaitForSeconds(s);
        a();
    }

    [Fact]
    public void Routine_WaitOfZero_ResumesNextFrameNeverInsideTheCall()
    {
        using var world = World.Enter(1);
        var p = new SceneObject("o").AddComponent<Probe>();
        world.StepFrame(1 / 60.0);
        int ran = 0;
        p.StartRoutine(After(0, () => ran++));
        // A negative wait is treated like zero: both routines resume in the next frame, and the
        // further step shows that neither runs twice.
        p.StartRoutine(After(-1, () => ran++));
        Assert.Equal(0, ran);
        world.StepFrame(1 / 60.0);
        Assert.Equal(2, ran);
        world.StepFrame(1 / 60.0);
        Assert.Equal(2, ran);
    }

    [Fact]
    public void Routine_OwnerDestroyedBeforeTheWaitEnds_NeverRuns()
    {
        using var world = World.Enter(1);
        var p = new SceneObject("o").AddComponent<Probe>();
        bool ran = false;
        p.StartRoutine(After(1f, () => ran = true));
        // 30 frames are 0.5 s, half of the 1 s wait. The 60 after the destruction bring the total
        // to 1.5 s, well past the moment the routine was due.
        for (int i = 0; i < 30; i++) world.StepFrame(1 / 60.0);
        p.Owner.Destroy();
        for (int i = 0; i < 60; i++) world.StepFrame(1 / 60.0);
        Assert.False(ran);
        Assert.Equal(0, world.RoutineCount);
    }

    [Fact]
    public void SetParent_UnderOwnDescendant_ThrowsAndLeavesTheTreeIntact()
    {
        using var world = World.Enter(1);
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        b.SetParent(a);
        // Accepting this would close a loop, a under b under a. The checks below show that the
        // refused calls changed neither parent nor child list.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
        Assert.Null(a.Parent);
        Assert.Same(a, b.Parent);
        Assert.Single(a.Children);
    }

    [Fact]
    public void AddComponentByType_RejectsNonComponents()
    {
        using var world = World.Enter(1);
        var o = new SceneObject("o");
        Assert.Throws<ArgumentException>(() => o.AddComponent(typeof(string)));
        Assert.Throws<ArgumentException>(() => o.AddComponent(typeof(Collider)));
        // A refused type must leave nothing half attached.
        Assert.Empty(o.Components);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_KeepsWorldPlacementOrLocalValues(bool worldPositionStays)
    {
        using var world = World.Enter(1);
        var parent = new SceneObject("p") { LocalPosition = new Vector3(10, 0, 0) };
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        var child = new SceneObject("c") { LocalPosition = new Vector3(1, 2, 3) };
        child.SetParent(parent, worldPositionStays);
        if (worldPositionStays)
        {
            // With the world placement kept, the parent's offset of 10 and its 90 degree turn must
            // not show in the child's position or heading.
            AssertNear(new Vector3(1, 2, 3), child.Position);
            AssertNear(Vector3.UnitZ, child.Forward);
        }
        else
        {
            // The local values stay and the parent now moves them: 3 along local Z adds to x (10 +
            // 3 = 13), 1 along local X is taken from z (0 - 1 = -1), and y stays 2.
            AssertNear(new Vector3(1, 2, 3), child.LocalPosition);
            // Heading 90 maps local +Z to world +X and local +X to world -Z.
            AssertNear(new Vector3(13, 2, -1), child.Position);
            AssertNear(Vector3.UnitX, child.Forward);
        }
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(350, 200, 10)]
    [InlineData(0, 270, 41)]
    public void EulerAngles_RoundTripIntoZeroTo360(float x, float y, float z)
    {
        var back = EulerAngles.FromQuaternion(EulerAngles.ToQuaternion(x, y, z));
        // Angles must come back in the 0 to 360 range: 350 returned as -10 would miss by 360. The
        // tolerance is wider than the default because degrees pass through float trigonometry
        // twice.
        AssertNear(new Vector3(x, y, z), back, 1e-2f);
    }

    [Fact]
    public void EulerAngles_PositiveRollRaisesTheRightSide_PositiveHeadingTurnsTowardPlusX()
    {
        var roll = EulerAngles.ToQuaternion(0, 0, 30);
        // The tip of the unit X axis rises by sin 30 = 0.5, so 0.4 leaves a margin while still
        // failing on a roll of the wrong sign.
        Assert.True(Vector3.Transform(Vector3.UnitX, roll).Y > 0.4f);
        var heading = EulerAngles.ToQuaternion(0, 90, 0);
        AssertNear(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, heading));
    }

    /// <summary>
    /// The comparison is strict, and a NaN in either vector fails it because NaN is not less than
    /// tol.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
}
