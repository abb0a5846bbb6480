/*
 * Checks how doors and cutters move over time, without a runner in the way. Boot fixes the frame
 * time at 0.01 s, so a number of steps is an exact time and positions can be compared at the ends
 * of a leg. Settings such as StartSide and Sweeps must be set before the first Step, because that
 * frame places the hazard and builds its movement.
 */
using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Game.Tests.Hazards;

public class HazardMotionTests
{
    // Frames of 0.01 s land exactly on the legs' ends: 0.01 s pause + 1.5 s slide = 151 frames.
    private static GameRun Boot()
    {
        var run = CargoRun.Boot();
        run.Host.FrameTime = 0.01;
        return run;
    }

    [Theory]
    [InlineData(0, -2.45f, 3.04f)]
    [InlineData(1, 3.04f, -2.45f)]
    public void Door_StartsAtItsEnd_CrossesIn151Frames_AndIsBackAfter302(int lr, float start, float across)
    {
        using var run = Boot();
        var door = run.Place(HazardProps.Make(HazardKind.Door, new Vector3(0.7f, 0.5f, 6), Vector3.One));
        door.GetComponent<Door>()!.StartSide = lr;

        run.Host.Step();   // its first frame: placed, and the slide is built
        Assert.Equal(new Vector3(start, 0.5f, 6), door.LocalPosition);

        run.Host.Step(76);   // 0.76 s: halfway through the first leg
        // Of the 0.76 s, 0.01 s is the pause, which leaves 0.75 s, half of the 1.5 s slide.
        // Halfway between -2.45 and 3.04 is 0.295 for both start sides.
        Assert.Equal((start + across) / 2, door.LocalPosition.X, 3);
        run.Host.Step(74);   // 1.50 s: not there yet
        Assert.NotEqual(across, door.LocalPosition.X, 3);
        run.Host.Step();     // 1.51 s
        Assert.Equal(across, door.LocalPosition.X, 4);
        // The way back has a pause of its own, so it takes 151 frames again and the round trip
        // 302.
        run.Host.Step(151);  // 3.02 s
        Assert.Equal(start, door.LocalPosition.X, 4);
        run.Host.Step(151);  // 4.53 s: it loops
        Assert.Equal(across, door.LocalPosition.X, 4);
        Assert.Equal(0.5f, door.LocalPosition.Y, 4);
        Assert.Equal(6f, door.LocalPosition.Z, 4);
    }

    [Fact]
    public void Door_WithAnotherEnd_NeitherMovesNorIsPlaced()
    {
        using var run = Boot();
        var door = run.Place(HazardProps.Make(HazardKind.Door, new Vector3(0.7f, 0.5f, 6), Vector3.One));
        // Only 0 and 1 name an end. With 2 the door keeps the place it was given, which the
        // contact tests rely on.
        Assert.Equal(2, door.GetComponent<Door>()!.StartSide);

        // Longer than a full round trip of 302 frames, so a late start would show too.
        run.Host.Step(400);

        Assert.Equal(new Vector3(0.7f, 0.5f, 6), door.LocalPosition);
    }

    [Fact]
    public void Cutter_ThatCannotMove_OnlySpinsAboutItsOwnForwardAxis_At360DegreesASecond()
    {
        using var run = Boot();
        var template = HazardProps.Make(HazardKind.Cutter, new Vector3(1, 1, 6), Vector3.One);
        template.LocalEulerAngles = new Vector3(0, 90, 0);   // standing across the track
        var cutter = run.Place(template);
        var start = cutter.Position;

        run.Host.Step(25);   // 0.25 s

        // 0.25 s at 360 degrees a second is 90 degrees, and 0.75 s further down makes 270.
        AssertEuler(new Vector3(0, 90, 90), cutter.LocalEulerAngles);
        run.Host.Step(50);   // 0.75 s
        AssertEuler(new Vector3(0, 90, 270), cutter.LocalEulerAngles);
        Assert.Equal(start, cutter.Position);
        Assert.Empty(cutter.GetComponent<Cutter>()!.OwnTweens);
    }

    [Fact]
    public void Cutter_ThatCanMove_SweepsToItsSecondPointAndBack_WhileSpinning()
    {
        using var run = Boot();
        var cutter = run.Place(HazardProps.Make(HazardKind.Cutter, new Vector3(-1, 1, 6), Vector3.One));
        var c = cutter.GetComponent<Cutter>()!;
        c.Sweeps = true;
        c.SweepTo = new Vector3(2, 1, 6);   // world, as the level sets it

        run.Host.Step();
        // The sweep starts from where the cutter stands in its first frame; the test never sets
        // SweepFrom.
        Assert.Equal(new Vector3(-1, 1, 6), c.SweepFrom);
        run.Host.Step(26);   // 0.26 s
        AssertNear(new Vector3(2, 1, 6), cutter.Position);
        run.Host.Step(26);   // 0.52 s
        AssertNear(new Vector3(-1, 1, 6), cutter.Position);
        // After about half a second the spin is near 187 degrees, far from a whole turn that would
        // read as zero.
        Assert.NotEqual(0f, cutter.LocalEulerAngles.Z);
    }

    private static void AssertEuler(Vector3 expected, Vector3 actual)
    {
        // Compares rotations rather than the three angles, since different angles can describe the
        // same rotation, such as 270 and -90.
        var a = EulerAngles.ToQuaternion(expected);
        var b = EulerAngles.ToQuaternion(actual);
        Assert.True(EulerAngles.Angle(a, b) < 0.01f, $"expected {expected}, was {actual}");
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, was {actual}");
}
