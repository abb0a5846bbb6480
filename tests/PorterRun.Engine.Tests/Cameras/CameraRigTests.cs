/*
 * Exercises the camera rig by stepping a small world and reading back where the cameras ended up.
 * MakeRig builds a runner, a virtual camera that follows and looks at it, and a main camera with a
 * CameraBrain. During world.StepFrame the virtual camera places and aims its own owner, and the
 * main camera takes over the pose and field of view of the live virtual camera, plus any impulse
 * shake. Each test enters its World before building the rig, and reads positions after a step.
 */
using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Engine.Tests.Cameras;

public class CameraRigTests
{
    private const double Frame = 1 / 60.0;

    private sealed class Rig
    {
        public required SceneObject Runner;
        public required VirtualCamera Vcam;
        public required CameraBrain Brain;
        public required Camera Camera;
    }

    /// <summary>
    /// The new objects are not handed to a world here, yet world.StepFrame moves them, so callers
    /// enter the World first. No frame is stepped, which lets a test change the rig before its
    /// first placement.
    /// </summary>
    private static Rig MakeRig(Vector3 offset, Vector3 damping)
    {
        var runner = new SceneObject("runner");
        var vcam = new SceneObject("CM vcam1").AddComponent<VirtualCamera>();
        vcam.Body.FollowOffset = offset;
        vcam.Body.Damping = damping;
        vcam.Follow = runner;
        vcam.LookAt = runner;
        var main = new SceneObject("Main Camera");
        var camera = main.AddComponent<Camera>();
        var brain = main.AddComponent<CameraBrain>();
        return new Rig { Runner = runner, Vcam = vcam, Brain = brain, Camera = camera };
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The offset (0, 6, −7) turns with the heading alone. At 90° it becomes (−7, 6, 0), so a
    /// runner at (10, 0, 20) puts the camera at (3, 6, 20).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 6f, -7f)]
    [InlineData(90f, -7f, 6f, 0f)]   // turned toward +X: "behind" is now −X
    [InlineData(180f, 0f, 6f, 7f)]
    public void Follow_KeepsTheOffsetInTheTargetsHeadingFrame(float heading, float x, float y, float z)
    {
        using var world = World.Enter(1);
        var rig = MakeRig(new Vector3(0, 6, -7), Vector3.Zero);
        rig.Runner.Position = new Vector3(10, 0, 20);
        // Roll and pitch must not swing the camera: only the heading counts.
        rig.Runner.EulerAnglesDegrees = new Vector3(15, heading, 25);
        world.StepFrame(Frame);
        AssertNear(new Vector3(10 + x, y, 20 + z), rig.Vcam.Owner.Position);
        AssertNear(rig.Vcam.Owner.Position, rig.Brain.Owner.Position);
        // Looking at her: her position lies straight ahead of the main camera.
        var toRunner = Vector3.Normalize(rig.Runner.Position - rig.Brain.Owner.Position);
        AssertNear(toRunner, rig.Brain.Owner.Forward);
    }

    [Theory]
    // damping (s), time after a 10-unit jump, expected gap left on that axis
    [InlineData(0f, Frame, 0f)]
    [InlineData(1f, 1.0, 0.4979f)]   // 95 % of the way in the damping time: 10 · e^−3
    [InlineData(0.5f, 1.0, 0.0248f)]
    [InlineData(1f, 0.5, 2.2313f)]   // 10 · e^−1.5
    public void Damping_ClosesAJumpAsItsHalfLifeSays_OnEachAxisOnItsOwn(float damping, double seconds, float gapLeft)
    {
        using var world = World.Enter(1);
        // One damping time per axis: none on X, 5 s on Y, the case's value on Z. With a zero
        // offset, the gap is simply the runner's coordinate minus the camera's.
        var rig = MakeRig(Vector3.Zero, new Vector3(0, 5, damping));
        world.StepFrame(Frame); // first frame: placed without damping
        rig.Runner.Position = new Vector3(10, 10, 10);
        // Rounded because the division may land just below a whole number, and the bare cast would
        // then drop a frame. One second gives 60 steps; the undamped case gives 1.
        int frames = (int)Math.Round(seconds / Frame);
        for (int i = 0; i < frames; i++) world.StepFrame(Frame);
        var cam = rig.Vcam.Owner.Position;
        Assert.Equal(10f, cam.X, 1e-3f);              // X undamped: exact every frame
        // For 1 s of damping after 1 s, Y still lacks 10 · e^−0.6 ≈ 5.49 units while Z lacks about
        // 0.5.
        Assert.True(10 - cam.Y > 10 - cam.Z, "Y, damped over 5 s, lags more than Z");
        Assert.Equal(gapLeft, 10 - cam.Z, 1e-2f);
    }

    [Fact]
    public void ClearingTheFollowTarget_StopsTheCameraButKeepsItLookingAtTheRunner()
    {
        using var world = World.Enter(1);
        var rig = MakeRig(new Vector3(0, 6, -7), Vector3.Zero);
        world.StepFrame(Frame);
        var parked = rig.Vcam.Owner.Position;

        // Only Follow is cleared. LookAt still holds the runner, so the position freezes at (0, 6,
        // −7) while the aim goes on tracking.
        rig.Vcam.Follow = null;
        rig.Runner.Position = new Vector3(3, 0, 40);
        world.StepFrame(Frame);

        AssertNear(parked, rig.Brain.Owner.Position);
        AssertNear(Vector3.Normalize(rig.Runner.Position - parked), rig.Brain.Owner.Forward);
    }

    [Fact]
    public void ParkedCamera_KeepsAimingDownTheTrackWhenTheTargetTurnsAround()
    {
        using var world = World.Enter(1);
        var rig = MakeRig(new Vector3(0, 6, -7), Vector3.Zero);
        rig.Vcam.LookAtOffset = new Vector3(0, 1, 5);
        world.StepFrame(Frame);
        var aimBefore = rig.Brain.Owner.Forward;

        rig.Vcam.Follow = null;
        // The aim point starts at (0, 1, 5), seen from (0, 6, −7) along (0, −5, 12). Were the
        // offset to turn with the runner now, the point would jump to (0, 1, −5) and tip the view
        // steeply down.
        rig.Runner.EulerAnglesDegrees = new Vector3(0, 180, 0); // the finish turn
        world.StepFrame(Frame);

        AssertNear(aimBefore, rig.Brain.Owner.Forward);
    }

    [Fact]
    public void ANewFollowTarget_IsJoinedAtOnce_NotDampedAcrossTheLevel()
    {
        using var world = World.Enter(1);
        var rig = MakeRig(new Vector3(0, 6, -7), new Vector3(2, 2, 2));
        world.StepFrame(Frame);
        var next = new SceneObject("next runner");
        next.Position = new Vector3(50, 0, 0);
        // With 2 s of damping, one frame would close only about 2.5 % of the 50-unit gap, so
        // arriving exactly on the offset shows that the change of target skips damping.
        rig.Vcam.Follow = next;
        world.StepFrame(Frame);
        AssertNear(new Vector3(50, 6, -7), rig.Vcam.Owner.Position);
    }

    [Fact]
    public void Brain_TakesTheEnabledVirtualCameraOfHighestPriority_AndItsFieldOfView()
    {
        using var world = World.Enter(1);
        var rig = MakeRig(new Vector3(0, 6, -7), Vector3.Zero);
        rig.Vcam.FieldOfView = 50;
        var close = new SceneObject("close").AddComponent<VirtualCamera>();
        close.Follow = rig.Runner;
        close.Body.FollowOffset = new Vector3(0, 1, -2);
        close.Body.Damping = Vector3.Zero;
        close.Priority = 20;
        close.FieldOfView = 40;

        world.StepFrame(Frame);
        Assert.Same(close, rig.Brain.LiveCamera);
        AssertNear(new Vector3(0, 1, -2), rig.Brain.Owner.Position);
        Assert.Equal(40, rig.Camera.FieldOfView);

        // Disabling the camera drops it from the choice although its priority is still the higher
        // one. The main camera is at the other camera's position after a single frame.
        close.Enabled = false;
        world.StepFrame(Frame);
        Assert.Same(rig.Vcam, rig.Brain.LiveCamera);
        AssertNear(new Vector3(0, 6, -7), rig.Brain.Owner.Position);
        Assert.Equal(50, rig.Camera.FieldOfView);
        Assert.Same(rig.Camera, Camera.Main(world));
    }

    [Fact]
    public void Instantiate_GivesTheCopyItsOwnFollowBody()
    {
        using var world = World.Enter(1);
        var rig = MakeRig(new Vector3(0, 6, -7), Vector3.One);
        var copy = world.Instantiate(rig.Vcam.Owner).GetComponent<VirtualCamera>()!;
        // Writing to the copy would show up in the original if both shared one Body; the damping
        // check shows that the values were still carried over.
        copy.Body.FollowOffset = new Vector3(1, 2, 3);
        Assert.Equal(new Vector3(0, 6, -7), rig.Vcam.Body.FollowOffset);
        Assert.Equal(Vector3.One, copy.Body.Damping);
        Assert.Same(rig.Runner, copy.Follow); // outside the copied tree: kept
    }

    [Fact]
    public void Impulse_ShakesTheMainCameraForItsDuration_OnlyWhenTheSourceIsEnabled()
    {
        using var world = World.Enter(7);
        var rig = MakeRig(new Vector3(0, 6, -7), Vector3.Zero);
        var source = rig.Runner.AddComponent<ImpulseSource>();
        source.Amplitude = 0.3f;
        source.Duration = 0.5f;
        world.StepFrame(Frame);

        source.Enabled = false;
        source.GenerateImpulse();
        world.StepFrame(Frame);
        Assert.Equal(Vector3.Zero, rig.Brain.Shake);

        source.Enabled = true;
        source.GenerateImpulse();
        float peak = 0;
        // 29 frames last 0.483 s. The two steps after the loop bring the total to 31 frames, or
        // 0.517 s, past the 0.5 s duration.
        for (int i = 0; i < 29; i++) // just under 0.5 s
        {
            world.StepFrame(Frame);
            peak = MathF.Max(peak, rig.Brain.Shake.Length());
            // The shake is added to the main camera only; the virtual camera's owner stays at its
            // unshaken place.
            AssertNear(rig.Vcam.Owner.Position + rig.Brain.Shake, rig.Brain.Owner.Position, 1e-4f);
        }
        // The upper bound is the length of that extreme vector: √(1 + 1 + 0.25) = 1.5 amplitudes,
        // here 0.45.
        Assert.InRange(peak, 0.05f, 0.3f * 1.5f); // three axes at most 1, 1 and 0.5 times the amplitude
        world.StepFrame(Frame);
        world.StepFrame(Frame);
        Assert.Equal(Vector3.Zero, rig.Brain.Shake);
        AssertNear(rig.Vcam.Owner.Position, rig.Brain.Owner.Position, 1e-5f);
    }

    [Fact]
    public void Impulse_IsFrozenWhileGameTimeStands()
    {
        using var world = World.Enter(7);
        var rig = MakeRig(new Vector3(0, 6, -7), Vector3.Zero);
        var source = rig.Runner.AddComponent<ImpulseSource>();
        source.Duration = 0.2f;
        world.StepFrame(Frame);
        source.GenerateImpulse();
        world.StepFrame(Frame);
        var during = rig.Brain.Shake;
        world.Clock.TimeScale = 0;
        // 60 frames are a full second of stepping, five times the impulse's 0.2 s, so a shake
        // timed by anything but game time would have ended.
        for (int i = 0; i < 60; i++) world.StepFrame(Frame);
        Assert.Equal(during, rig.Brain.Shake);
        // Without this check the comparison above would also pass if no shake had ever started.
        Assert.NotEqual(Vector3.Zero, during);
    }
}
