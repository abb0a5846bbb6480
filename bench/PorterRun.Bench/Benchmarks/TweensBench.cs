/*
 * Fills one world with a fixed load of endless tweens and looping particle systems, then times
 * whole StepFrame calls over it. The setup has to be complete before Measure.Run, because the
 * timed call only steps whatever the world holds by then. The tween and particle counts are read
 * after the last timed frame, so the report shows the load behind its timings.
 */
using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Bench.Benchmarks;

/// <summary>
/// 500 running tweens (moves, turns, scales, float tweens and looping sequences, all endless so
/// the set stays the same) and 20 looping particle systems holding about 200 live particles
/// each: the cost of one whole frame and what it allocates, once the effects have filled up.
/// </summary>
public sealed class TweensBench : IBenchmark
{
    public string Name => "tweens";

    public void Run(string[] args, Reporter report)
    {
        using var world = World.Enter(1);
        var root = new SceneObject("root");
        // The float tweens' callbacks add to this captured local, which gives them a real write to
        // do on every update.
        float sink = 0;
        for (int i = 0; i < 500; i++)
        {
            var o = new SceneObject("t" + i);
            o.SetParent(root, false);
            // Seven durations from 0.5 to 1.1 s spread the loop ends over different frames instead
            // of piling them onto one.
            float d = 0.5f + (i % 7) * 0.1f;
            // The remainder deals out five kinds evenly, 100 of each among the 500.
            Tween tween = (i % 5) switch
            {
                0 => Tweens.LocalMoveTo(o, new Vector3(i % 13, 1, -i % 11), d),
                1 => Tweens.LocalRotateTo(o, new Vector3(0, 90 + i % 180, 15), d).SetEase(Ease.Linear),
                2 => Tweens.ScaleTo(o, 1.7f, d).SetEase(Ease.InOutQuad),
                3 => Tweens.Float(0, 1, d, v => sink += v),
                _ => Tweens.Sequence()
                    .AppendInterval(0.01f)
                    .Append(Tweens.LocalMoveXTo(o, 3.04f, d).SetEase(Ease.Linear))
                    .AppendInterval(0.01f)
                    .Append(Tweens.LocalMoveXTo(o, -2.45f, d).SetEase(Ease.Linear)),
            };
            // The longest of these, a sequence of about 2.2 s, would otherwise end well inside the
            // 10 s warm-up and leave nothing to time.
            tween.SetLoops(-1);
        }

        var systems = new List<ParticleSystem>();
        for (int i = 0; i < 20; i++)
        {
            var o = new SceneObject("fx" + i) { LocalPosition = new Vector3(i, 0, 0) };
            // Kept inactive until every setting is in place, so the system is never active half
            // configured.
            o.SetActive(false);
            var ps = o.AddComponent<ParticleSystem>();
            ps.Loop = true;
            ps.Duration = 1f;
            // 200 particles a second, each living 1 s, settle at about 200 alive per system, or
            // 4000 over the 20.
            ps.RateOverTime = 200;
            ps.StartLifetime = 1f;
            ps.StartSpeed = 1.5f;
            ps.ShapeRadius = 0.3f;
            ps.GravityModifier = 0.5f;
            ps.EndColor = Color.Clear;
            ps.SimulationSpace = i % 2 == 0 ? ParticleSimulationSpace.World : ParticleSimulationSpace.Local;
            o.SetActive(true);
            systems.Add(ps);
        }

        // 600 untimed frames are 10 s of game time, ten particle lifetimes, so births and deaths
        // balance before the first of the 5000 samples.
        var (t, alloc) = Measure.Run(() => world.StepFrame(1 / 60.0), 600, 5000);
        report.Figure("frame_median", Measure.Percentile(t, 50), "ms");
        report.Figure("frame_p99", Measure.Percentile(t, 99), "ms");
        report.Figure("alloc_per_frame", alloc, "bytes");
        report.Figure("running_tweens", world.GetSystem<TweenSystem>()!.Count, "tweens");
        report.Figure("live_particles", systems.Sum(s => s.ParticleCount), "particles");
        GC.KeepAlive(sink);
    }
}
