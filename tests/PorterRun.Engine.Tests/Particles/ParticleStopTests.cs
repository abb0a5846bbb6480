/*
 * Checks when a particle system counts as stopped and what its stop action then does. A system
 * stops only when emission has ended, by duration or by Stop, and its last particle has died; the
 * outcome arrives during a later host step, never inside the Stop call. Most tests build a short
 * effect with Effect, attach a small listener component to the same object, call Play and step the
 * host in frames of 0.1 s. The listeners record the stop, remove their own object or destroy
 * another one.
 */
using PorterRun.Engine;

namespace PorterRun.Engine.Tests.Particles;

public class ParticleStopTests
{
    private sealed class StopListener : Component
    {
        /// <summary>
        /// One entry per callback, so the list shows both how often the stop was told and in which
        /// frame.
        /// </summary>
        public readonly List<long> StoppedInFrames = new();
        protected override void OnParticleSystemStopped() => StoppedInFrames.Add(World.Current!.Clock.FrameCount);
    }

    // Plays once and removes itself, as the game's one-shot effects do: made looping, switched
    // to one-shot before its first frame.
    private sealed class OneShot : Component
    {
        /// <summary>
        /// Runs after the looping copy has already been told to play, so loop and stop action must
        /// still take effect on a system that is under way.
        /// </summary>
        protected override void OnStart()
        {
            var ps = GetComponent<ParticleSystem>()!;
            ps.Loop = false;
            ps.StopAction = ParticleStopAction.Callback;
        }

        protected override void OnParticleSystemStopped() => Owner.Destroy();
    }

    // 20 particles a second for half a second, each living 0.3 s; waits for Play.
    private static ParticleSystem Effect(SceneObject o, ParticleStopAction action)
    {
        // The object is inactive while the component is added, so PlayOnAwake is already off when
        // it wakes and nothing is emitted before the test calls Play.
        o.SetActive(false);
        var ps = o.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        o.SetActive(true);
        ps.StopAction = action;
        ps.Loop = false;
        ps.Duration = 0.5f;
        ps.RateOverTime = 20;
        ps.StartLifetime = 0.3f;
        return ps;
    }

    [Fact]
    public void NonLoopingSystem_StopsWhenItsDurationIsOverAndItsLastParticleDied()
    {
        using var host = new HeadlessHost { FrameTime = 0.1 };
        var o = new SceneObject("effect");
        var ps = Effect(o, ParticleStopAction.Callback);
        var first = o.AddComponent<StopListener>();
        var second = o.AddComponent<StopListener>();
        ps.Play();
        long played = host.World.Clock.FrameCount;

        host.Step(5); // 0.5 s: emission over
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);
        Assert.Equal(6, ps.ParticleCount); // two a frame, each living three frames
        // Seven frames in, the particles born in the fifth frame are still alive, so no listener
        // may have heard yet.
        host.Step(2);
        Assert.Empty(first.StoppedInFrames);
        host.RunUntil(() => !ps.IsPlaying, 20);
        Assert.Equal(0, ps.ParticleCount);
        // The last particle, born at 0.5 s, lives 0.3 s.
        Assert.Equal(new[] { played + 8 }, first.StoppedInFrames);
        Assert.Equal(first.StoppedInFrames, second.StoppedInFrames);
        // Further frames on a stopped system must not repeat the callback.
        host.Step(10);
        Assert.Single(first.StoppedInFrames);
    }

    [Fact]
    public void Stop_EndsEmission_AndTheCallbackComesOnceTheParticlesHaveDied()
    {
        using var host = new HeadlessHost { FrameTime = 0.1 };
        var o = new SceneObject("effect");
        var ps = Effect(o, ParticleStopAction.Callback);
        ps.Loop = true;
        var listener = o.AddComponent<StopListener>();
        ps.Play();
        // Three seconds is six times the 0.5 s duration, so only looping can still keep it
        // emitting.
        host.Step(30);
        Assert.True(ps.IsEmitting);
        ps.Stop();
        Assert.Empty(listener.StoppedInFrames);
        // Particles live three frames: after two the youngest are still alive and hold the system
        // in play, after four they are gone.
        host.Step(2);
        Assert.True(ps.IsPlaying);
        host.Step(2);
        Assert.False(ps.IsPlaying);
        Assert.Single(listener.StoppedInFrames);
    }

    [Fact]
    public void Stop_WithNoParticles_StopsInTheNextPass_NotInsideTheCall()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("effect");
        var ps = Effect(o, ParticleStopAction.Callback);
        // With no emission there is no particle to wait for, which leaves the deferral to the next
        // step as the only delay.
        ps.RateOverTime = 0;
        var listener = o.AddComponent<StopListener>();
        ps.Play();
        ps.Stop();
        Assert.Empty(listener.StoppedInFrames);
        host.Step();
        Assert.Single(listener.StoppedInFrames);
    }

    [Theory]
    [InlineData(ParticleStopAction.None, false, false)]
    [InlineData(ParticleStopAction.Destroy, true, false)]
    [InlineData(ParticleStopAction.Callback, false, true)]
    public void StopAction_DecidesWhatHappensOnceStopped(ParticleStopAction action, bool destroyed, bool called)
    {
        using var host = new HeadlessHost { FrameTime = 0.1 };
        var o = new SceneObject("effect");
        var ps = Effect(o, action);
        var listener = o.AddComponent<StopListener>();
        ps.Play();
        // Two seconds, well past the 0.8 s that emission and the last particle need. A destroyed
        // system must also read as not playing.
        host.Step(20);
        Assert.False(ps.IsPlaying);
        Assert.Equal(destroyed, o.IsDestroyed);
        Assert.Equal(called, listener.StoppedInFrames.Count == 1);
        if (action == ParticleStopAction.None)
        {
            // It can play again.
            ps.Play();
            host.Step(2);
            Assert.True(ps.ParticleCount > 0);
        }
    }

    [Fact]
    public void LoopingTemplateMadeOneShot_PlaysOnceAndRemovesItself()
    {
        using var host = new HeadlessHost { FrameTime = 0.1 };
        var template = SceneObject.CreateDetached("lossBagEffect");
        var t = template.AddComponent<ParticleSystem>();
        t.Loop = true;
        t.Duration = 0.4f;
        t.RateOverTime = 0;
        t.Bursts.Add(new ParticleBurst(0, 12));
        t.StartLifetime = 0.2f;

        var effect = host.World.Instantiate(template);
        // Play comes before OneShot is added, so the copy starts out looping and is switched over
        // only when OneShot starts.
        effect.GetComponent<ParticleSystem>()!.Play();
        effect.AddComponent<OneShot>();
        var ps = effect.GetComponent<ParticleSystem>()!;
        int most = 0;
        // The condition runs repeatedly, so it also samples the particle count to catch its peak;
        // 30 frames is the limit if the effect never goes away.
        host.RunUntil(() => { most = Math.Max(most, ps.ParticleCount); return effect.IsDestroyed; }, 30);
        Assert.True(effect.IsDestroyed);
        Assert.Equal(12, most);
        // The burst is dead after about 0.2 s, but the system still waits out its 0.4 s duration
        // before it stops.
        Assert.InRange(host.World.Clock.TimeSinceStart, 0.4 - 1e-6, 0.6);
    }

    [Fact]
    public void StopCallbackThatDestroysAnotherEffectNow_LeavesTheOthersRunning()
    {
        using var host = new HeadlessHost { FrameTime = 0.1 };
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var c = new SceneObject("c");
        var pa = Effect(a, ParticleStopAction.Callback);
        var pb = Effect(b, ParticleStopAction.None);
        var pc = Effect(c, ParticleStopAction.None);
        // Looping keeps b and c from ever stopping by themselves, so the only stop is that of a,
        // whose callback destroys b during the step while c has to carry on.
        pb.Loop = pc.Loop = true;
        a.AddComponent<Killer>().Victim = b;
        pa.Play(); pb.Play(); pc.Play();
        host.Step(20);
        Assert.True(b.IsDestroyed);
        Assert.True(pc.IsPlaying);
        Assert.True(pc.ParticleCount > 0);
    }

    private sealed class Killer : Component
    {
        /// <summary>
        /// May stay null, in which case the callback does nothing.
        /// </summary>
        public SceneObject? Victim;
        protected override void OnParticleSystemStopped() => Victim?.DestroyImmediate();
    }
}
