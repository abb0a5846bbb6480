namespace PorterRun.Desktop.Window;

/// <summary>
/// The frame time the window host hands the world. Fixed 1/rate when replaying or recording (so a
/// window run repeats a headless one frame for frame); otherwise the measured time, at most
/// <see cref="MaxFrameTime"/>, except the first frame after loading, a pause or a hidden window,
/// which counts as one ordinary frame so nothing jumps.
/// </summary>
public sealed class FrameTimer(int frameRate, bool fixedFrameTime)
{
    /// <summary>The longest frame the game is ever told about (a stall beyond it is dropped).</summary>
    public const double MaxFrameTime = 0.1;

    private readonly double _target = 1.0 / Math.Max(1, frameRate);
    private bool _clampNext = true;

    /// <summary>True until the next frame after a gap has been timed.</summary>
    public bool ClampPending => _clampNext;

    /// <summary>The next frame follows a gap that says nothing about the game's pace.</summary>
    public void AfterGap() => _clampNext = true;

    public double Next(double measuredSeconds)
    {
        if (fixedFrameTime)
        {
            // The gap is over as well: the stats overlay times frames again from here.
            _clampNext = false;
            return _target;
        }
        if (_clampNext)
        {
            _clampNext = false;
            return _target;
        }
        return Math.Clamp(measuredSeconds, 0.0001, MaxFrameTime);
    }
}
