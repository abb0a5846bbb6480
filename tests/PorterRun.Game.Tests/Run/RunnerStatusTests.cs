/*
 * Checks what each runner status does to her animator, body, models and bags, mostly by calling
 * SetStatus or Win directly instead of playing up to that point. Each test boots a default run,
 * notes the values it needs, triggers the change, and then steps the host where effects arrive
 * later. Dying has two forms, chosen by isSweep: a ragdoll that drops the bags, or a pond slide
 * that keeps the animated model. The state numbers asserted here are the values of the animator's
 * "state" parameter.
 */
using System.Numerics;
using PorterRun.Engine;
using PorterRun.Game.Tests.Cargo;

namespace PorterRun.Game.Tests.Run;

public class RunnerStatusTests
{
    [Theory]
    [InlineData(CharactorStatus.WALK, 1, false)]
    [InlineData(CharactorStatus.IN_AIR, 2, false)]
    [InlineData(CharactorStatus.SLOW_WALK, 5, false)]
    [InlineData(CharactorStatus.DANCE, 3, true)]
    public void SetStatus_MirrorsTheStatusIntoTheStateParameterAndRootMotion(CharactorStatus status, int state, bool rootMotion)
    {
        using var run = new GameRun().Boot();
        var c = run.Runner;
        Assert.Equal(CharactorStatus.IDLE, c.charactorStatus);
        Assert.Equal(0, c.State());
        // Boot leaves her idle with root motion on, so the rows expecting false prove that
        // SetStatus switches it off.
        Assert.True(c.animator!.ApplyRootMotion);

        float y = run.RunnerObject.Position.Y;
        c.SetStatus(status);
        Assert.Equal(state, c.State());
        Assert.Equal(rootMotion, c.animator.ApplyRootMotion);
        // Only the dance raises her, by 0.2; the other statuses must leave her height alone.
        Assert.Equal(status == CharactorStatus.DANCE ? y + 0.2f : y, run.RunnerObject.Position.Y, 4);
    }

    [Fact]
    public void Walk_RequestedAgain_DoesNotResetTheModelPoseTwice()
    {
        using var run = new GameRun().Boot();
        var c = run.Runner;
        c.women_model_tf!.LocalPosition = new Vector3(0, 0.3f, 0);
        c.SetStatus(CharactorStatus.WALK);
        Assert.Equal(Vector3.Zero, c.women_model_tf.LocalPosition);
        // The offset is put back by hand so that a second reset would show. Asking for WALK while
        // already walking must leave it in place.
        c.women_model_tf.LocalPosition = new Vector3(0, 0.3f, 0);
        c.SetStatus(CharactorStatus.WALK);
        Assert.Equal(new Vector3(0, 0.3f, 0), c.women_model_tf.LocalPosition);
    }

    [Fact]
    public void RagdollDeath_SwapsModelsDropsBagsAndSwitchesEverythingOffAtTheEndOfTheFrame()
    {
        using var run = new GameRun().Boot();
        var c = run.Runner;
        var bags = run.GiveBags(2, 1);
        // One frame lets the new bags be placed in her hands before she dies.
        run.Host.Step();

        c.SetStatus(CharactorStatus.DIE);
        Assert.Equal(4, c.State());
        Assert.Equal(0, c.Forward_Speed);
        Assert.False(c.women_model_tf!.ActiveSelf);
        Assert.True(c.women_model_ragdoll_tf!.ActiveSelf);
        Assert.True(c._rigidbody!.IsKinematic);
        Assert.False(run.RunnerObject.GetComponent<CapsuleCollider>()!.Enabled);
        Assert.Empty(c.l_packets);
        Assert.Empty(c.r_packets);
        foreach (var bag in bags)
        {
            // Dropped bags turn physical again: loose, with a mass of 2, and with the pocket_model
            // box solid, undoing the trigger setting GiveBags gave it.
            Assert.True(bag.IsLoose());
            Assert.Equal(2, bag.GetComponent<Rigidbody>()!.Mass);
            Assert.False(bag.GetChildByName("pocket_model")!.GetComponent<BoxCollider>()!.IsTrigger);
        }
        // The component is still enabled right after the call and goes off only in the next step,
        // so code later in the same frame still finds it running.
        Assert.True(c.Enabled);

        run.Host.Step();
        Assert.False(c.Enabled);
        Assert.False(c.animator!.Enabled);
        Assert.False(c.animator_ragdoll!.Enabled);

        // Death is final.
        c.SetStatus(CharactorStatus.WALK);
        c.SetStatus(CharactorStatus.DANCE);
        Assert.Equal(CharactorStatus.DIE, c.charactorStatus);
        Assert.Equal(4, c.State());
    }

    [Fact]
    public void PondDeath_SlidesForwardWithoutRagdollAndShakesTheCameraLater()
    {
        using var run = new GameRun().Boot();
        var c = run.Runner;
        var start = run.RunnerObject.Position;
        // isSweep has to be set before SetStatus, which picks the kind of death from it: state 6
        // here, 4 for the ragdoll.
        c.isSweep = true;
        c.SetStatus(CharactorStatus.DIE);
        Assert.Equal(6, c.State());
        Assert.True(c.animator!.ApplyRootMotion);
        Assert.True(c.women_model_tf!.ActiveSelf);
        Assert.False(c.women_model_ragdoll_tf!.ActiveSelf);
        Assert.False(c.MyInpulse!.Enabled);

        // The camera impulse is off at the moment of death and on by 0.2 s. The slide is checked
        // at 0.4 s in total, when she has moved 1 forward and 0.12 up.
        run.Host.RunSeconds(0.2);
        Assert.True(c.MyInpulse.Enabled);
        run.Host.RunSeconds(0.2);
        var moved = run.RunnerObject.Position - start;
        Assert.Equal(1f, moved.Z, 2);
        Assert.Equal(0.12f, moved.Y, 2);
        // Unlike the ragdoll death, this one leaves the runner component enabled.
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
        Assert.Equal(0, c.GetRanking());

        c.Win();
        // The bags of both hands are added up: 3 + 2 = 5.
        Assert.Equal(5, DataManager.Instance!.extra);
        Assert.Equal(CharactorStatus.DANCE, c.charactorStatus);
        Assert.Equal(3, c.State());
        Assert.True(c.isReachEnd);
        Assert.False(c.isCanMove);
        Assert.True(c._rigidbody!.IsKinematic);
        Assert.Equal(0, c.animator!.GetLayerWeight(1));
        Assert.Null(run.Game.cineCamera1!.Follow);
        Assert.Equal(y + 0.2f, run.RunnerObject.Position.Y, 3);

        // The turn to 180 degrees takes time, so it is checked after just over a second; by then
        // her ranking has gone from 0 to 1.
        run.Host.RunSeconds(1.05);
        Assert.Equal(180f, run.RunnerObject.EulerAnglesDegrees.Y, 1);
        Assert.Equal(1, c.GetRanking());
    }

    [Fact]
    public void CharactorName_EmitsEveryTimeItIsSet()
    {
        using var run = new GameRun().Boot();
        int named = 0;
        // Subscribing after Boot keeps the name given during level entry out of the count. Setting
        // the same name twice must emit twice, so the setter may not skip equal values.
        EventManager.Instance!.On(CTEventType.PLAYER_NAME, args => { Assert.Same(run.RunnerObject, args[0]); named++; });
        run.Runner.CharactorName = "Me";
        run.Runner.CharactorName = "Me";
        Assert.Equal(2, named);
    }
}
