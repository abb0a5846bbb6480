using PorterRun.Engine;
using PorterRun.Engine.Audio;

namespace PorterRun.Rendering;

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
    }

    private void CloseAudio()
    {
        _audio?.Dispose();
        _audio = null;
    }
}
