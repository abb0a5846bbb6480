
/*
 * Checks how FrameTimer turns measured seconds into the frame time the game advances by: measured
 * mode replaces the first value and the one after a gap with one frame and caps long ones, while
 * fixed mode ignores the measurement.
 */
namespace PorterRun.Game.Tests.Desktop;

public sealed class FrameTimerTests
{
    [Fact]
    public void Measured_FirstFrameAndFramesAfterAGapCountAsOneFrame_OthersAreCapped()
    {
        var timer = new FrameTimer(60, fixedFrameTime: false);

        Assert.Equal(1 / 60.0, timer.Next(2.5), 9);   // after loading
        Assert.Equal(0.02, timer.Next(0.02), 9);
        Assert.Equal(FrameTimer.MaxFrameTime, timer.Next(0.7), 9);
        timer.AfterGap();                                 // a pause or a hidden window
        Assert.True(timer.ClampPending);
        Assert.Equal(1 / 60.0, timer.Next(30), 9);
        Assert.False(timer.ClampPending);
        Assert.Equal(0.015, timer.Next(0.015), 9);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.016)]
    [InlineData(5.0)]
    public void Fixed_IsAlwaysOneFrameOfTheRate(double measured)
    {
        var timer = new FrameTimer(60, fixedFrameTime: true);
        // Uses up the first frame, which would be one frame long in measured mode too.
        timer.Next(1);

        Assert.Equal(1 / 60.0, timer.Next(measured), 12);
    }
}
