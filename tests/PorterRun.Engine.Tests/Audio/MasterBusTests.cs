using PorterRun.Engine.Audio;

namespace PorterRun.Engine.Tests.Audio;

public class MasterBusTests
{
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(2.5f, MasterBus.Ceiling)]
    public void Limiter_NeverLetsASamplePastTheCeilingAndLeavesQuietSoundAlone(float amplitude, float loudest)
    {
        var bus = new MasterBus(48000, 2);
        var x = new float[48000 * 2];
        for (int i = 0; i < x.Length; i++) x[i] = amplitude * MathF.Sin(i / 2 * 0.05f);

        bus.Process(x);

        Assert.True(x.Max(MathF.Abs) <= MasterBus.Ceiling + 1e-6f);
        Assert.Equal(loudest, x[^2000..].Max(MathF.Abs), 2);
    }

    [Fact]
    public void Limiter_LetsGoAfterALoudMoment()
    {
        var bus = new MasterBus(48000, 1);
        var loud = Enumerable.Repeat(3f, 480).ToArray();
        bus.Process(loud);
        var after = Enumerable.Repeat(0.5f, 48000).ToArray();
        bus.Process(after);

        Assert.True(after[0] < 0.3f);
        Assert.Equal(0.5f, after[^1], 3);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(0.2f, 0.8f)]
    public void Ramp_ReachesEachTargetInRampSecondsInEvenSteps(float from, float to)
    {
        var ramp = new GainRamp(48000, from) { Target = to };
        var g = Enumerable.Range(0, 1000).Select(_ => ramp.Next()).ToArray();

        int reached = Array.FindIndex(g, v => v == to);
        Assert.InRange(reached, (int)(MasterBus.RampSeconds * 48000) - 2, (int)(MasterBus.RampSeconds * 48000) + 1);
        Assert.All(g.Zip(g.Skip(1)), p => Assert.True(Math.Abs(p.Second - p.First) <= Math.Abs(to - from) / 380));
    }

    [Theory]
    [InlineData("", 44100, 2, 441000, null)]
    [InlineData("mono", 22050, 1, 1000, null)]
    [InlineData("not ogg", 44100, 2, 1, "not an Ogg file")]
    [InlineData("not vorbis", 44100, 2, 1, "not a Vorbis")]
    [InlineData("3 channels", 44100, 3, 1, "3 channels")]
    [InlineData("empty", 44100, 2, 0, "no samples")]
    public void Load_Ogg_ReadsFormatAndLengthOrNamesTheFault(string fault, int rate, int channels, long frames, string? message)
    {
        using var content = new TestWav.Folder(("Music/tune.ogg", TestWav.BuildOgg(rate, channels, frames, fault)));
        if (message is not null)
        {
            var ex = Assert.Throws<ContentException>(() => content.Library.Load("Music/tune"));
            Assert.Contains(message, ex.Message);
            Assert.Contains("tune.ogg", ex.Message);
            return;
        }
        var clip = content.Library.Load<SoundClip>("Music/tune")!;
        Assert.Equal((rate, channels, (int)frames, true), (clip.SampleRate, clip.Channels, clip.FrameCount, clip.IsCompressed));
        Assert.Throws<InvalidOperationException>(() => clip.ReadSamples());
    }
}
