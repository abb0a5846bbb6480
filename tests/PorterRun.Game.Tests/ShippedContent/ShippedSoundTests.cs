using PorterRun.Engine;
using PorterRun.Engine.Audio;

namespace PorterRun.Game.Tests.ShippedContent;

/// <summary>The shipped sounds, checked without listening: each decodes, lasts as long as its use
/// allows, never clips, is not silent where it should sound, starts and ends without a click, and
/// the music loops without a jump.</summary>
public class ShippedSoundTests
{
    public static TheoryData<string> Effects => new(GameSounds.Effects.Select(e => e.Path));
    public static TheoryData<string> Music => new(GameSounds.Music);

    private static (SoundClip Clip, float[] Samples) Read(string path)
    {
        var clip = ShippedRun.Library.Load<SoundClip>(path) ?? throw new Xunit.Sdk.XunitException(path + " is not a sound of the content");
        return (clip, clip.ReadSamples().Select(s => s / 32768f).ToArray());
    }

    private static double DbRms(ReadOnlySpan<float> x)
    {
        double sum = 0;
        foreach (var v in x) sum += v * (double)v;
        return 10 * Math.Log10(Math.Max(sum / Math.Max(1, x.Length), 1e-12));
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void Effect_DecodesShortUnclippedAudibleAndWithoutClicks(string path)
    {
        var (clip, x) = Read(path);

        Assert.Equal((1, 22050), (clip.Channels, clip.SampleRate));
        Assert.InRange(clip.Duration, 0.05, 2.5);
        Assert.InRange(x.Max(Math.Abs), 0.1f, 0.95f);
        double loudness = DbRms(x);
        Assert.True(loudness > -35, $"{path} is too quiet: {loudness:0.0} dB");
        // It sounds at once: a player's action and its sound must not drift apart.
        Assert.True(DbRms(x.AsSpan(0, clip.SampleRate / 20)) > -40, $"{path} starts late");
        Assert.True(Math.Abs(x[0]) < 0.01f && Math.Abs(x[^1]) < 0.01f, $"{path} starts or ends with a click");
    }

    [Theory]
    [MemberData(nameof(Music))]
    public void Music_IsAShortLoopThatNeverFallsSilentOrClipsAndJoinsWithoutAJump(string path)
    {
        var (clip, x) = Read(path);

        Assert.InRange(clip.Duration, 8, 16.5);
        Assert.InRange(x.Max(Math.Abs), 0.3f, 0.95f);
        for (int s = 0; s + clip.SampleRate <= x.Length; s += clip.SampleRate)
            Assert.True(DbRms(x.AsSpan(s, clip.SampleRate)) > -30, $"{path} is near silent in second {s / clip.SampleRate}");
        // The loop: the step from the last sample to the first is no bigger than steps inside it.
        float largestStep = 0;
        for (int i = 1; i < x.Length; i++) largestStep = Math.Max(largestStep, Math.Abs(x[i] - x[i - 1]));
        Assert.True(Math.Abs(x[0] - x[^1]) <= largestStep, $"{path} jumps where it loops");
    }

    [Fact]
    public void EverySoundFileIsOneTheGamePlays()
    {
        var used = GameSounds.Effects.Select(e => e.Path).Concat(GameSounds.Music).ToHashSet();
        var shipped = ShippedRun.Library.EnumeratePaths().Where(p => ShippedRun.Library.Load(p) is SoundClip).ToList();
        Assert.Equal(used.Order(), shipped.Order());
    }
}
