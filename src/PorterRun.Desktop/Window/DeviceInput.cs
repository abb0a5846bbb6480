using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Desktop.Window;

/// <summary>A gamepad as sampled for a frame: the left stick's x (−1 left … 1 right), the d-pad
/// held, and the buttons pressed in this frame (d-pad presses move menu focus).</summary>
public readonly record struct PadSample(
    bool Connected, float StickX = 0, bool DpadLeftHeld = false, bool DpadRightHeld = false,
    bool APressed = false, bool StartPressed = false,
    bool DpadLeftPressed = false, bool DpadRightPressed = false, bool DpadUpPressed = false, bool DpadDownPressed = false);

/// <summary>Mouse, steering keys and gamepad as sampled once for a frame, in window pixels.</summary>
public readonly record struct DeviceSample(Vector2 MousePosition, Vector2 MouseDelta, bool LeftButtonDown, bool SteerLeftHeld, bool SteerRightHeld, PadSample Pad = default);

/// <summary>
/// Turns the mouse, the steering keys and a gamepad into the engine's finger input. The left
/// button is finger 0: while it is down the finger is on the screen and its movement is its delta
/// in reference pixels; releasing it lifts the finger and clicks at the release point only when
/// the press began on the same button (a drag that starts elsewhere and ends on a button does not
/// press it). The arrow keys, A/D, the left stick and the d-pad act as a finger held down and
/// moved by a steady amount each frame (the stick in proportion), so the game plays without a
/// mouse. The mouse wins while both are used.
/// </summary>
public sealed class DeviceInput
{
    private enum Holder { None, Mouse, Keys }
    private Holder _holder;
    private bool _pressOutside;
    private object? _pressedButton;

    /// <summary>The stick moves less than this (of its full travel) is taken as rest.</summary>
    public const float StickDeadZone = 0.25f;

    /// <summary>Reference pixels the key finger moves per frame while a steering key is held.
    /// 2.5 px a frame (150 px a second, a slow steady drag) moves the runner sideways at 2 m/s:
    /// from the middle to the edge of the track in about a second and a half, so a tap nudges
    /// her and a second's hold steers round a hazard without running her off. A stick pushed all
    /// the way gives the same.</summary>
    public float KeySteerPixelsPerFrame { get; set; } = 2.5f;

    /// <summary>Where the key finger rests: the lower middle of the screen, as a thumb would.</summary>
    public static readonly Vector2 KeyFingerPosition = new(InputState.ReferenceWidth / 2, InputState.ReferenceHeight * 0.75f);

    /// <summary>The button under a canvas point (reference pixels), or null; the host gives the
    /// engine's hit test. Without it every release on the canvas clicks.</summary>
    public Func<Vector2, object?>? ButtonAt { get; set; }

    /// <summary>The node name of the button under a canvas point, or null; the host gives it.</summary>
    public Func<Vector2, string?>? ButtonNameAt { get; set; }

    private string? _hovered;

    /// <summary>When the mouse moves onto a button with no finger held, the press that moves the
    /// keys' focus there (<see cref="KeyNames.FocusOn"/>), once per button entered.</summary>
    public void Hover(in DeviceSample sample, in PortraitViewport viewport, List<string> into)
    {
        if (sample.MouseDelta == Vector2.Zero || sample.LeftButtonDown || ButtonNameAt is null) return;
        var name = viewport.Contains(sample.MousePosition) ? ButtonNameAt(viewport.ToReference(sample.MousePosition)) : null;
        if (name == _hovered) return;
        _hovered = name;
        if (name is not null) into.Add(KeyNames.FocusOn(name));
    }

    /// <summary>The button the mouse was pressed on while it is still held, else null (for the
    /// pressed look).</summary>
    public object? PressedButton => _holder == Holder.Mouse ? _pressedButton : null;

    /// <summary>True while a finger (mouse, keys or pad) is on the screen.</summary>
    public bool FingerDown => _holder != Holder.None;

    /// <summary>Adds this frame's finger, finger-up and click to <paramref name="input"/>
    /// (which the caller has cleared). A finger lifted in a frame is not put down again in the
    /// same frame, so the touch layer never sees one finger both up and down at once.</summary>
    public void Fill(InputState input, in DeviceSample sample, in PortraitViewport viewport)
    {
        var reference = viewport.ToReference(sample.MousePosition);
        float steer = Steer(sample);
        if (!sample.LeftButtonDown) _pressOutside = false;

        switch (_holder)
        {
            case Holder.Mouse when sample.LeftButtonDown:
                // The reported delta, not the change of position, so a drag off the canvas keeps steering.
                Emit(input, reference, viewport.DeltaToReference(sample.MouseDelta));
                return;
            case Holder.Mouse:
                input.FingersUp.Add(0);
                if (viewport.Contains(sample.MousePosition) && ReleasedOnPressedButton(reference)) input.PointerClicks.Add(reference);
                _holder = Holder.None;
                _pressedButton = null;
                return;
            case Holder.Keys when steer != 0 && !sample.LeftButtonDown:
                Emit(input, KeyFingerPosition, new Vector2(steer * KeySteerPixelsPerFrame, 0));
                return;
            case Holder.Keys:
                input.FingersUp.Add(0);
                _holder = Holder.None;
                if (sample.LeftButtonDown && viewport.Contains(sample.MousePosition)) return; // taken next frame
                break;
        }

        if (sample.LeftButtonDown)
        {
            // A press that begins on the bars is ignored until it is released.
            if (_pressOutside || !viewport.Contains(sample.MousePosition)) { _pressOutside = true; return; }
            if (input.FingersUp.Count > 0) return;
            _holder = Holder.Mouse;
            _pressedButton = ButtonAt?.Invoke(reference);
            Emit(input, reference, Vector2.Zero);
        }
        else if (steer != 0 && input.FingersUp.Count == 0)
        {
            _holder = Holder.Keys;
            Emit(input, KeyFingerPosition, new Vector2(steer * KeySteerPixelsPerFrame, 0));
        }
    }

    /// <summary>Whether the pad is the device used last, after this frame's sample:
    /// <paramref name="keyboardPressed"/> says a keyboard key was pressed in it.</summary>
    public static bool PadUsedLast(in DeviceSample s, bool keyboardPressed, bool before)
    {
        var pad = s.Pad;
        if (pad.Connected && (MathF.Abs(pad.StickX) >= StickDeadZone || pad.DpadLeftHeld || pad.DpadRightHeld || pad.APressed || pad.StartPressed
            || pad.DpadUpPressed || pad.DpadDownPressed || pad.DpadLeftPressed || pad.DpadRightPressed)) return true;
        if (keyboardPressed || s.MouseDelta != Vector2.Zero || s.LeftButtonDown || s.SteerLeftHeld || s.SteerRightHeld) return false;
        return before && pad.Connected;
    }

    /// <summary>The key names this frame's gamepad presses stand for: A is Enter, Start is
    /// Escape, the d-pad the arrows, so a pad drives every screen the keyboard does.</summary>
    public static void PadKeys(in PadSample pad, List<string> into)
    {
        if (!pad.Connected) return;
        if (pad.APressed) into.Add(KeyNames.Enter);
        if (pad.StartPressed) into.Add(KeyNames.Escape);
        if (pad.DpadUpPressed) into.Add(KeyNames.Up);
        if (pad.DpadDownPressed) into.Add(KeyNames.Down);
        if (pad.DpadLeftPressed) into.Add(KeyNames.Left);
        if (pad.DpadRightPressed) into.Add(KeyNames.Right);
    }

    /// <summary>Forgets any finger without lifting it (pause overlay, focus loss): the next frame
    /// starts from nothing held.</summary>
    public void Reset(InputState? liftInto = null)
    {
        if (_holder != Holder.None) liftInto?.FingersUp.Add(0);
        _holder = Holder.None;
        _pressOutside = false;
        _pressedButton = null;
    }

    private bool ReleasedOnPressedButton(Vector2 reference)
    {
        if (ButtonAt is null) return true;
        return _pressedButton is not null && ReferenceEquals(ButtonAt(reference), _pressedButton);
    }

    /// <summary>−1 … 1: the keys and the d-pad push fully, the stick as far as it is pushed.</summary>
    private static float Steer(in DeviceSample s)
    {
        float keys = (s.SteerRightHeld ? 1 : 0) - (s.SteerLeftHeld ? 1 : 0);
        var pad = s.Pad;
        if (pad.Connected)
        {
            keys += (pad.DpadRightHeld ? 1 : 0) - (pad.DpadLeftHeld ? 1 : 0);
            if (MathF.Abs(pad.StickX) >= StickDeadZone) keys += Math.Clamp(pad.StickX, -1f, 1f);
        }
        return Math.Clamp(keys, -1f, 1f);
    }

    private static void Emit(InputState input, Vector2 position, Vector2 delta)
    {
        input.Fingers.Add(new FingerSample(0, position, delta));
        input.PointerDeltaX = delta.X;
    }
}
