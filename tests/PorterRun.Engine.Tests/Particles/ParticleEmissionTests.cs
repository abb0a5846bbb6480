/*
 * Checks when a ParticleSystem emits, how many particles it holds and when they die. Most tests
 * get a silent, long-lived system from Quiet, switch on the one setting under test, call Play and
 * step a HeadlessHost, then compare ParticleCount with a number worked out from rate, bursts and
 * elapsed time. The host must exist before Quiet is called, since the effect object is created in
 * its world. The last tests cover copying by Instantiate and repeatability from the seed.
 */
using PorterRun.Engine;

namespace PorterRun.Engine.Tests.Particles;

public class ParticleEmissionTests
{
    // A quiet system that waits for Play: nothing emitted unless a case asks for it,
    // long-lived particles. Set up while its object is inactive, so that it does not play on
    // awake with the default settings.
    internal static ParticleSystem Quiet(Action<ParticleSystem>? setup = null)
    {
        var o = new SceneObject("effect");
        o.SetActive(false);
        var ps = o.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.RateOverTime = 0;
        ps.StartLifetime = 100;
        ps.Duration = 1;
        // Runs after the defaults above, so a test can override them, and before activation, so
        // the system comes alive with its final settings.
        setup?.Invoke(ps);
        o.SetActive(true);
        return ps;
    }

    [Fact]
    public void Play_EmitsFromTheNextFrame_BurstAtZeroFirst()
    {
        using var host = new HeadlessHost();
        var ps = Quiet(setup: p => p.Bursts.Add(new ParticleBurst(0, 30)));
        ps.Play();
        Assert.True(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);
        host.Step();
        Assert.Equal(30, ps.ParticleCount);
        // The default lifetime of 100 s in Quiet keeps the burst alive, and ten frames are too
        // short for a second cycle of 1 s, so the count stays at 30.
        host.Step(10);
        Assert.Equal(30, ps.ParticleCount);
    }

    [Fact]
    public void PlayDuringAFrame_DoesNotEmitForTheTimeBeforeIt()
    {
        using var host = new HeadlessHost { FrameTime = 0.5 };
        var ps = Quiet(setup: p => p.RateOverTime = 10);
        // Played by a handler during a long frame: that frame's half second does not count.
        new SceneObject("player").AddComponent<PlayOnUpdate>().Target = ps;
        host.Step();
        // At 10 a second the half second would have given 5 particles if the time before Play had
        // counted.
        Assert.Equal(0, ps.ParticleCount);
        host.FrameTime = 0.1;
        host.Step();
        // The next frame counts in full: 0.1 s at 10 a second is one particle.
        Assert.Equal(1, ps.ParticleCount);
    }

    private sealed class PlayOnUpdate : Component
    {
        public ParticleSystem? Target;
        protected override void OnUpdate()
        {
            Target?.Play();
            // Cleared after the first use, so Play is called in one frame only.
            Target = null;
        }
    }

    /// <summary>
    /// The expected count is rate × frames / 60: 25 a second over 60 frames gives 25. With less
    /// than one particle a frame, dropping the fraction each time would emit none at all.
    /// </summary>
    [Theory]
    [InlineData(60f, 30, 30)]   // one a frame at 60 frames a second
    [InlineData(30f, 30, 15)]   // one every other frame: the fraction carries over
    [InlineData(25f, 60, 25)]
    [InlineData(600f, 6, 60)]   // ten a frame
    public void RateOverTime_EmitsThatManyPerSecondOfPlay(float rate, int frames, int expected)
    {
        using var host = new HeadlessHost();
        var ps = Quiet(setup: p => { p.RateOverTime = rate; p.Duration = 5; });
        ps.Play();
        host.Step(frames);
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void Bursts_RepeatEveryCycleOfALoopingSystem()
    {
        using var host = new HeadlessHost { FrameTime = 0.05 };
        // Two bursts at different points of a 0.5 s cycle, with sizes 5 and 1 so that the total
        // shows which of them fired.
        var ps = Quiet(setup: p => { p.Duration = 0.5f; p.Bursts.Add(new ParticleBurst(0.25f, 5)); p.Bursts.Add(new ParticleBurst(0.4f, 1)); });
        ps.Play();
        host.Step(5); // 0.25 s
        Assert.Equal(5, ps.ParticleCount);
        host.Step(37); // 2.1 s: bursts of 0.25, 0.75, 1.25, 1.75 and their followers
        // In 2.1 s the larger burst fired four times and the smaller, at 0.4, 0.9, 1.4 and 1.9,
        // four times as well: 4 × 5 + 4 × 1 = 24.
        Assert.Equal(24, ps.ParticleCount);
        Assert.True(ps.IsEmitting);
    }

    [Fact]
    public void Bursts_FireOnceEachEvenInAFrameLongerThanACycle()
    {
        using var host = new HeadlessHost { FrameTime = 0.25 };
        var ps = Quiet(setup: p => { p.Duration = 0.1f; p.Bursts.Add(new ParticleBurst(0, 2)); });
        ps.Play();
        host.Step(); // 0.25 s: cycles starting at 0, 0.1 and 0.2
        // One frame spans three cycle starts, and each brings its burst of 2. Checking for a burst
        // once a frame would give 2.
        Assert.Equal(6, ps.ParticleCount);
    }

    [Theory]
    [InlineData(false, 7)] // the last span of a one-shot system includes its end
    [InlineData(true, 3)]  // in a loop the end is the next cycle's start, not a time of its own
    public void BurstAtTheDuration_FiresOnlyWhenTheSystemDoesNotLoop(bool loop, int expected)
    {
        using var host = new HeadlessHost { FrameTime = 0.1 };
        var ps = Quiet(setup: p => { p.Loop = loop; p.Duration = 0.5f; p.Bursts.Add(new ParticleBurst(0.5f, 4)); p.Bursts.Add(new ParticleBurst(0.2f, 3)); });
        ps.Play();
        // Six frames are 0.6 s. Without looping both bursts fire, 3 + 4 = 7. With looping only the
        // one at 0.2 does, and its next turn at 0.7 is not reached.
        host.Step(6);
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void MaxParticles_CapsTheLiveCount()
    {
        using var host = new HeadlessHost();
        // The burst alone exceeds the cap, and the rate keeps asking for ten more a frame, so the
        // limit is tested both within one burst and over time.
        var ps = Quiet(setup: p => { p.MaxParticles = 40; p.Bursts.Add(new ParticleBurst(0, 100)); p.RateOverTime = 600; });
        ps.Play();
        host.Step(10);
        Assert.Equal(40, ps.ParticleCount);
        Assert.Equal(40, ps.Particles.Length);
    }

    [Fact]
    public void Particles_DieAtTheEndOfTheirLifetime()
    {
        using var host = new HeadlessHost { FrameTime = 0.1 };
        // One short cycle without looping means that no later burst can hide the deaths.
        var ps = Quiet(setup: p => { p.StartLifetime = 0.5f; p.Bursts.Add(new ParticleBurst(0, 10)); p.Loop = false; p.Duration = 0.05f; });
        ps.Play();
        host.Step(5);
        Assert.Equal(10, ps.ParticleCount);
        Assert.All(ps.Particles.ToArray(), p => Assert.True(p.Age < p.Lifetime));
        // After five frames the particles are still younger than their lifetime; the sixth takes
        // them past it and removes all ten together.
        host.Step();
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void PlayOnAwake_PlaysWhenTheObjectBecomesActive_AndDisablingClearsSilently()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("effect");
        // Inactive before the component is added, so it cannot start playing until the settings
        // below are in place.
        o.SetActive(false);
        var ps = o.AddComponent<ParticleSystem>();
        ps.RateOverTime = 60;
        // Makes a wrong stop visible: if disabling counted as a normal end of play, the object
        // would be destroyed.
        ps.StopAction = ParticleStopAction.Destroy;
        host.Step(5);
        Assert.False(ps.IsPlaying);
        o.SetActive(true);
        Assert.True(ps.IsPlaying);
        host.Step(5);
        // Five frames at 60 particles a second give one a frame. The five frames stepped while
        // inactive added nothing.
        Assert.Equal(5, ps.ParticleCount);

        o.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        host.Step(5);
        // Frames are stepped first so that a deferred destruction would have had time to happen.
        Assert.False(o.IsDestroyed);
    }

    [Fact]
    public void Play_WhileEmitting_DoesNotRestartTheCycle()
    {
        using var host = new HeadlessHost { FrameTime = 0.1 };
        var ps = Quiet(setup: p => { p.Bursts.Add(new ParticleBurst(0, 3)); p.Duration = 10; });
        ps.Play();
        host.Step(2);
        // A restart would fire the burst at time zero again and bring the count to 6.
        ps.Play();
        host.Step(2);
        Assert.Equal(3, ps.ParticleCount);
    }

    [Fact]
    public void Instantiate_CopiesTheSettings_ButNotTheRunningState()
    {
        using var host = new HeadlessHost();
        // Detached, so the template itself never plays; PlayOnAwake is left at its default, which
        // starts the copy once it is in the world.
        var template = SceneObject.CreateDetached("effect template");
        var t = template.AddComponent<ParticleSystem>();
        t.Bursts.Add(new ParticleBurst(0, 7));
        t.RateOverTime = 0;
        t.StartLifetime = 100;
        t.StartColor = new Color(1, 0, 0);

        var live = host.World.Instantiate(template).GetComponent<ParticleSystem>()!;
        host.Step(3);
        Assert.Equal(7, live.ParticleCount);

        // A copy of a live, playing system starts quiet and plays on its own.
        var copy = host.World.Instantiate(live.Owner).GetComponent<ParticleSystem>()!;
        // The source has 7 live particles at this moment, but the copy takes over settings and not
        // particles.
        Assert.Equal(0, copy.ParticleCount);
        Assert.NotSame(live.Bursts, copy.Bursts);
        Assert.Equal(new Color(1, 0, 0), copy.StartColor);
        // Added before the copy's first frame, so it fires with the inherited burst: 7 + 1 = 8.
        // The source's list still has one entry, because each system owns its own.
        copy.Bursts.Add(new ParticleBurst(0, 1));
        Assert.Single(live.Bursts);
        host.Step();
        Assert.Equal(8, copy.ParticleCount);
        Assert.Equal(7, live.ParticleCount);
    }

    /// <summary>
    /// Plays one fixed effect in a world made from the given seed and flattens the particle
    /// positions into numbers that can be compared. Thirty frames at 120 a second give 60
    /// particles, hence 180 values.
    /// </summary>
    private static float[] Snapshot(int seed)
    {
        using var host = new HeadlessHost(seed);
        var ps = Quiet(setup: p => { p.RateOverTime = 120; p.ShapeRadius = 0.5f; p.StartSpeed = 2; p.GravityModifier = 0.3f; });
        ps.Play();
        host.Step(30);
        return ps.Particles.ToArray().SelectMany(p => new[] { p.Position.X, p.Position.Y, p.Position.Z }).ToArray();
    }

    [Fact]
    public void Simulation_IsRepeatableFromTheWorldSeed()
    {
        Assert.Equal(Snapshot(7), Snapshot(7));
        // A different seed must change the result; without this check, a simulation that ignored
        // the seed would pass too.
        Assert.NotEqual(Snapshot(7), Snapshot(8));
    }
}
