using System.Diagnostics;
using System.Runtime.InteropServices;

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

    /// <summary>CPU time the calling thread has used so far (ms); Linux only, else -1.</summary>
    public static double ThreadCpuMs()
    {
        if (!OperatingSystem.IsLinux()) return -1;
        const int threadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID
        return clock_gettime(threadCpuClock, out var t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds / 1e6 : -1;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc")]
    private static extern int clock_gettime(int clock, out Timespec time);
}
