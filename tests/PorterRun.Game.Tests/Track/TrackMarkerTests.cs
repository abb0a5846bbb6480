using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Game.Tests.Track;

public class TrackMarkerTests
{
    [Fact]
    public void TurnMarker_TurnsHerToItsHeading_AndFreesHerVerticalRotation()
    {
        using var run = CargoRun.Boot();
        var bag = run.Carry("l", 1)[0];
        var marker = run.Place(Props.TurnMarker(run.Ahead(2), 90));
        var turn = marker.GetComponent<TurnMarker>()!;
        // Track to the right of the marker, for the new heading.
        run.Place(Props.Box("ground", new Vector3(20, -1, 2), new Vector3(40, 1, 6), trigger: false, tag: "ground", layer: "ground"));
        run.Start();

        Assert.True(run.Host.RunUntil(() => turn.Triggered, 120));

        Assert.Equal(RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ, run.Runner.Body!.Constraints);
        Assert.Same(turn.Direction, run.Runner.TurnTarget);

        run.Host.RunSeconds(3);
        // The turn ends once the rotations count as equal, a fraction of a degree short.
        Assert.Equal(90.0, run.RunnerObject.EulerAnglesDegrees.Y, 0.5);
        var v = run.Runner.Body.Velocity;
        Assert.True(v.X > 5 && MathF.Abs(v.Z) < 0.1f, $"she should run along +x, runs {v}");
        Assert.Equal(run.RunnerObject.EulerAnglesDegrees.Y + 90, bag.EulerAnglesDegrees.Y, 0.01);   // carried bags face across her new heading
    }

    [Fact]
    public void TurnMarker_LaterContactsOfHerOtherColliders_DoNotTakeItAgain()
    {
        using var run = CargoRun.Boot();
        var marker = run.Place(Props.TurnMarker(run.Ahead(2), 90));
        var contacts = marker.AddComponent<ContactProbe>();
        var turn = marker.GetComponent<TurnMarker>()!;
        run.Start();
        Assert.True(run.Host.RunUntil(() => turn.Triggered, 120));
        long first = run.World.Clock.FrameCount;

        var laterFrames = new List<long>();
        for (int i = 0; i < 30; i++)
        {
            run.Host.Step();
            long frame = run.World.Clock.FrameCount;
            if (!contacts.Begins.Any(c => c.Frame == frame)) continue;
            laterFrames.Add(frame);
            // Her ground step locks the rotation again each step; a second reaction would free it.
            Assert.Equal(RigidbodyConstraints.FreezeRotation, run.Runner.Body!.Constraints);
        }
        Assert.NotEmpty(laterFrames);
        Assert.All(laterFrames, f => Assert.True(f > first));
    }

    [Fact]
    public void DoorFrame_IsHiddenOnlyWhenTheContactEnds()
    {
        using var run = CargoRun.Boot();
        var frame = run.Place(Props.DoorFrame(run.Ahead(3)));
        var contacts = frame.AddComponent<ContactProbe>();
        float far = frame.Position.Z + 0.2f;
        run.Start();

        Assert.True(run.Host.RunUntil(() => contacts.Begins.Any(), 120));
        Assert.True(frame.ActiveSelf);
        int framesActive = 0;
        while (frame.ActiveSelf && framesActive < 120)
        {
            run.Host.Step();
            framesActive++;
        }

        Assert.False(frame.ActiveSelf);
        Assert.True(framesActive > 3);
        // Hidden once the first of her colliders has left it: the hand anchors (boxes 0.3 deep),
        // which run ahead of her body.
        float anchorsRear = run.RunnerObject.GetChildByName("l_0")!.Position.Z - 0.15f;
        Assert.True(anchorsRear > far, $"hidden while every collider of hers is still inside (anchors' rear at z {anchorsRear})");
    }
}
