/*
 * Decodes a PNG file in three stages. Read walks the chunks, taking the size and format from IHDR
 * and gathering the IDAT data, then inflates that data in one go. Unfilter undoes the per-row
 * prediction, with Paeth as its helper, and widens the pixels to four bytes. The indexer then
 * serves the finished array, which does not change after construction.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace PorterRun.Game.Tests.Desktop;

/// <summary>Reads an 8-bit RGB or RGBA PNG (what the window's screenshots are) into RGBA pixels,
/// so tests can look at a screenshot without any image library.</summary>
internal sealed class PngPixels
{
    public int Width { get; }
    public int Height { get; }
    private readonly byte[] _rgba;

    private PngPixels(int width, int height, byte[] rgba) { Width = width; Height = height; _rgba = rgba; }

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        // Rows are stored top to bottom with no gaps, so x must stay below Width: x = Width on row
        // 0 would address the first pixel of row 1.
        get { int k = (y * Width + x) * 4; return (_rgba[k], _rgba[k + 1], _rgba[k + 2], _rgba[k + 3]); }
    }

    public static PngPixels Read(string path)
    {
        var data = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (!data.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException($"{path} is not a PNG");
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        for (int at = 8; at + 8 <= data.Length;)
        {
            // A chunk is a big-endian length, a four-letter type, the data and a four-byte
            // checksum, which is skipped unchecked.
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(data, at + 4, 4);
            var body = data.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                // Byte 8 is the bit depth, byte 9 the colour type and byte 12 the interlace
                // method.
                if (body[8] != 8 || body[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced PNGs are read here");
                channels = body[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"colour type {body[9]} is not read here") };
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // The 12 covers length, type and checksum: IHDR with its 13 data bytes takes the
            // position from 8 to 33.
            at += 12 + length;
        }
        // Writing left the position at the end, where the inflater would find nothing to read. The
        // chunks are joined first because together they form one zlib stream.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        return new PngPixels(width, height, Unfilter(raw.ToArray(), width, height, channels));
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        int stride = width * channels;
        var rows = new byte[height * stride];
        for (int y = 0; y < height; y++)
        {
            // Each inflated row has one filter byte before its pixels, hence stride + 1 in raw but
            // stride in rows.
            int filter = raw[y * (stride + 1)];
            for (int i = 0; i < stride; i++)
            {
                int x = raw[y * (stride + 1) + 1 + i];
                // The neighbours are the same channel to the left, above and above left, counted
                // as 0 outside the image. They come from rows already restored, so the loops must
                // run top to bottom and left to right.
                int a = i >= channels ? rows[y * stride + i - channels] : 0;
                int b = y > 0 ? rows[(y - 1) * stride + i] : 0;
                int c = i >= channels && y > 0 ? rows[(y - 1) * stride + i - channels] : 0;
                // The cast keeps the low eight bits, as the filters count modulo 256: 250 + 10
                // gives 4.
                rows[y * stride + i] = (byte)(filter switch
                {
                    0 => x,
                    1 => x + a,
                    2 => x + b,
                    3 => x + (a + b) / 2,
                    4 => x + Paeth(a, b, c),
                    _ => throw new InvalidDataException($"unknown PNG filter {filter}"),
                });
            }
        }
        var rgba = new byte[width * height * 4];
        for (int p = 0; p < width * height; p++)
        {
            rgba[p * 4] = rows[p * channels];
            rgba[p * 4 + 1] = rows[p * channels + 1];
            rgba[p * 4 + 2] = rows[p * channels + 2];
            rgba[p * 4 + 3] = channels == 4 ? rows[p * channels + 3] : (byte)255;
        }
        return rgba;
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, with ties going to a, then b. For a = 10, b =
        // 20, c = 12 the estimate is 18, the distances are 8, 2 and 6, and b is returned.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
