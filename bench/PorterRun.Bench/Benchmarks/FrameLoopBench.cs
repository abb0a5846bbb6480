/*
 * Fills one world with a flat tree of objects under a single root, some carrying a small
 * component, and times stepping it by a sixtieth of a second. Spinner loads the update callbacks
 * and Looper the routine scheduler.
 */
using System.Collections;
using PorterRun.Engine;

namespace PorterRun.Bench.Benchmarks;

/// <summary>2,000 objects, 500 per-frame handlers, 100 looping routines: cost of one frame.</summary>
public sealed class FrameLoopBench : IBenchmark
{
    public string Name => "frame-loop";

    private sealed class Spinner : Component
    {
        public float Angle;
        protected override void OnUpdate() => Angle += Time.DeltaTime;
    }

    private sealed class Looper : Component
    {
        private readonly WaitForSeconds _wait = new(0.05f);
        public int Ticks;
        protected override void OnStart() => StartRoutine(Loop());
        private IEnumerator Loop()
        {
            while (true)
            {
                Ticks++;
                // Odd ticks wait 0.05 s, about three frames, and even ticks resume after a null
                // yield. Reusing one wait object keeps the loop from allocating its own.
                yield return Ticks % 2 == 0 ? null : _wait;
            }
        }
    }

    public void Run(string[] args, Reporter report)
    {
        using var world = World.Enter(1);
        var root = new SceneObject("root");
        for (int i = 0; i < 2000; i++)
        {
            var o = new SceneObject("o" + i);
            o.SetParent(root, false);
            // Objects 0 to 499 spin, 500 to 599 loop, and the other 1,400 stay bare.
            if (i < 500) o.AddComponent<Spinner>();
            if (i >= 500 && i < 600) o.AddComponent<Looper>();
        }
        var (t, alloc) = Measure.Run(() => world.StepFrame(1 / 60.0), 2000, 5000);
        report.Figure("frame_median", Measure.Percentile(t, 50), "ms");
        report.Figure("frame_p99", Measure.Percentile(t, 99), "ms");
        report.Figure("alloc_per_frame", alloc, "bytes");
    }
}
