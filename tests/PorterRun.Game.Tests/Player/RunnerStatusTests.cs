/*
 * Checks what a change of the runner's status does to her animator, body, models, bags and camera.
 * Each test boots a GameRun, calls SetStatus, Win or a setter, and asserts the immediate effects
 * before stepping the host for those that need time. Both ways of dying go through
 * RunnerState.Dead; the SweptAway flag, set beforehand, decides which one plays.
 */
using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Game.Tests.Player;

public class RunnerStatusTests
{
    /// <summary>
    /// She starts in Idle with root motion on, so the false rows prove it is switched off and the
    /// Dance row that it stays on.
    /// </summary>
    [Theory]
    [InlineData(RunnerState.Walk, 1, false)]
    [InlineData(RunnerState.InAir, 2, false)]
    [InlineData(RunnerState.SlowWalk, 5, false)]
    [InlineData(RunnerState.Dance, 3, true)]
    public void SetStatus_MirrorsTheStatusIntoTheStateParameterAndRootMotion(RunnerState status, int state, bool rootMotion)
    {
        using var run = new GameRun().Boot();
        var c = run.Runner;
        Assert.Equal(RunnerState.Idle, c.State);
        Assert.Equal(0, c.State());
        Assert.True(c.animator!.ApplyRootMotion);

        float y = run.RunnerObject.Position.Y;
        c.SetStatus(status);
        Assert.Equal(state, c.State());
        Assert.Equal(rootMotion, c.animator.ApplyRootMotion);
        // Only the dance lifts her, by 0.2; the other statuses must leave her height alone.
        Assert.Equal(status == RunnerState.Dance ? y + 0.2f : y, run.RunnerObject.Position.Y, 4);
    }

    [Fact]
    public void Walk_RequestedAgain_DoesNotResetTheModelPoseTwice()
    {
        using var run = new GameRun().Boot();
        var c = run.Runner;
        c.Model!.LocalPosition = new Vector3(0, 0.3f, 0);
        c.SetStatus(RunnerState.Walk);
        Assert.Equal(Vector3.Zero, c.Model.LocalPosition);
        // The offset serves as a marker: the first Walk cleared it, and if the repeated request
        // reset the pose again it would vanish here too.
        c.Model.LocalPosition = new Vector3(0, 0.3f, 0);
        c.SetStatus(RunnerState.Walk);
        Assert.Equal(new Vector3(0, 0.3f, 0), c.Model.LocalPosition);
    }

    [Fact]
    public void RagdollDeath_SwapsModelsDropsBagsAndSwitchesEverythingOffAtTheEndOfTheFrame()
    {
        using var run = new GameRun().Boot();
        var c = run.Runner;
        var bags = run.GiveBags(2, 1);
        run.Host.Step();

        c.SetStatus(RunnerState.Dead);
        // These checks run before any frame is stepped, so the swap and the drop must happen
        // inside SetStatus itself.
        Assert.Equal(4, c.State());
        Assert.Equal(0, c.ForwardSpeed);
        Assert.False(c.Model!.ActiveSelf);
        Assert.True(c.RagdollModel!.ActiveSelf);
        Assert.True(c.Body!.IsKinematic);
        Assert.False(run.RunnerObject.GetComponent<CapsuleCollider>()!.Enabled);
        Assert.Empty(c.LeftStack);
        Assert.Empty(c.RightStack);
        foreach (var bag in bags)
        {
            Assert.True(bag.IsLoose());
            // Bags dropped at a death weigh 2, unlike those shed for imbalance, which weigh 1.
            Assert.Equal(2, bag.GetComponent<Rigidbody>()!.Mass);
            Assert.False(bag.GetChildByName("pocket_model")!.GetComponent<BoxCollider>()!.IsTrigger);
        }
        // The component survives the call and is switched off only as the next frame runs, so work
        // left for that frame can still be done.
        Assert.True(c.Enabled);

        run.Host.Step();
        Assert.False(c.Enabled);
        Assert.False(c.animator!.Enabled);
        Assert.False(c.RagdollAnimator!.Enabled);

        // Death is final.
        c.SetStatus(RunnerState.Walk);
        // Both requests must be ignored: the status stays Dead and the parameter keeps its 4.
        c.SetStatus(RunnerState.Dance);
        Assert.Equal(RunnerState.Dead, c.State);
        Assert.Equal(4, c.State());
    }

    [Fact]
    public void PondDeath_SlidesForwardWithoutRagdollAndShakesTheCameraLater()
    {
        using var run = new GameRun().Boot();
        var c = run.Runner;
        var start = run.RunnerObject.Position;
        // The flag must be set before the status, since SetStatus reads it to choose state 6 over
        // the ragdoll's 4.
        c.SweptAway = true;
        c.SetStatus(RunnerState.Dead);
        Assert.Equal(6, c.State());
        Assert.True(c.animator!.ApplyRootMotion);
        Assert.True(c.Model!.ActiveSelf);
        Assert.False(c.RagdollModel!.ActiveSelf);
        Assert.False(c.Impulse!.Enabled);

        run.Host.RunSeconds(0.2);
        // The shake is off at the moment of death and on by 0.2 s, so it is started by a delay,
        // not by SetStatus.
        Assert.True(c.Impulse.Enabled);
        run.Host.RunSeconds(0.2);
        var moved = run.RunnerObject.Position - start;
        // After 0.4 s in total she has slid 1 forward and risen 0.12, each compared to two
        // decimals.
        Assert.Equal(1f, moved.Z, 2);
        Assert.Equal(0.12f, moved.Y, 2);
        // Unlike after the ragdoll death, the component keeps running, as the slide is still
        // driven over time.
        Assert.True(c.Enabled);
    }

    [Fact]
    public void Win_DancesTurnsAroundAndBanksTheBags()
    {
        using var run = new GameRun().Boot();
        var c = run.Runner;
        run.GiveBags(3, 2);
        run.Host.Step();
        float y = run.RunnerObject.Position.Y;

        c.Win();
        // The count covers both hands, 3 + 2 = 5, and is stored by Win itself, before any frame
        // passes.
        Assert.Equal(5, DataManager.Instance!.BagsAtFinish);
        Assert.Equal(RunnerState.Dance, c.State);
        Assert.Equal(3, c.State());
        Assert.True(c.HasReachedEnd);
        Assert.False(c.CanMove);
        Assert.True(c.Body!.IsKinematic);
        // Layer 1 is the right arm's carrying layer; at weight 0 it no longer overrides the dance.
        Assert.Equal(0, c.animator!.GetLayerWeight(1));
        Assert.Null(run.Run.FollowCamera!.Follow);
        Assert.Equal(y + 0.2f, run.RunnerObject.Position.Y, 3);

        // The half turn is spread over frames and must be complete by 1.05 s.
        run.Host.RunSeconds(1.05);
        Assert.Equal(180f, run.RunnerObject.EulerAnglesDegrees.Y, 1);
    }

    [Fact]
    public void DisplayName_EmitsEveryTimeItIsSet()
    {
        using var run = new GameRun().Boot();
        int named = 0;
        EventManager.Instance!.On(GameEvent.RunnerNamed, args => { Assert.Same(run.RunnerObject, args[0]); named++; });
        run.Runner.DisplayName = "Me";
        // Setting the same name again must still raise the event, so the setter may not skip equal
        // values.
        run.Runner.DisplayName = "Me";
        Assert.Equal(2, named);
    }
}
