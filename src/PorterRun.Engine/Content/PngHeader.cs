using System.Buffers.Binary;

namespace PorterRun.Engine.Content;

/// <summary>Reads a PNG's size from its header (signature, then the IHDR chunk) without decoding
/// any pixels: loading only needs the size, the window host decodes the image.</summary>
internal static class PngHeader
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Width and height in pixels; throws <see cref="FormatException"/> for anything that is not a PNG.</summary>
    public static (int width, int height) ReadSize(string path)
    {
        Span<byte> head = stackalloc byte[24];
        using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1))
        {
            int read = 0;
            while (read < head.Length)
            {
                int n = stream.Read(head[read..]);
                if (n == 0) throw new FormatException("not a PNG: the file ends before its header");
                read += n;
            }
        }
        if (!head[..8].SequenceEqual(Signature)) throw new FormatException("not a PNG: wrong signature");
        if (!head[12..16].SequenceEqual("IHDR"u8)) throw new FormatException("not a PNG: no IHDR chunk first");
        uint width = BinaryPrimitives.ReadUInt32BigEndian(head[16..20]);
        uint height = BinaryPrimitives.ReadUInt32BigEndian(head[20..24]);
        if (width == 0 || height == 0 || width > int.MaxValue || height > int.MaxValue)
            throw new FormatException($"not a PNG: impossible size {width} × {height}");
        return ((int)width, (int)height);
    }
}
