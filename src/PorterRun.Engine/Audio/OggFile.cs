using System.Buffers.Binary;

namespace PorterRun.Engine.Audio;

/// <summary>
/// Reads what the game needs of an Ogg Vorbis file without decoding it (the device decodes music
/// as it streams): channels and rate from the identification header, the length from the
/// position of the last page. Anything else is refused with a message that says what is wrong.
/// </summary>
public static class OggFile
{
    public readonly record struct Header(int SampleRate, int Channels, long FrameCount);

    public static Header ReadHeader(string path)
    {
        using var fs = File.OpenRead(path);
        return ReadHeader(fs);
    }

    public static Header ReadHeader(Stream s)
    {
        Span<byte> page = stackalloc byte[27];
        if (s.Read(page) != 27 || !page[..4].SequenceEqual("OggS"u8))
            throw new InvalidDataException("it is not an Ogg file");
        int segments = page[26];
        Span<byte> table = stackalloc byte[255];
        if (s.Read(table[..segments]) != segments) throw new InvalidDataException("it is cut short in its first page");
        Span<byte> id = stackalloc byte[16];
        if (s.Read(id) != 16 || id[0] != 1 || !id[1..7].SequenceEqual("vorbis"u8))
            throw new InvalidDataException("its first packet is not a Vorbis identification header");
        int channels = id[11];
        int rate = BinaryPrimitives.ReadInt32LittleEndian(id[12..]);
        if (channels is < 1 or > 2) throw new InvalidDataException($"it has {channels} channels: one or two are played");
        if (rate is < 8000 or > 192000) throw new InvalidDataException($"its sample rate {rate} is out of range");

        // The last page's granule position is the stream's length in sample frames.
        int tail = (int)Math.Min(s.Length, 65536);
        var buf = new byte[tail];
        s.Position = s.Length - tail;
        s.ReadExactly(buf);
        for (int i = tail - 27; i >= 0; i--)
        {
            if (!buf.AsSpan(i, 4).SequenceEqual("OggS"u8)) continue;
            long frames = BinaryPrimitives.ReadInt64LittleEndian(buf.AsSpan(i + 6));
            if (frames <= 0) throw new InvalidDataException("it holds no samples");
            return new Header(rate, channels, frames);
        }
        throw new InvalidDataException("it is cut short: no last page");
    }
}
