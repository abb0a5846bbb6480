using System.Diagnostics;
using System.Runtime.InteropServices;

namespace PorterRun.Desktop.Window;

/// <summary>
/// Holds the window to its frame rate without burning a core: after a frame it sleeps until
/// <see cref="SpinMargin"/> before the deadline, then spins the rest (a sleep may overshoot by a
/// fraction of a millisecond; the spin keeps the pace even). On Linux the sleeping thread asks
/// for the kernel's tightest timer slack: a default sleep there wakes about 0.1 ms late, with
/// the least slack about 0.04 ms, so a short spin covers it. Deadlines follow each other one
/// period apart, so a frame finished early does not shift the next; a frame that ran late starts
/// a new schedule instead of rushing to catch up.
/// </summary>
public sealed class FramePacer
{
    /// <summary>How long before the deadline sleeping stops and spinning starts.</summary>
    public static readonly TimeSpan SpinMargin = TimeSpan.FromMilliseconds(0.1);

    private readonly long _period;
    private readonly long _margin;
    private readonly Func<long> _now;
    private readonly Action<TimeSpan> _sleep;
    private long _deadline = long.MinValue;

    /// <param name="clock">Ticks of <see cref="Stopwatch.Frequency"/> per second (the stopwatch unless a test gives its own).</param>
    /// <param name="sleep">Blocks the thread for about that long (a precise sleep unless a test gives its own).</param>
    public FramePacer(int frameRate, Func<long>? clock = null, Action<TimeSpan>? sleep = null)
    {
        _period = Stopwatch.Frequency / Math.Max(1, frameRate);
        _margin = (long)(SpinMargin.TotalSeconds * Stopwatch.Frequency);
        _now = clock ?? Stopwatch.GetTimestamp;
        _sleep = sleep ?? PreciseSleep;
    }

    /// <summary>Ticks spent spinning in the last <see cref="Wait"/> (for tests and the benchmark).</summary>
    public long LastSpinTicks { get; private set; }

    /// <summary>The next frame follows a gap (loading, a pause of the cap): its deadline counts from now.</summary>
    public void Restart() => _deadline = long.MinValue;

    /// <summary>Returns at the end of the current frame's period.</summary>
    public void Wait()
    {
        long now = _now();
        LastSpinTicks = 0;
        if (_deadline == long.MinValue || now >= _deadline + _period)
        {
            // The first frame, or one that ran late: no wait, and the next period starts now.
            _deadline = now;
            return;
        }
        _deadline += _period;
        while (_deadline - now > _margin)
        {
            _sleep(TimeSpan.FromSeconds((_deadline - now - _margin) / (double)Stopwatch.Frequency));
            now = _now();
        }
        long spinFrom = now;
        while (now < _deadline)
        {
            Thread.SpinWait(16);
            now = _now();
        }
        LastSpinTicks = now - spinFrom;
    }

    private static void PreciseSleep(TimeSpan span)
    {
        if (!OperatingSystem.IsLinux())
        {
            // Whole milliseconds only; the spin covers the remainder.
            Thread.Sleep(Math.Max(0, (int)span.TotalMilliseconds));
            return;
        }
        if (!t_slackSet)
        {
            // Per thread: only the one that paces is woken more precisely.
            _ = prctl(PrSetTimerSlack, 1, 0, 0, 0);
            t_slackSet = true;
        }
        long ns = span.Ticks * 100;
        var request = new Timespec { Seconds = ns / 1_000_000_000, Nanoseconds = ns % 1_000_000_000 };
        _ = nanosleep(in request, IntPtr.Zero);
    }

    private const int PrSetTimerSlack = 29;
    [ThreadStatic] private static bool t_slackSet;

    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "nanosleep")]
    private static extern int nanosleep(in Timespec request, IntPtr remaining);

    [DllImport("libc", EntryPoint = "prctl")]
    private static extern int prctl(int option, nuint arg2, nuint arg3, nuint arg4, nuint arg5);
}
