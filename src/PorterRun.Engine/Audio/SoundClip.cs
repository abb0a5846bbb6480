namespace PorterRun.Engine.Audio;

/// <summary>
/// A sound file of the content folder: a sound effect (16-bit PCM WAV) or a music track (Ogg
/// Vorbis, or WAV): its format and length. A WAV's samples are read only when a player asks for
/// them (<see cref="ReadSamples"/>), so loading content stays quick; music is streamed from
/// <see cref="FilePath"/> by the device instead.
/// </summary>
public sealed class SoundClip : Asset
{
    /// <summary>Absolute path of the file.</summary>
    public string FilePath { get; init; } = "";
    public int SampleRate { get; init; }
    public int Channels { get; init; }
    /// <summary>Sample frames (one sample per channel each).</summary>
    public int FrameCount { get; init; }
    /// <summary>Length in seconds.</summary>
    public double Duration => SampleRate > 0 ? (double)FrameCount / SampleRate : 0;

    /// <summary>Compressed (Ogg Vorbis): streamed by the device, never read whole here.</summary>
    public bool IsCompressed { get; init; }

    /// <summary>The interleaved 16-bit samples of a WAV (reads the file).</summary>
    public short[] ReadSamples() => IsCompressed
        ? throw new InvalidOperationException($"{Path} is Ogg Vorbis: it is streamed, not read whole")
        : WavFile.Read(FilePath).Samples;

    /// <summary>A clip described by the header of <paramref name="filePath"/>; throws
    /// <see cref="InvalidDataException"/> naming what is wrong when it is not a WAV or Ogg Vorbis file we play.</summary>
    public static SoundClip FromFile(string filePath, string contentPath = "")
    {
        var name = contentPath.Length > 0 ? contentPath[(contentPath.LastIndexOf('/') + 1)..] : System.IO.Path.GetFileNameWithoutExtension(filePath);
        if (filePath.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase))
        {
            var o = OggFile.ReadHeader(filePath);
            return new SoundClip
            {
                Name = name, Path = contentPath, FilePath = filePath, IsCompressed = true,
                SampleRate = o.SampleRate, Channels = o.Channels, FrameCount = (int)Math.Min(int.MaxValue, o.FrameCount),
            };
        }
        var h = WavFile.ReadHeader(filePath);
        return new SoundClip
        {
            Name = name,
            Path = contentPath,
            FilePath = filePath,
            SampleRate = h.SampleRate,
            Channels = h.Channels,
            FrameCount = h.FrameCount,
        };
    }
}
