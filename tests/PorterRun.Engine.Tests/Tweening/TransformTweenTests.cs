/*
 * Checks the tweens that move, turn, scale and fade objects, and those that work through a getter
 * and setter. Most tests start a tween inside a HeadlessHost, step a known time and compare the
 * result with a value worked out by hand. Rig supplies a child whose world and local values
 * differ, so a tween that mixes up the two spaces misses its target. The last tests cover refused
 * arguments and the need for a current world.
 */
using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Engine.Tests.Tweening;

public class TransformTweenTests
{
    // A child under a turned, scaled and moved parent, so world and local values differ.
    private static (SceneObject parent, SceneObject child) Rig()
    {
        var parent = new SceneObject("parent")
        {
            LocalPosition = new Vector3(3, 1, -2),
            LocalRotation = EulerAngles.ToQuaternion(0, 90, 0),
            LocalScale = new Vector3(2),
        };
        var child = new SceneObject("child") { LocalPosition = new Vector3(0.5f, 0.25f, 1) };
        // Passing false keeps the child's local position as set above. The single-coordinate test
        // counts on it, as it adds its pushes to 0.5, 0.25 and 1.
        child.SetParent(parent, false);
        return (parent, child);
    }

    /// <summary>
    /// World values pass through the parent's turn and scale and pick up rounding errors, so points
    /// are compared by distance rather than exactly.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void MoveTo_EndsAtTheWorldPosition_LocalMoveTo_AtTheLocalOne()
    {
        using var host = new HeadlessHost();
        var (_, a) = Rig();
        var (_, b) = Rig();
        var end = new Vector3(7, -1, 4);
        Tweens.MoveTo(a, end, 0.2f);
        Tweens.LocalMoveTo(b, end, 0.2f);
        host.RunSeconds(0.3);
        // The world target is reached by way of the parent and is checked with a tolerance, while
        // the local target is written directly and must match exactly.
        AssertNear(end, a.Position);
        Assert.Equal(end, b.LocalPosition);
        // Running the local end point through the parent's transform gives the world point where b
        // must stand, which ties the two spaces together.
        AssertNear(b.Parent!.TransformPoint(end), b.Position);
    }

    [Fact]
    public void MoveTo_PassesThroughTheEasedPointOfTheStraightLine()
    {
        using var host = new HeadlessHost { FrameTime = 0.1 };
        var (_, o) = Rig();
        var start = o.Position;
        var end = start + new Vector3(4, 0, -8);
        Tweens.MoveTo(o, end, 1f);
        host.Step(5);
        // Time is at half, but the default ease is at 0.75 there, so the object should have
        // covered (3, 0, -6) of the (4, 0, -8) way.
        AssertNear(Vector3.Lerp(start, end, Easing.Evaluate(Tween.DefaultEase, 0.5f)), o.Position);
    }

    public enum Axis { LocalX, LocalZ, WorldY }

    [Theory]
    [InlineData(Axis.LocalX)]
    [InlineData(Axis.LocalZ)]
    [InlineData(Axis.WorldY)]
    public void SingleCoordinateTweens_LeaveTheOtherCoordinatesToWhoeverMovesThem(Axis axis)
    {
        using var host = new HeadlessHost { FrameTime = 0.1 };
        var (_, o) = Rig();
        var tween = axis switch
        {
            Axis.LocalX => Tweens.LocalMoveXTo(o, 9f, 1f),
            Axis.LocalZ => Tweens.LocalMoveZTo(o, 9f, 1f),
            _ => Tweens.MoveYTo(o, 9f, 1f),
        };
        // Twelve frames outlast the 1 s tween. The push comes before each step, so a tween that
        // wrote back a whole remembered position would wipe it out.
        for (int i = 0; i < 12; i++)
        {
            // Something else pushes the object along the other axes every frame.
            if (axis == Axis.WorldY) o.Position += new Vector3(0.1f, 0, 0.2f);
            else o.LocalPosition += axis == Axis.LocalX ? new Vector3(0, 0.1f, 0.2f) : new Vector3(0.2f, 0.1f, 0);
            host.Step();
        }
        Assert.True(tween.IsComplete);
        switch (axis)
        {
            case Axis.LocalX:
                Assert.Equal(9f, o.LocalPosition.X);
                // Twelve pushes of 0.1 and 0.2 add up to 1.2 and 2.4, on top of the local start of
                // 0.25 and 1.
                Assert.Equal(new Vector2(0.25f + 1.2f, 1 + 2.4f), new Vector2(o.LocalPosition.Y, o.LocalPosition.Z), new Vector2Comparer());
                break;
            case Axis.LocalZ:
                Assert.Equal(9f, o.LocalPosition.Z);
                Assert.Equal(new Vector2(0.5f + 2.4f, 0.25f + 1.2f), new Vector2(o.LocalPosition.X, o.LocalPosition.Y), new Vector2Comparer());
                break;
            default:
                // World Y is worked out through the parent, hence four decimals here where the
                // local cases ask for an exact 9.
                Assert.Equal(9f, o.Position.Y, 4);
                break;
        }
    }

    /// <summary>
    /// Lets Assert.Equal accept the rounding that builds up over twelve float additions.
    /// </summary>
    private sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;
        /// <summary>
        /// Vectors that count as equal within the tolerance must share a hash code, and a constant
        /// is a simple way to ensure that.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    [Fact]
    public void WorldYTween_UnderAParent_KeepsTheWorldXAndZ()
    {
        using var host = new HeadlessHost();
        var (_, o) = Rig();
        var start = o.Position;
        // The child starts at world Y 1 + 2 × 0.25 = 1.5 and ends at 1.265. Its parent is turned
        // and scaled, so the change has to be converted to local values without leaking into world
        // X or Z.
        Tweens.MoveYTo(o, start.Y - 0.235f, 0.05f).SetEase(Ease.Linear);
        host.RunSeconds(0.1);
        AssertNear(start - new Vector3(0, 0.235f, 0), o.Position);
    }

    [Fact]
    public void RotateTo_TakesTheShorterWayByTheSameAnglePerEasedStep()
    {
        using var host = new HeadlessHost { FrameTime = 0.1 };
        // From 350° to 30° the short way is 40° through zero, and the long way is 320° back.
        var o = new SceneObject("o") { LocalRotation = EulerAngles.ToQuaternion(0, 350, 0) };
        var start = o.Rotation;
        var end = EulerAngles.ToQuaternion(0, 30, 0);
        Tweens.RotateTo(o, new Vector3(0, 30, 0), 1f).SetEase(Ease.Linear);
        host.Step(5);
        // Halfway is 20° from both ends, at a heading of 350 + 20 = 370, which is 10°. The long
        // way would pass through 190° instead.
        Assert.Equal(20f, EulerAngles.Angle(start, o.Rotation), 2);
        Assert.Equal(20f, EulerAngles.Angle(o.Rotation, end), 2);
        Assert.Equal(10f, o.EulerAnglesDegrees.Y, 2);
        host.Step(5);
        Assert.Equal(0f, EulerAngles.Angle(end, o.Rotation));
    }

    [Fact]
    public void RotateTo_SetsTheWorldRotation_LocalRotateTo_TheLocalOne()
    {
        using var host = new HeadlessHost();
        var (_, a) = Rig();
        var (_, b) = Rig();
        var euler = new Vector3(0, 270, 12);
        Tweens.RotateTo(a, euler, 0.5f);
        Tweens.LocalRotateTo(b, euler, 0.25f).SetEase(Ease.Linear);
        host.RunSeconds(0.6);
        Assert.Equal(0f, EulerAngles.Angle(EulerAngles.ToQuaternion(euler), a.Rotation));
        Assert.Equal(0f, EulerAngles.Angle(EulerAngles.ToQuaternion(euler), b.LocalRotation));
        // a has the angles in world space and b has them below a parent turned by 90°, so their
        // world rotations differ by just that turn.
        Assert.Equal(90f, EulerAngles.Angle(a.Rotation, b.Rotation), 2); // the parent's turn
    }

    [Fact]
    public void ScaleTo_UniformAndPerAxis()
    {
        using var host = new HeadlessHost { FrameTime = 0.1 };
        var a = new SceneObject("a") { LocalScale = new Vector3(1.5f) };
        var b = new SceneObject("b");
        Tweens.ScaleTo(a, 1.7f, 1f).SetEase(Ease.Linear);
        Tweens.ScaleTo(b, new Vector3(1, 2, 3), 0.5f);
        host.Step(5);
        // Half of the way from 1.5 to 1.7 is 1.6. The other tween lasts only 0.5 s, so after the
        // same five frames it must already be at its end.
        AssertNear(new Vector3(1.6f), a.LocalScale);
        Assert.Equal(new Vector3(1, 2, 3), b.LocalScale);
        host.Step(5);
        Assert.Equal(new Vector3(1.7f), a.LocalScale);
    }

    [Fact]
    public void GetterSetterTweens_ReadTheirStartWhenTheyBegin()
    {
        using var host = new HeadlessHost { FrameTime = 0.1 };
        float f = 10;
        var v = new Vector3(1, 1, 1);
        Tweens.To(() => f, x => f = x, 20f, 1f).SetEase(Ease.Linear);
        Tweens.To(() => v, x => v = x, new Vector3(3, 5, 1), 1f).SetEase(Ease.Linear);
        f = 0; // changed after the tween was made, before it began
        host.Step(5);
        // Half of 0 to 20 is 10. A start read when the tween was made would have been 10 and would
        // give 15 here.
        Assert.Equal(10f, f, 4);
        AssertNear(new Vector3(2, 3, 1), v);
        host.Step(5);
        Assert.Equal(20f, f);
        Assert.Equal(new Vector3(3, 5, 1), v);
    }

    [Fact]
    public void Float_HandsEveryValueFromTheGivenStart()
    {
        using var host = new HeadlessHost { FrameTime = 0.05 };
        var values = new List<float>();
        Tweens.Float(2f, 0f, 0.2f, values.Add).SetEase(Ease.Linear);
        host.Step(6);
        // Each 0.05 s frame takes off 0.5. The first value handed over is the one after the first
        // frame, not the start of 2, and six frames yield four values because a finished tween
        // stops calling its setter.
        Assert.Equal(new[] { 1.5f, 1f, 0.5f, 0f }, values.Select(x => MathF.Round(x, 4)));
    }

    [Fact]
    public void FadeTo_FadesTheGroupFromItsCurrentOpacity_AndStopsWithTheGroup()
    {
        using var host = new HeadlessHost { FrameTime = 0.1 };
        var settle = new SceneObject("Settle").AddComponent<FadeGroup>();
        settle.Alpha = 0.2f;
        var fade = Tweens.FadeTo(settle, 1f, 0.5f).SetEase(Ease.Linear);
        // FadeTo sets the group as target by itself, with no SetTarget call; the second half
        // relies on that link.
        Assert.Same(settle, fade.Target);
        host.Step(2);
        // 0.2 s of 0.5 s is 0.4 of the way from 0.2 to 1: 0.2 + 0.8 × 0.4 = 0.52.
        Assert.Equal(0.52f, settle.Alpha, 4);
        host.Step(3);
        Assert.Equal(1f, settle.Alpha);

        var other = new SceneObject("Other").AddComponent<FadeGroup>();
        var dying = Tweens.FadeTo(other, 0f, 1f);
        host.Step(2);
        // The owner is destroyed rather than the group, so the tween has to notice that its target
        // went down with the object.
        other.Owner.DestroyImmediate();
        host.Step();
        Assert.False(dying.IsActive);
        Assert.False(dying.IsComplete);
    }

    /// <summary>
    /// The cases are delegates because tweens can only be made while a world is current, and the
    /// test opens one just before it runs them.
    /// </summary>
    public static TheoryData<string, Action> BadArguments => new()
    {
        { "negative duration", () => Tweens.Float(0, 1, -1f, _ => { }) },
        { "NaN duration", () => Tweens.MoveTo(new SceneObject("o"), Vector3.One, float.NaN) },
        { "infinite duration", () => Tweens.ScaleTo(new SceneObject("o"), 2f, float.PositiveInfinity) },
        { "zero loops", () => Tweens.Float(0, 1, 1f, _ => { }).SetLoops(0) },
        { "loops below -1", () => Tweens.Float(0, 1, 1f, _ => { }).SetLoops(-2) },
        { "destroyed object", () => { var o = new SceneObject("o"); o.DestroyImmediate(); Tweens.MoveYTo(o, 1f, 1f); } },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void Tweens_RejectBadArguments(string what, Action make)
    {
        // Without this host every case would throw InvalidOperationException for the missing world
        // and pass without its argument being looked at.
        using var host = new HeadlessHost();
        var ex = Record.Exception(make);
        Assert.True(ex is ArgumentException or InvalidOperationException, $"{what}: {ex?.GetType().Name ?? "no exception"}");
    }

    [Fact]
    public void Tweens_NeedAWorld()
    {
        // Checks the precondition first: a world left current by another test would let the tween
        // be made, and the next assertion would fail for an unrelated reason.
        Assert.Null(World.Current);
        Assert.Throws<InvalidOperationException>(() => Tweens.Float(0, 1, 1f, _ => { }));
    }
}
