using PorterRun.Desktop.Audio;

namespace PorterRun.Game.Tests.Desktop;

/// <summary>The gains the device's thread runs on each stream and voice, called as Raylib calls
/// them: through their native entry points.</summary>
public class StreamGainTests
{
    [Fact]
    public unsafe void AsManyGainsAsThereAreStreams_EachGlidesToItsOwnVolumeThroughItsOwnEntryPoint()
    {
        // More than any fixed set of slots: a voice of every sound and every music track has one.
        const int count = 40, frames = 1000;
        var gains = Enumerable.Range(0, count).Select(_ => new StreamGain(48000, 2, 0f)).ToArray();
        for (int i = 0; i < count; i++) gains[i].Ramp.Target = (i + 1) / (float)count;
        var buffers = new float[count][];
        for (int i = 0; i < count; i++)
        {
            buffers[i] = Enumerable.Repeat(1f, frames * 2).ToArray();
            fixed (float* b = buffers[i]) gains[i].Pointer(b, frames);
        }

        Assert.Equal(count, gains.Select(g => (nint)g.Pointer).Distinct().Count());
        for (int i = 0; i < count; i++)
        {
            float target = (i + 1) / (float)count;
            Assert.True(buffers[i][0] < target / 100, $"stream {i} stepped to {buffers[i][0]}");
            Assert.Equal(target, buffers[i][^1]);
            Assert.Equal(buffers[i][^2], buffers[i][^1]);
        }
    }
}
