using System.Numerics;
using PorterRun.Engine;
using PorterRun.Engine.Audio;
using Raylib_cs;

namespace PorterRun.Desktop.Window;

// The window's sound: the device (opened on first use) and pausing it with the game. (M, mute, is
// bound among the host keys by the app.)
public sealed partial class WindowHost
{
    private RaylibAudio? _audio;

    /// <summary>The audio device's backend for a world (<see cref="AudioService.Backend"/>); a
    /// silent one, announced in one line, when there is no output device.</summary>
    public IAudioBackend AudioOutput => _audio ??= RaylibAudio.Open();

    // Sound holds whenever the game does: the pause overlay, or a hidden window in live play
    // (where hiding stops game time too). Fixed-frame runs keep going while hidden, and so does their sound.
    private void SyncAudio(World world)
    {
        world.Audio.Paused = _paused || (!_visible && !_options.FixedFrameTime);
        // Setting the music by ear: it plays on under the menu while its row is focused.
        world.Audio.MusicThroughPause = _paused && _visible && _menu.FocusedVolume?.Key == AudioVolumes.MusicKey;
    }

    private void CloseAudio()
    {
        _audio?.Dispose();
        _audio = null;
    }

    private static readonly Raylib_cs.Color MuteBox = new((byte)20, (byte)28, (byte)44, (byte)170);

    /// <summary>While muted, a small note in the bottom corner says so and how to undo it, so
    /// silence is never mistaken for a fault. It stands above the bottom line, which holds the
    /// steering hint before the first touch.</summary>
    private void DrawMuteNote(World world, float s)
    {
        if (!world.Audio.Volumes.Muted) return;
        const string text = "Sound off  (M)";
        float size = 34 * s, pad = 14 * s, hintLine = 90 * s;
        var m = Raylib.MeasureTextEx(_fonts.Default, text, size, 0);
        var box = new Rectangle(_viewport.X + _viewport.Width - m.X - 3 * pad, _viewport.Y + _viewport.Height - m.Y - 3 * pad - hintLine, m.X + 2 * pad, m.Y + pad);
        Raylib.DrawRectangleRounded(box, 0.5f, 8, MuteBox);
        Raylib.DrawTextEx(_fonts.Default, text, new Vector2(box.X + pad, box.Y + pad / 2), size, 0, Raylib_cs.Color.White);
    }
}
