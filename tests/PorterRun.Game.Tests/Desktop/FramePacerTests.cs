using System.Diagnostics;
using PorterRun.Desktop.Window;

namespace PorterRun.Game.Tests.Desktop;

public sealed class FramePacerTests
{
    private static readonly long Period = Stopwatch.Frequency / 60;

    /// <summary>A clock that only moves when the frame works or the pacer sleeps or spins;
    /// every sleep overshoots by <paramref name="overshoot"/>.</summary>
    private sealed class FakeTime(TimeSpan overshoot)
    {
        public long Now;
        public long Slept;
        public int Sleeps;
        public long Reads;

        public long Read()
        {
            Reads++;
            // Each read while spinning costs a little time, as the real clock moves on.
            return Now += Stopwatch.Frequency / 1_000_000;
        }

        public void Sleep(TimeSpan span)
        {
            long ticks = (long)((span + overshoot).TotalSeconds * Stopwatch.Frequency);
            Now += ticks;
            Slept += ticks;
            Sleeps++;
        }

        public void Work(double ms) => Now += (long)(ms / 1000 * Stopwatch.Frequency);
    }

    public static TheoryData<double, double> Frames => new()
    {
        // work per frame (ms), sleep overshoot (ms)
        { 0.5, 0.0 },
        { 3.0, 0.08 },
        { 12.0, 0.2 },
        { 16.0, 0.0 },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void FramesThatFitThePeriod_KeepThePace_BySleepingNotSpinning(double workMs, double overshootMs)
    {
        var time = new FakeTime(TimeSpan.FromMilliseconds(overshootMs));
        var pacer = new FramePacer(60, time.Read, time.Sleep);
        pacer.Wait();
        long start = time.Now;

        for (int i = 0; i < 60; i++)
        {
            time.Work(workMs);
            pacer.Wait();
            double waited = Period - workMs / 1000 * Stopwatch.Frequency;
            // Spinning is at most the margin plus the sleep's overshoot, never most of the wait.
            Assert.InRange(pacer.LastSpinTicks, 0, (FramePacer.SpinMargin + TimeSpan.FromMilliseconds(overshootMs + 0.01)).TotalSeconds * Stopwatch.Frequency);
            if (waited > 2 * FramePacer.SpinMargin.TotalSeconds * Stopwatch.Frequency) Assert.True(pacer.LastSpinTicks < waited / 2);
        }

        // Sixty frames take one second, to within one clock read per frame.
        Assert.InRange(time.Now - start, 60 * Period, 60 * Period + 60 * Stopwatch.Frequency / 100_000);
    }

    [Fact]
    public void AFrameThatRanLate_IsNotWaitedFor_AndTheNextStartsAFreshPeriod()
    {
        var time = new FakeTime(TimeSpan.Zero);
        var pacer = new FramePacer(60, time.Read, time.Sleep);
        pacer.Wait();

        time.Work(50); // three periods late
        int sleeps = time.Sleeps;
        long before = time.Now;
        pacer.Wait();
        Assert.Equal(sleeps, time.Sleeps);
        Assert.True(time.Now - before < Stopwatch.Frequency / 10_000);

        // No rush to make up the lost frames: the next frame gets a whole period.
        before = time.Now;
        time.Work(1);
        pacer.Wait();
        Assert.InRange(time.Now - before, Period, Period + Stopwatch.Frequency / 10_000);
    }

    [Fact]
    public void TheRealSleep_ReturnsAtTheDeadline()
    {
        var pacer = new FramePacer(200);
        pacer.Wait();
        long t0 = Stopwatch.GetTimestamp();
        pacer.Wait();
        pacer.Wait();
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        // Two periods of 5 ms; a loaded machine may wake the thread late, never early.
        Assert.True(ms >= 9.9, $"returned after {ms} ms");
    }
}
