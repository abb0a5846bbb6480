namespace PorterRun.Engine.Audio;

/// <summary>
/// A sound file of the content folder (16-bit PCM WAV): its format and length. The samples are
/// read only when a player asks for them (<see cref="ReadSamples"/>), so loading content stays
/// quick and music is streamed from <see cref="FilePath"/> instead.
/// </summary>
public sealed class SoundClip : Asset
{
    /// <summary>Absolute path of the WAV file.</summary>
    public string FilePath { get; init; } = "";
    public int SampleRate { get; init; }
    public int Channels { get; init; }
    /// <summary>Sample frames (one sample per channel each).</summary>
    public int FrameCount { get; init; }
    /// <summary>Length in seconds.</summary>
    public double Duration => SampleRate > 0 ? (double)FrameCount / SampleRate : 0;

    /// <summary>The interleaved 16-bit samples (reads the file).</summary>
    public short[] ReadSamples() => WavFile.Read(FilePath).Samples;

    /// <summary>A clip described by the header of <paramref name="filePath"/>; throws
    /// <see cref="InvalidDataException"/> naming what is wrong when it is not a WAV we play.</summary>
    public static SoundClip FromFile(string filePath, string contentPath = "")
    {
        var h = WavFile.ReadHeader(filePath);
        return new SoundClip
        {
            Name = contentPath.Length > 0 ? contentPath[(contentPath.LastIndexOf('/') + 1)..] : System.IO.Path.GetFileNameWithoutExtension(filePath),
            Path = contentPath,
            FilePath = filePath,
            SampleRate = h.SampleRate,
            Channels = h.Channels,
            FrameCount = h.FrameCount,
        };
    }
}
