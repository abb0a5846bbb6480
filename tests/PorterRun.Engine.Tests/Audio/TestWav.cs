using System.Text;

namespace PorterRun.Engine.Tests.Audio;

/// <summary>Writes small WAV files for the audio tests, well-formed or damaged on purpose.</summary>
internal static class TestWav
{
    public static byte[] Build(int rate = 22050, int channels = 1, int bits = 16, int format = 1, int frames = 2205, bool dataChunk = true, int cutBytes = 0)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.ASCII, leaveOpen: true);
        // Multiplied before dividing: 2205 frames × 1 channel × 16 bits / 8 = 4410 bytes.
        int dataBytes = frames * channels * bits / 8;
        // The RIFF size leaves out its own 8-byte prefix, so the 44 header bytes count as 36.
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)format); w.Write((short)channels);
        w.Write(rate); w.Write(rate * channels * bits / 8); w.Write((short)(channels * bits / 8)); w.Write((short)bits);
        if (dataChunk)
        {
            w.Write("data"u8); w.Write(dataBytes);
            for (int i = 0; i < dataBytes / 2; i++) w.Write((short)(8000 * Math.Sin(i * 0.1)));
        }
        w.Flush();
        var bytes = ms.ToArray();
        // Cutting the end leaves the sizes in the header untouched, so they promise more data than
        // the file holds.
        return bytes[..(bytes.Length - cutBytes)];
    }

    /// <summary>The pages an Ogg Vorbis file begins and ends with (the identification header,
    /// the last page's granule position), without audio: all the engine reads of one.</summary>
    public static byte[] BuildOgg(int rate = 44100, int channels = 2, long frames = 441000, string fault = "")
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.ASCII, leaveOpen: true);
        void Page(long granule, byte[] body)
        {
            w.Write(fault == "not ogg" ? "RIFF"u8 : "OggS"u8); w.Write((byte)0); w.Write((byte)0); w.Write(granule);
            w.Write(1); w.Write(0); w.Write(0); w.Write((byte)1); w.Write((byte)body.Length); w.Write(body);
        }
        var id = new byte[30];
        id[0] = 1;
        (fault == "not vorbis" ? "theora"u8 : "vorbis"u8).CopyTo(id.AsSpan(1));
        id[11] = (byte)channels;
        BitConverter.GetBytes(rate).CopyTo(id, 12);
        Page(0, id);
        Page(frames, new byte[40]);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>A content folder with the given sound files (path → bytes) installed as the
    /// content source until disposed.</summary>
    public sealed class Folder : IDisposable
    {
        /// <summary>
        /// The GUID gives each instance its own directory, so tests running in parallel do not
        /// share files.
        /// </summary>
        public string Root { get; } = Path.Combine(Path.GetTempPath(), "porterrun-audio-" + Guid.NewGuid().ToString("N"));
        public ContentLibrary Library { get; }

        public Folder(params (string path, byte[] bytes)[] files)
        {
            foreach (var (path, bytes) in files)
            {
                var full = Path.Combine(Root, "Resources", Path.HasExtension(path) ? path : path + ".wav");
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                File.WriteAllBytes(full, bytes);
            }
            Directory.CreateDirectory(Path.Combine(Root, "Resources"));
            Library = new ContentLibrary(Root);
        }

        /// <summary>Makes this folder <paramref name="world"/>'s content source.</summary>
        public World In(World world)
        {
            world.ContentSource = Library;
            // Returns the same world for chaining; disposing of it remains the caller's job.
            return world;
        }

        public void Dispose()
        {
            // A failed clean-up with an IOException must not turn a passing test into a failing
            // one.
            try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
        }
    }
}
