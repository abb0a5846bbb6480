/*
 * Drives the last stage of the sound output with plain sample arrays, so no audio device is
 * needed. MasterBus is fed loud and quiet signals to test its limiter, and GainRamp is stepped
 * singly or block by block to test that gain changes glide. The final test loads generated Ogg
 * files and checks either the clip's format or the error text.
 */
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
        // The integer division gives both channels of a frame the same sine value.
        for (int i = 0; i < x.Length; i++) x[i] = amplitude * MathF.Sin(i / 2 * 0.05f);

        bus.Process(x);

        Assert.True(x.Max(MathF.Abs) <= MasterBus.Ceiling + 1e-6f);
        // The last 2000 samples are 1000 frames, about eight sine periods, so they are sure to
        // hold a peak once the limiter has settled.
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

        // The gain pulled down by the loud block must carry over into the next call: 0.5 in has to
        // come out below 0.3, then recover within the second.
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

        // Exact equality is deliberate: the ramp must land on its target, not merely come near it.
        // A miss gives -1, which fails the range check.
        int reached = Array.FindIndex(g, v => v == to);
        Assert.InRange(reached, (int)(MasterBus.RampSeconds * 48000) - 2, (int)(MasterBus.RampSeconds * 48000) + 1);
        Assert.All(g.Zip(g.Skip(1)), p => Assert.True(Math.Abs(p.Second - p.First) <= Math.Abs(to - from) / 380));
    }

    [Theory]
    [InlineData(0.5f, 0.1f, 480)]
    [InlineData(0.1f, 0.8f, 256)]
    [InlineData(0.6f, 0f, 1024)]
    public void Apply_GlidesAVoiceThatPlaysToANewVolumeAcrossDeviceBlocks(float from, float to, int block)
    {
        // A stereo voice of constant samples, mixed block by block as a device does; the game's
        // thread changes the volume between two blocks.
        var ramp = new GainRamp(48000, from);
        var output = new List<float>();
        for (int b = 0; b < 4; b++)
        {
            // Block 0 plays wholly at the old volume, so the glide has to begin at the first frame
            // of block 1.
            if (b == 1) ramp.Target = to;
            var x = Enumerable.Repeat(1f, block * 2).ToArray();
            ramp.Apply(x, 2);
            output.AddRange(x);
        }
        var left = output.Where((_, i) => i % 2 == 0).ToArray();
        var right = output.Where((_, i) => i % 2 == 1).ToArray();

        Assert.Equal(left, right);
        Assert.Equal(from, left[block - 1]);
        int frames = (int)(MasterBus.RampSeconds * 48000);
        // Counts from the change rather than from the start. With blocks of 256, 768 frames remain
        // for the glide, which must continue across calls to Apply.
        int reached = Array.FindIndex(left, v => v == to) - block;
        Assert.InRange(reached, frames - 2, frames + 1);
        float largestStep = left.Zip(left.Skip(1), (a, c) => Math.Abs(c - a)).Max();
        Assert.True(largestStep <= Math.Abs(to - from) / frames * 1.01f, $"stepped by {largestStep}");
    }

    [Fact]
    public void JumpTo_StartsAtTheNewLevelAtOnce_AndLaterChangesGlideAgain()
    {
        var ramp = new GainRamp(48000, 0.2f);
        ramp.JumpTo(0.9f);
        Assert.Equal(0.9f, ramp.Next());

        ramp.Target = 0.5f;
        float next = ramp.Next();
        Assert.True(next < 0.9f && next > 0.88f, $"{next}");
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
        // Only "not ogg" and "not vorbis" alter the bytes BuildOgg writes. The other names are
        // labels, and their cases come from the channel and frame counts.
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
