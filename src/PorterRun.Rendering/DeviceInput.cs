using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Rendering;

/// <summary>Mouse and steering keys as sampled once for a frame, in window pixels.</summary>
public readonly record struct DeviceSample(Vector2 MousePosition, Vector2 MouseDelta, bool LeftButtonDown, bool SteerLeftHeld, bool SteerRightHeld);

/// <summary>
/// Turns the mouse and the steering keys into the engine's finger input. The left button is
/// finger 0: while it is down the finger is on the screen and its movement is its delta in
/// reference pixels; releasing it lifts the finger and, when the press began on the canvas,
/// clicks at the release point (the engine's UI finds the button there). The arrow keys and A/D
/// act as a finger held down and moved by a steady amount each frame, so the game plays without a
/// mouse. The mouse wins while both are used.
/// </summary>
public sealed class DeviceInput
{
    private enum Holder { None, Mouse, Keys }
    private Holder _holder;
    private bool _pressOutside;

    /// <summary>Reference pixels the key finger moves per frame while a steering key is held.
    /// 5 px a frame (300 px a second, a slow steady drag) moves the runner sideways at about
    /// two thirds of her forward speed: across the track in a second and a half, so a tap nudges
    /// her and a hold steers round a hazard without overshooting.</summary>
    public float KeySteerPixelsPerFrame { get; set; } = 5f;

    /// <summary>Where the key finger rests: the lower middle of the screen, as a thumb would.</summary>
    public static readonly Vector2 KeyFingerPosition = new(InputState.ReferenceWidth / 2, InputState.ReferenceHeight * 0.75f);

    /// <summary>True while a finger (mouse or keys) is on the screen.</summary>
    public bool FingerDown => _holder != Holder.None;

    /// <summary>Adds this frame's finger, finger-up and click to <paramref name="input"/>
    /// (which the caller has cleared). A finger lifted in a frame is not put down again in the
    /// same frame, so the touch layer never sees one finger both up and down at once.</summary>
    public void Fill(InputState input, in DeviceSample sample, in PortraitViewport viewport)
    {
        var reference = viewport.ToReference(sample.MousePosition);
        int steer = (sample.SteerRightHeld ? 1 : 0) - (sample.SteerLeftHeld ? 1 : 0);
        if (!sample.LeftButtonDown) _pressOutside = false;

        switch (_holder)
        {
            case Holder.Mouse when sample.LeftButtonDown:
                // The reported delta, not the change of position, so a drag off the canvas keeps steering.
                Emit(input, reference, viewport.DeltaToReference(sample.MouseDelta));
                return;
            case Holder.Mouse:
                input.FingersUp.Add(0);
                if (viewport.Contains(sample.MousePosition)) input.PointerClicks.Add(reference);
                _holder = Holder.None;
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
            Emit(input, reference, Vector2.Zero);
        }
        else if (steer != 0 && input.FingersUp.Count == 0)
        {
            _holder = Holder.Keys;
            Emit(input, KeyFingerPosition, new Vector2(steer * KeySteerPixelsPerFrame, 0));
        }
    }

    /// <summary>Forgets any finger without lifting it (pause overlay, focus loss): the next frame
    /// starts from nothing held.</summary>
    public void Reset(InputState? liftInto = null)
    {
        if (_holder != Holder.None) liftInto?.FingersUp.Add(0);
        _holder = Holder.None;
        _pressOutside = false;
    }

    private static void Emit(InputState input, Vector2 position, Vector2 delta)
    {
        input.Fingers.Add(new FingerSample(0, position, delta));
        input.PointerDeltaX = delta.X;
    }
}
