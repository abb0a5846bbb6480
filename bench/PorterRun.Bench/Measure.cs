using System.Diagnostics;

namespace PorterRun.Bench;

/// <summary>Timing helpers shared by the benchmarks.</summary>
public static class Measure
{
    /// <summary>Runs <paramref name="body"/> <paramref name="warmup"/> times untimed, then
    /// <paramref name="samples"/> times timed; returns the sorted durations in milliseconds and the
    /// bytes allocated per timed call on this thread.</summary>
    public static (double[] sortedMs, double allocPerCall) Run(Action body, int warmup, int samples)
    {
        for (int i = 0; i < warmup; i++) body();
        var times = new double[samples];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < samples; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            body();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long after = GC.GetAllocatedBytesForCurrentThread();
        Array.Sort(times);
        return (times, (after - before) / (double)samples);
    }

    public static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p / 100.0 * sorted.Length) - 1, 0, sorted.Length - 1)];
}
