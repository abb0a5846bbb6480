using System.Numerics;

namespace PorterRun.Engine.Input;

/// <summary>
/// Input of one frame, sampled once by the host before the frame runs (so every physics step of
/// the frame reads the same values). The window host fills it from mouse and keyboard, the
/// headless host from a script.
/// </summary>
public sealed class InputState
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    /// <summary>Fingers touching the screen this frame, moving or not.</summary>
    public List<FingerSample> Fingers { get; } = new();
    /// <summary>Ids of fingers that left the screen this frame.</summary>
    public List<int> FingersUp { get; } = new();
    /// <summary>Horizontal pointer movement this frame in reference pixels (signed, + right).</summary>
    public float PointerDeltaX { get; set; }
    /// <summary>Clicks on buttons named by their node (scripted input).</summary>
    public List<string> ButtonClicks { get; } = new();
    /// <summary>Clicks at canvas positions (reference pixels, origin top left).</summary>
    public List<Vector2> PointerClicks { get; } = new();
    /// <summary>Keys pressed this frame, by name (<see cref="KeyNames"/>).</summary>
    public List<string> KeysPressed { get; } = new();
    /// <summary>A gamepad is connected (the host says so every frame; the HUD shows pad hints).
    /// Not cleared with the rest: it is a state, not an event.</summary>
    public bool GamepadConnected { get; set; }
    /// <summary>The gamepad, not the mouse or keyboard, was the last used (the HUD then names the
    /// pad's buttons). A state, like <see cref="GamepadConnected"/>.</summary>
    public bool GamepadUsedLast { get; set; }

    public void Clear()
    {
        Fingers.Clear();
        FingersUp.Clear();
        PointerDeltaX = 0;
        ButtonClicks.Clear();
        PointerClicks.Clear();
        KeysPressed.Clear();
    }
}
