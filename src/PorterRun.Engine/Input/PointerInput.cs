namespace PorterRun.Engine.Input;

/// <summary>
/// The horizontal pointer-motion axis: this frame's <see cref="InputState.PointerDeltaX"/>
/// (reference pixels, + right) times <see cref="Sensitivity"/>. Sampled once per frame by the
/// host, so every physics step of a frame reads the same value, and a frame without pointer
/// motion reads 0.
/// </summary>
public static class PointerInput
{
    /// <summary>
    /// 0.01 axis units per reference pixel: one axis unit is a drag of 100 reference pixels
    /// (about a tenth of the screen's width) in one frame. A balance correction of 300°/s per
    /// axis unit then turns a slow, deliberate drag of 300 px/s (5 px a frame at 60 fps) into
    /// 15°/s, just above a drift of 10°/s, and a brisk 1,000 px/s into 50°/s; a sudden 100 px
    /// jerk of the mouse moves her about 6° in its frame. So the correction is firm without
    /// being twitchy.
    /// </summary>
    public const float DefaultSensitivity = 0.01f;

    /// <summary>The current world's sensitivity (<see cref="World.PointerSensitivity"/>); the
    /// default without a world.</summary>
    public static float Sensitivity
    {
        get => World.Current?.PointerSensitivity ?? DefaultSensitivity;
        set => (World.Current ?? throw new InvalidOperationException("no world: the pointer sensitivity belongs to a world")).PointerSensitivity = value;
    }

    /// <summary>The axis value of the current frame; 0 without a world.</summary>
    public static float AxisX => (World.Current?.Input.PointerDeltaX ?? 0f) * Sensitivity;
}
