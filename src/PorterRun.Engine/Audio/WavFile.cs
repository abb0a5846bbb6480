/*
 * Walks the chunks of a WAVE stream to find the sample format and where the samples lie, and loads
 * them only on request. Both header readers end in ReadChunks, which returns at the first data
 * chunk without reading its samples; Read then uses that header to fetch and convert them. No
 * state is kept between calls. A stream passed in must be seekable and stand at its RIFF tag, and
 * it is left open.
 */
using System.Buffers.Binary;

namespace PorterRun.Engine.Audio;

/// <summary>
/// Reads the one sound format the game ships: RIFF WAVE, integer PCM, 16 bits, one or two
/// channels. Anything else is refused with a message that says what the file is instead.
/// </summary>
public static class WavFile
{
    /// <summary>
    /// DataOffset is an absolute stream position, and DataBytes covers whole frames only, so it can
    /// be smaller than the size the chunk states.
    /// </summary>
    public readonly record struct Header(int SampleRate, int Channels, int FrameCount, long DataOffset, int DataBytes);

    public sealed record Contents(Header Header, short[] Samples);

    public static Header ReadHeader(string path)
    {
        using var fs = File.OpenRead(path);
        return ReadHeader(fs);
    }

    public static Contents Read(string path)
    {
        using var fs = File.OpenRead(path);
        var h = ReadHeader(fs);
        fs.Position = h.DataOffset;
        var bytes = new byte[h.DataBytes];
        fs.ReadExactly(bytes);
        var samples = new short[h.DataBytes / 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(i * 2));
        return new Contents(h, samples);
    }

    public static Header ReadHeader(Stream s)
    {
        // ReadExactly on a format chunk that ends early is what throws here; callers then see the
        // same exception type as for other bad content.
        try { return ReadChunks(s); }
        catch (EndOfStreamException) { throw new InvalidDataException("its header is truncated"); }
    }

    private static Header ReadChunks(Stream s)
    {
        Span<byte> b = stackalloc byte[12];
        if (s.Read(b) != 12 || !b[..4].SequenceEqual("RIFF"u8) || !b[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("it is not a RIFF WAVE file");
        int rate = 0, channels = 0, bits = 0, format = 0;
        bool haveFormat = false;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> f = stackalloc byte[16];
        while (s.Read(chunk) == 8)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            long body = s.Position;
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new InvalidDataException("its format chunk is too short");
                s.ReadExactly(f);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                haveFormat = true;
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new InvalidDataException("its data comes before its format");
                if (format != 1 || bits != 16) throw new InvalidDataException($"it is format {format} with {bits} bits: only 16-bit integer PCM is played");
                if (channels is < 1 or > 2) throw new InvalidDataException($"it has {channels} channels: one or two are played");
                if (rate is < 8000 or > 192000) throw new InvalidDataException($"its sample rate {rate} is out of range");
                if (body + size > s.Length) throw new InvalidDataException("it is cut short: the data chunk runs past the end");
                if (size > int.MaxValue) throw new InvalidDataException($"its data is {size >> 20} MB: a sound holds at most 2 GB");
                // Division drops a trailing partial frame: 10 bytes of stereo give 10 / 4 = 2
                // frames, and DataBytes becomes 8.
                int frames = (int)(size / (uint)(2 * channels));
                if (frames == 0) throw new InvalidDataException("it holds no samples");
                return new Header(rate, channels, frames, body, (int)(frames * 2 * channels));
            }
            // Chunks are padded to an even length: a 5-byte body at 20 puts the next chunk at 26.
            // Seeking from the body's start also skips format bytes beyond the 16 read.
            s.Position = body + size + (size & 1);
        }
        throw new InvalidDataException(haveFormat ? "it has no data chunk" : "it has no format chunk");
    }
}
