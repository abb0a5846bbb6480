using PorterRun.Engine.Audio;

namespace PorterRun.Game.Tests.Services;

/// <summary>Every sound of the game as a clip of a known length, for content built in code: the
/// recording stand-in never reads the samples, only what starts when.</summary>
internal static class TestSounds
{
    public const double Seconds = 0.3;

    public static void Install(Dictionary<string, object> content)
    {
        foreach (var path in GameSounds.EffectFiles) content[path] = Clip(path);
        foreach (var path in GameSounds.Music) content[path] = Clip(path);
    }

    private static SoundClip Clip(string path) =>
        new() { Name = path[(path.LastIndexOf('/') + 1)..], Path = path, SampleRate = 22050, Channels = 1, FrameCount = (int)(22050 * Seconds) };
}
