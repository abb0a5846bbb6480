/*
 * Feeds hand-built input frames to InputRecorder.Capture, joins the recorder's Lines into a script
 * and parses it back. One test replays the script through ScriptedInput and compares it with the
 * frames frame by frame; the other checks how clicks are written, with or without a name from
 * ClickTarget.
 */
using System.Numerics;
using PorterRun.App;
using PorterRun.Engine;

namespace PorterRun.Game.Tests.App;

public sealed class InputRecorderTests
{
    /// <summary>
    /// A null fingerDx means no finger at all, while 0 means a finger held still; the recording has
    /// to keep the two apart.
    /// </summary>
    private static InputState Frame(float? fingerDx = null, bool up = false, Vector2? click = null, string? key = null)
    {
        var s = new InputState();
        if (fingerDx is float dx)
        {
            s.Fingers.Add(new FingerSample(0, new Vector2(540, 1400), new Vector2(dx, 0)));
            s.PointerDeltaX = dx;
        }
        if (up) s.FingersUp.Add(0);
        if (click is Vector2 c) s.PointerClicks.Add(c);
        if (key is not null) s.KeysPressed.Add(key);
        return s;
    }

    [Fact]
    public void Recording_ReplaysAsTheSameFingerInput()
    {
        // Two separate presses with a key between them, including still frames during a hold, so
        // the replay must carry a held finger over and drop it after each lift.
        var frames = new[]
        {
            Frame(), Frame(0f), Frame(12.5f), Frame(0f), Frame(-3.25f), Frame(up: true),
            Frame(key: "Space"), Frame(7f), Frame(up: true), Frame(),
        };
        var recorder = new InputRecorder();
        using var world = World.Enter(1);
        for (int f = 0; f < frames.Length; f++) recorder.Capture(f, frames[f], world);

        var replay = new ScriptedInput(InputScript.Parse(string.Join('\n', recorder.Lines)));
        // One state is reused for the whole replay, so anything Fill failed to clear would show up
        // in the next frame's comparison.
        var state = new InputState();
        for (int f = 0; f < frames.Length; f++)
        {
            replay.Fill(state, f);
            Assert.Equal(frames[f].Fingers.Select(x => x.ScreenDelta.X), state.Fingers.Select(x => x.ScreenDelta.X));
            Assert.Equal(frames[f].PointerDeltaX, state.PointerDeltaX);
            Assert.Equal(frames[f].FingersUp, state.FingersUp);
            Assert.Equal(frames[f].KeysPressed, state.KeysPressed);
        }
    }

    [Fact]
    public void Clicks_AreNamedThroughTheClickTarget_OrKeptAsComments()
    {
        using var world = World.Enter(1);
        var recorder = new InputRecorder { ClickTarget = (_, p) => p.Y > 1000 ? "ThreeButton" : null };
        recorder.Capture(40, Frame(click: new Vector2(540, 1500)), world);
        recorder.Capture(41, Frame(click: new Vector2(540, 200)), world);

        var script = InputScript.Parse(string.Join('\n', recorder.Lines));
        // The click at y 1500 gets a name and becomes an event; the one at y 200 gets null, and
        // its line is skipped by the parser as a comment.
        Assert.Equal([new InputEvent(40, InputEventKind.Click, 0, "ThreeButton")], script.Events);
        Assert.Contains(recorder.Lines, l => l.StartsWith("# 41 click at 540,200", StringComparison.Ordinal));
    }
}
