/*
 * Tests the audio service through the backend that records starts, volumes and pauses instead of
 * making sound, and tests the loading of sound files. Worlds get temporary content from
 * TestWav.Folder, with files generated to the length, format or damage that a case needs. The
 * tests call the service, step the world at 60 frames a second so that voices end and fades move,
 * and then read the recording. Faulty files make a direct load throw, while playing a missing or
 * overlong sound only logs a warning.
 */
using PorterRun.Engine.Audio;

namespace PorterRun.Engine.Tests.Audio;

public class AudioServiceTests
{
    /// <summary>
    /// Sets the volumes to full so that recorded levels equal the requested ones, with no volume
    /// curve mixed in.
    /// </summary>
    private static World LoudWorld()
    {
        var world = World.Enter(5);
        world.Audio.Volumes = new AudioVolumes(null) { Master = 100, Effects = 100, Music = 100 };
        return world;
    }

    [Fact]
    public void Play_IsRecordedWithItsFrameVolumeAndPitch()
    {
        using var content = new TestWav.Folder(("Audio/tick", TestWav.Build()));
        using var world = content.In(LoudWorld());
        // Two frames go by first, so that the frame before the start exists and can be checked as
        // empty below.
        world.StepFrame(1 / 60.0);
        world.StepFrame(1 / 60.0);
        long frame = world.Clock.FrameCount;
        world.Audio.Play("Audio/tick", volume: 0.5f, pitch: 1.5f);

        var start = Assert.Single(world.Audio.Recording!.Starts);
        Assert.Equal(("Audio/tick", frame, 0.5f, 1.5f), (start.Path, start.Frame, start.Volume, start.Pitch));
        Assert.Equal(start, Assert.Single(world.Audio.Recording.StartsIn(frame)));
        Assert.Empty(world.Audio.Recording.StartsIn(frame - 1));
    }

    [Fact]
    public void Play_MoreStartsThanVoices_CutsTheOldestAndVoicesEndWithTheClip()
    {
        // 0.1 s clip, three voices.
        using var content = new TestWav.Folder(("Audio/tick", TestWav.Build(frames: 2205)));
        using var world = content.In(LoudWorld());
        world.StepFrame(1 / 60.0);
        // Starts are one frame apart, so the first sound is only 3/60 = 0.05 s into its 0.1 s when
        // the fourth start comes. It is still playing, and its voice 0 has to be cut and reused.
        for (int i = 0; i < 4; i++)
        {
            world.Audio.Play("Audio/tick");
            world.StepFrame(1 / 60.0);
        }

        Assert.Equal([0, 1, 2, 0], world.Audio.Recording!.Starts.Select(s => s.Voice));
        Assert.Equal(AudioService.DefaultVoices, world.Audio.VoicesPlaying("Audio/tick"));
        // Together with the frame stepped after the last start this makes 8/60, about 0.13 s,
        // which is past the clip's end.
        for (int i = 0; i < 7; i++) world.StepFrame(1 / 60.0);
        Assert.Equal(0, world.Audio.VoicesPlaying("Audio/tick"));
    }

    [Fact]
    public void Variation_StaysInRangeAndNeverDrawsOnTheWorldsRandom()
    {
        using var content = new TestWav.Folder(("Audio/tick", TestWav.Build()));
        using var quiet = content.In(World.Enter(9));
        // Both worlds have the same seed and step the same number of frames; only this one plays
        // sounds. Any difference in their random sequences would therefore come from the audio.
        using var seeded = content.In(World.Enter(9));
        seeded.Audio.Volumes = new AudioVolumes(null) { Master = 100, Effects = 100 };
        for (int i = 0; i < 200; i++)
        {
            // Variation is a fraction of the base value: 0.2 on a volume of 0.5 gives 0.4 to 0.6,
            // and 0.1 on a pitch of 1 gives 0.9 to 1.1.
            seeded.Audio.Play("Audio/tick", volume: 0.5f, pitch: 1f, volumeVariation: 0.2f, pitchVariation: 0.1f);
            seeded.StepFrame(1 / 60.0);
            quiet.StepFrame(1 / 60.0);
        }

        var starts = seeded.Audio.Recording!.Starts;
        Assert.All(starts, s => Assert.InRange(s.Pitch, 0.9f, 1.1f));
        Assert.All(starts, s => Assert.InRange(s.Volume, 0.4f, 0.6f));
        Assert.True(starts.Select(s => s.Pitch).Distinct().Count() > 100, "the pitch should vary");
        // The next five draws match only if 200 varied plays took nothing from the world's
        // generator. A draw there would make gameplay depend on sound.
        Assert.Equal(Enumerable.Range(0, 5).Select(_ => quiet.Random.Range(0, 1000)), Enumerable.Range(0, 5).Select(_ => seeded.Random.Range(0, 1000)));
    }

    // The effects volume is in the voice, the master (and mute) in the bus after it.
    [Theory]
    [InlineData(100, 100, false, 1f, 1f)]
    [InlineData(50, 100, false, 1f, 0.1f)]
    [InlineData(100, 90, false, 0.631f, 1f)]
    [InlineData(100, 0, false, 0f, 1f)]
    [InlineData(100, 100, true, 1f, 0f)]
    public void Play_PutsEffectsInTheVoiceAndMasterAndMuteInTheBus(int master, int effects, bool muted, float voice, float bus)
    {
        // The settings are not linear: 50 gives a gain of 0.1, which is 20 dB down, and 90 gives
        // 0.631, about 4 dB down. With effects at 90, a play at 0.8 is therefore recorded at about
        // 0.505.
        using var content = new TestWav.Folder(("Audio/tick", TestWav.Build()));
        using var world = content.In(World.Enter(1));
        world.Audio.Volumes = new AudioVolumes(null) { Master = master, Effects = effects, Muted = muted };
        world.Audio.Play("Audio/tick", volume: 0.8f);

        Assert.Equal(0.8f * voice, Assert.Single(world.Audio.Recording!.Starts).Volume, 3);
        // Headroom scales the bus even at full master volume, so the expected gain is the master's
        // share times that constant.
        Assert.Equal(bus * AudioService.Headroom, world.Audio.Recording.MasterGain, 3);
    }

    [Fact]
    public void PlayMusic_CrossFadesThenStopsTheOldTrack()
    {
        using var content = new TestWav.Folder(("Music/a", TestWav.Build()), ("Music/b", TestWav.Build()));
        using var world = content.In(LoudWorld());
        var rec = world.Audio.Recording!;
        world.Audio.PlayMusic("Music/a", fadeSeconds: 0);
        world.StepFrame(1 / 60.0);
        Assert.Equal(1f, rec.MusicVolumes["Music/a"], 3);

        world.Audio.PlayMusic("Music/b", fadeSeconds: 1f);
        // 30 frames are half of the one-second fade. The range leaves room for the shape of the
        // fade curve, as long as both tracks are clearly heard.
        for (int i = 0; i < 30; i++) world.StepFrame(1 / 60.0);
        Assert.InRange(rec.MusicVolumes["Music/a"], 0.5f, 0.9f);
        Assert.InRange(rec.MusicVolumes["Music/b"], 0.5f, 0.9f);

        // 70 frames in all are about 1.17 s, so the fade is over and the end levels can be
        // compared exactly.
        for (int i = 0; i < 40; i++) world.StepFrame(1 / 60.0);
        Assert.Equal((0f, 1f), (rec.MusicVolumes["Music/a"], rec.MusicVolumes["Music/b"]));
        Assert.Equal("Music/b", rec.PlayingMusic);
        Assert.Equal(["Music/a", "Music/b"], rec.MusicStarts.Select(m => m.Path));

        // Asking for the track that is already playing must not start it again, so the count of
        // starts stays at two.
        world.Audio.PlayMusic("Music/b");
        // The new setting reaches the backend at once; no frame is stepped before the check.
        world.Audio.Volumes.Music = 50;
        Assert.Equal(2, rec.MusicStarts.Count);
        Assert.Equal(AudioVolumes.Curve(50), rec.MusicVolumes["Music/b"], 3);
    }

    [Fact]
    public void BackendSwappedMidCrossFade_GetsTheLevelsTheOldOneHad()
    {
        using var content = new TestWav.Folder(("Music/a", TestWav.Build()), ("Music/b", TestWav.Build()));
        using var world = content.In(LoudWorld());
        // A setting below full makes the recorded levels a product of fade and volume, so a new
        // backend given only the fade would fail the comparison.
        world.Audio.Volumes.Music = 80;
        var old = world.Audio.Recording!;
        world.Audio.PlayMusic("Music/a", fadeSeconds: 0);
        world.StepFrame(1 / 60.0);
        world.Audio.PlayMusic("Music/b", fadeSeconds: 1f);
        for (int i = 0; i < 30; i++) world.StepFrame(1 / 60.0);
        // A copy, so that changes the swap makes to the old backend's dictionary cannot alter the
        // expected values.
        var before = new Dictionary<string, float>(old.MusicVolumes);

        var next = new RecordingAudioBackend();
        // No frame follows the swap, so setting the property must by itself start both tracks and
        // pass on their levels.
        world.Audio.Backend = next;

        Assert.Equal(before, next.MusicVolumes);
        // Sorted because the order in which the tracks are restarted is not part of the rule.
        Assert.Equal(["Music/a", "Music/b"], next.MusicStarts.Select(m => m.Path).Order());
    }

    [Fact]
    public void Paused_HoldsTheBackendAndTheFades()
    {
        using var content = new TestWav.Folder(("Music/a", TestWav.Build()));
        using var world = content.In(LoudWorld());
        world.Audio.PlayMusic("Music/a", fadeSeconds: 1);
        // Paused before the first frame, while the fade is still at 0. Half a second of running
        // fade would have raised the volume by the check below.
        world.Audio.Paused = true;
        for (int i = 0; i < 30; i++) world.StepFrame(1 / 60.0);

        Assert.True(world.Audio.Recording!.Paused);
        Assert.Equal(0f, world.Audio.Recording.MusicVolumes["Music/a"]);
        world.Audio.Paused = false;
        Assert.False(world.Audio.Recording.Paused);
    }

    [Fact]
    public void Play_MissingSound_WarnsOnceAndStaysSilent()
    {
        using var content = new TestWav.Folder();
        using var world = content.In(LoudWorld());
        var warnings = new List<string>();
        using var sink = Log.AddSink(e => { if (e.Level == LogLevel.Warning) warnings.Add(e.Message); });

        world.Audio.Play("Audio/nothing");
        world.Audio.Play("Audio/nothing");
        // Warnings are counted per path: the repeated effect gives one and the missing music a
        // second.
        world.Audio.PlayMusic("Music/nothing");

        Assert.Empty(world.Audio.Recording!.Starts);
        Assert.Equal(2, warnings.Count);
        Assert.Contains("Audio/nothing", warnings[0]);
    }

    [Theory]
    [InlineData("not a riff", "not a RIFF WAVE")]
    [InlineData("8-bit", "only 16-bit integer PCM")]
    [InlineData("float", "only 16-bit integer PCM")]
    [InlineData("3 channels", "3 channels")]
    [InlineData("no data", "no data chunk")]
    [InlineData("cut short", "cut short")]
    [InlineData("empty", "no samples")]
    [InlineData("cut inside its format", "its header is truncated")]
    public void Load_BrokenWav_NamesTheFileAndTheFault(string fault, string message)
    {
        // Each name yields a file with one defect; "empty" takes the default arm, a well-formed
        // file with zero frames. Format 3 is the WAVE tag for floating point, and 28 bytes end
        // partway through the format chunk.
        var bytes = fault switch
        {
            "not a riff" => "hello, world, not audio"u8.ToArray(),
            "8-bit" => TestWav.Build(bits: 8),
            "float" => TestWav.Build(format: 3, bits: 32),
            "3 channels" => TestWav.Build(channels: 3),
            "no data" => TestWav.Build(dataChunk: false),
            "cut short" => TestWav.Build(cutBytes: 100),
            "cut inside its format" => TestWav.Build()[..28],
            _ => TestWav.Build(frames: 0),
        };
        using var content = new TestWav.Folder(("Audio/bad", bytes));

        var ex = Assert.Throws<ContentException>(() => content.Library.Load("Audio/bad"));
        Assert.Contains(message, ex.Message);
        Assert.Contains("bad.wav", ex.Message);
    }

    /// <summary>A data chunk over 2 GB, really there (a sparse file, so the disk is not filled).</summary>
    [Fact]
    public void Load_WavOver2GB_IsRefusedNamingTheFile()
    {
        using var content = new TestWav.Folder();
        var path = Path.Combine(content.Root, "Resources", "Audio", "huge.wav");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Above int.MaxValue (2,147,483,647) but within the unsigned 32-bit size field of a WAV
        // file. The type matters too: GetBytes must write exactly four bytes into the header.
        const uint dataBytes = 2_200_000_000;
        using (var fs = new FileStream(path, FileMode.Create))
        {
            var header = TestWav.Build(frames: 0);
            fs.Write(header);
            // Patches an empty file's header: the RIFF size at offset 4 counts all that follows
            // that field, and the last four bytes hold the size of the data chunk.
            fs.Position = 4;
            fs.Write(BitConverter.GetBytes(36 + dataBytes));
            fs.Position = header.Length - 4;
            fs.Write(BitConverter.GetBytes(dataBytes));
            // Extends the file to the length its header declares; otherwise it would count as cut
            // short and not as too large.
            fs.SetLength(header.Length + dataBytes);
        }

        var ex = Assert.Throws<ContentException>(() => content.Library.Load("Audio/huge"));
        Assert.Contains("huge.wav", ex.Message);
        Assert.Contains("at most 2 GB", ex.Message);
    }

    /// <summary>An effect is read whole, music is streamed: each kind has its longest length,
    /// played up to it and refused past it with one warning naming the file.</summary>
    [Theory]
    [InlineData("Audio/fx", 30.0, true)]
    [InlineData("Audio/fx", 30.5, false)]
    [InlineData("Music/track", 600.0, true)]
    [InlineData("Music/track", 600.5, false)]
    public void Play_SoundPastItsLongestLength_WarnsOnceNamingTheFile_AndStaysSilent(string path, double seconds, bool plays)
    {
        // At this rate the half-second cases are whole frame counts, such as 30.5 × 8000 =
        // 244,000, and the long files stay small.
        const int rate = 8000;
        var bytes = path.StartsWith("Music/", StringComparison.Ordinal)
            ? TestWav.BuildOgg(rate: rate, channels: 1, frames: (long)(seconds * rate))
            : TestWav.Build(rate: rate, frames: (int)(seconds * rate));
        // A name without an extension is stored as .wav, so the Ogg music needs its own extension
        // added.
        using var content = new TestWav.Folder((path + (path.StartsWith("Music/", StringComparison.Ordinal) ? ".ogg" : ""), bytes));
        using var world = content.In(LoudWorld());
        var warnings = new List<string>();
        using var sink = Log.AddSink(e => { if (e.Level == LogLevel.Warning) warnings.Add(e.Message); });

        // The second round checks that the warning is not repeated.
        for (int i = 0; i < 2; i++)
        {
            if (path.StartsWith("Music/", StringComparison.Ordinal)) world.Audio.PlayMusic(path, fadeSeconds: 0);
            else world.Audio.Play(path);
            world.StepFrame(1 / 60.0);
        }

        var rec = world.Audio.Recording!;
        int started = rec.Starts.Count + rec.MusicStarts.Count;
        if (plays)
        {
            // Not an exact count, because a repeated effect starts again while a track that is
            // already playing does not.
            Assert.True(started > 0, $"{path} of {seconds} s did not play");
            Assert.Empty(warnings);
        }
        else
        {
            Assert.Equal(0, started);
            var warning = Assert.Single(warnings);
            // Loading the overlong clip works, so the limit applies to playing it and not to
            // reading its header.
            Assert.Contains(Path.GetFileName(content.Library.Load<SoundClip>(path)!.FilePath), warning);
        }
    }

    [Fact]
    public void Load_Wav_ReadsFormatAndLengthFromTheHeader()
    {
        using var content = new TestWav.Folder(("Audio/two", TestWav.Build(rate: 44100, channels: 2, frames: 44100)));
        var clip = content.Library.Load<SoundClip>("Audio/two")!;

        // FrameCount is per channel, so 44100 frames at 44100 Hz last one second, while the
        // samples come to 44100 × 2 = 88200.
        Assert.Equal((44100, 2, 44100, 1.0), (clip.SampleRate, clip.Channels, clip.FrameCount, clip.Duration));
        Assert.Equal(88200, clip.ReadSamples().Length);
    }
}
