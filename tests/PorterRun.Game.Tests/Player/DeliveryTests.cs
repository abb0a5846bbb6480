using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Game.Tests.Player;

public class DeliveryTests
{
    [Fact]
    public void DeliveryPoint_WithOnlyTheLeftHandLoaded_BothFiguresTurn_TheLeftGivesItsLastBag()
    {
        using var run = CargoRun.Boot();
        var left = run.Carry("l", 3);
        run.SetLoad("left", 3);
        var point = run.Place(Props.DeliveryPoint(run.Ahead(2)));
        var deliveryPoint = point.GetComponent<DeliveryPoint>()!;
        run.Start();

        Assert.True(run.Host.RunUntil(() => deliveryPoint.Triggered, 120));

        var leftFigure = point.GetChildByName("chamberlain_l")!;
        var leftHand = leftFigure.GetChildByName("Bip001 R Hand")!;
        var rightHand = point.GetChildByName("chamberlain_r")!.GetChildByName("Bip001 R Hand")!;
        Assert.Equal(left.Take(2), run.Runner.LeftStack);
        Assert.Empty(run.Runner.RightStack);
        Assert.True(left[2].Bag().IsReleased);
        Assert.Same(leftHand, left[2].Parent);
        Assert.True(Vector3.Distance(leftHand.Position, left[2].Position) < 1e-4f);
        Assert.True(left[2].Bag().anim!.IsActive);   // it goes on swaying in the figure's hand

        // Both effects play: one on the right figure's hand, one on the left figure, at its hand.
        var gives = run.Run.effects.Where(e => e.Name == "give (copy)").ToList();
        Assert.Equal(2, gives.Count);
        Assert.Contains(gives, e => e.Parent == rightHand);
        var onLeft = Assert.Single(gives, e => e.Parent == leftFigure);
        Assert.True(Vector3.Distance(leftHand.Position, onLeft.Position) < 1e-4f);

        run.Host.RunSeconds(0.5);
        Assert.Equal(270f, point.GetChildByName("chamberlain_r")!.EulerAnglesDegrees.Y, 2);
        Assert.Equal(90f, leftFigure.EulerAnglesDegrees.Y, 2);
        Assert.Equal(2f, run.Load("left"));
        Assert.Equal(0f, run.Load("right"));
    }

    [Fact]
    public void PickUp_AfterADelivery_LoadsTheHand_EvenWhenHerTweenListIsKilledThen()
    {
        using var run = CargoRun.Boot();
        run.Carry("l", 3);
        run.SetLoad("left", 3);
        var point = run.Place(Props.DeliveryPoint(run.Ahead(2)));
        run.Start();
        Assert.True(run.Host.RunUntil(() => point.GetComponent<DeliveryPoint>()!.Triggered, 120));
        run.Host.RunSeconds(0.3); // the left hand's delivery load has played out, still in her list

        var bag = run.Place(Props.Bag(run.Ahead(2)));
        Assert.True(run.Host.RunUntil(() => bag.Bag().IsPickedUp, 120));
        // Killing her list must not stop the pick-up's load: it is not the delivery's tween replayed.
        run.Runner.KillTweens();
        run.Host.RunSeconds(0.3);

        Assert.Equal(new[] { bag }, run.Runner.RightStack);
        Assert.Equal(1f, run.Load("right"));
        Assert.Equal(2f, run.Load("left"));
    }

    [Fact]
    public void DeliveryPoint_TouchedByManyOfHerColliders_GivesOneBagFromEachHandOnce()
    {
        using var run = CargoRun.Boot();
        var left = run.Carry("l", 3);
        var right = run.Carry("r", 3);
        run.SetLoad("left", 3);
        run.SetLoad("right", 3);
        var point = run.Place(Props.DeliveryPoint(run.Ahead(2)));
        var contacts = point.AddComponent<ContactProbe>();
        run.Start();

        run.Host.RunSeconds(1.5);

        Assert.True(run.RunnerObject.Position.Z > point.Position.Z + 2, "she should have passed the point");
        Assert.True(contacts.Begins.Count() > 1);
        Assert.Equal(left.Take(2), run.Runner.LeftStack);
        Assert.Equal(right.Take(2), run.Runner.RightStack);
        Assert.Equal(2, run.EffectsShown("give"));
        // The right hand's load counts the given bag, which is still in its list at the time.
        Assert.Equal(2f, run.Load("left"));
        Assert.Equal(3f, run.Load("right"));
    }

    [Fact]
    public void DeliveryPoint_WhenTheLastRightBagWasMarkedInThatStep_TheRightHandGivesNothing()
    {
        using var run = CargoRun.Boot();
        var left = run.Carry("l", 2);
        var right = run.Carry("r", 2);
        run.Host.Step();
        // In the step of the contact, before it, the last right bag is knocked off.
        run.RunnerObject.AddComponent<MarkInNextStep>().bag = right[1];
        var point = run.Place(Props.DeliveryPoint(run.Ahead(0)));

        run.Host.Step(3);

        Assert.True(point.GetComponent<DeliveryPoint>()!.Triggered);
        var rightHand = point.GetChildByName("chamberlain_r")!.GetChildByName("Bip001 R Hand")!;
        Assert.Equal(new[] { right[0] }, run.Runner.RightStack);
        Assert.False(right[0].Bag().IsReleased);
        Assert.NotSame(rightHand, right[1].Parent);
        Assert.Equal(new[] { left[0] }, run.Runner.LeftStack);
        Assert.Same(point.GetChildByName("chamberlain_l")!.GetChildByName("Bip001 R Hand"), left[1].Parent);
    }

    /// <summary>Marks a bag as left in its first physics step, ahead of that step's contacts.</summary>
    private sealed class MarkInNextStep : Component
    {
        public SceneObject? bag;

        protected override void OnPhysicsStep()
        {
            if (bag is null) return;
            bag.Bag().IsReleased = true;
            bag = null;
        }
    }
}
