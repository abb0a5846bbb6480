namespace PorterRun.Engine.Input;

/// <summary>Turns an input script into each frame's <see cref="InputState"/>.</summary>
public sealed class ScriptedInput
{
    private readonly InputScript _script;
    private bool _fingerDown;

    public ScriptedInput(InputScript script) => _script = script;

    /// <summary>Extra events for this frame (autoplay, tests), applied after the script's.</summary>
    public List<InputEvent> Injected { get; } = new();

    private long _keysTakenFor = long.MinValue;

    /// <summary>Moves the key presses of <paramref name="frame"/> (the script's, then injected
    /// ones) into <paramref name="into"/>, once: the window host offers them to its own keys
    /// before the frame steps, and a later <see cref="Fill"/> of the same frame leaves them out.</summary>
    public void TakeKeys(long frame, List<string> into)
    {
        if (_keysTakenFor == frame) return;
        _keysTakenFor = frame;
        foreach (var e in _script.EventsAt(frame))
            if (e.Kind == InputEventKind.Key) into.Add(e.Name);
        for (int i = 0; i < Injected.Count; i++)
        {
            if (Injected[i].Kind != InputEventKind.Key) continue;
            into.Add(Injected[i].Name);
            Injected.RemoveAt(i--);
        }
    }

    /// <summary>Whether <see cref="TakeKeys"/> has given <paramref name="frame"/>'s presses already.</summary>
    public bool KeysTakenFor(long frame) => _keysTakenFor == frame;

    public void Fill(InputState input, long frame)
    {
        bool keysTaken = _keysTakenFor == frame;
        input.Clear();
        float dx = 0;
        bool updated = false, up = false, inMenu = false;
        void Apply(InputEvent e)
        {
            switch (e.Kind)
            {
                case InputEventKind.Update: dx = e.Dx; updated = true; up = false; break;
                case InputEventKind.Up: up = true; updated = false; break;
                case InputEventKind.Click: input.ButtonClicks.Add(e.Name); break;
                case InputEventKind.Key:
                    // Without a window (no pause menu), an Escape and every later press of its
                    // frame belong to the menu: a recording puts all of a pause's presses in the
                    // frame it opened at, and the game never saw them.
                    if (e.Name == KeyNames.Escape) inMenu = true;
                    if (!keysTaken && !inMenu) input.KeysPressed.Add(e.Name);
                    break;
            }
        }
        foreach (var e in _script.EventsAt(frame)) Apply(e);
        foreach (var e in Injected) Apply(e);
        Injected.Clear();

        if (updated) _fingerDown = true;
        if (_fingerDown && !up)
        {
            var delta = updated ? dx : 0f;
            input.Fingers.Add(new FingerSample(0, new System.Numerics.Vector2(InputState.ReferenceWidth / 2, InputState.ReferenceHeight * 0.75f), new System.Numerics.Vector2(delta, 0)));
            input.PointerDeltaX = delta;
        }
        if (up && _fingerDown)
        {
            _fingerDown = false;
            input.FingersUp.Add(0);
        }
    }
}
