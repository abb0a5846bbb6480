using System.Collections.Concurrent;
using PorterRun.Engine;
using PorterRun.Engine.Audio;
using Raylib_cs;

namespace PorterRun.Game.Tests.ShippedContent;

/// <summary>The shipped sounds and the mix they make, checked without listening: each effect
/// decodes, lasts as long as its use allows, never clips, starts at once and without a click; the
/// feedback a player must hear stands at least 6 dB over every run track at default volumes, on
/// headphones and through a laptop speaker; every music track loops without a seam; the loudest
/// stack of one frame does not clip at full volume.</summary>
public class ShippedSoundTests
{
    /// <summary>Feedback that must cut through the music (pick-ups, losses,
    /// the log's warning, hand hits, deaths).</summary>
    private static readonly string[] MustCutThrough =
    [
        GameSounds.PickUp, GameSounds.PickUp + "_2", GameSounds.PickUp + "_3", GameSounds.Lose, GameSounds.Shed,
        GameSounds.LogCreak, GameSounds.HandBarrier, GameSounds.HandCutter, GameSounds.HandDoor, GameSounds.HandBar,
        GameSounds.HitBody, GameSounds.PondDeath, GameSounds.Fall,
    ];
    private const double MarginDb = 6;

    public static TheoryData<string> Effects => new(GameSounds.EffectFiles);
    public static TheoryData<string> Music => new(GameSounds.Music);
    public static TheoryData<string, string> FeedbackOverRunMusic()
    {
        var data = new TheoryData<string, string>();
        foreach (var e in MustCutThrough)
            foreach (var m in GameSounds.RunMusic) data.Add(e, m);
        return data;
    }

    private static readonly ConcurrentDictionary<string, (SoundClip Clip, double[][] Channels)> Decoded = new();

    private static (SoundClip Clip, double[][] Channels) Read(string path) => Decoded.GetOrAdd(path, p =>
    {
        var clip = ShippedRun.Library.Load<SoundClip>(p) ?? throw new Xunit.Sdk.XunitException(p + " is not a sound of the content");
        return (clip, clip.IsCompressed ? DecodeOgg(clip) : Split(clip.ReadSamples().Select(s => s / 32768.0).ToArray(), clip.Channels));
    });

    // The decoder the device streams music with, so the test hears what a player does.
    private static unsafe double[][] DecodeOgg(SoundClip clip)
    {
        var wave = Raylib.LoadWave(clip.FilePath);
        try
        {
            Assert.Equal((clip.SampleRate, clip.Channels, (uint)clip.FrameCount), ((int)wave.SampleRate, (int)wave.Channels, wave.SampleCount));
            float* samples = Raylib.LoadWaveSamples(wave);
            var all = new double[wave.SampleCount * wave.Channels];
            for (int i = 0; i < all.Length; i++) all[i] = samples[i];
            Raylib.UnloadWaveSamples(samples);
            return Split(all, (int)wave.Channels);
        }
        finally { Raylib.UnloadWave(wave); }
    }

    private static double[][] Split(double[] interleaved, int channels) =>
        Enumerable.Range(0, channels).Select(c => interleaved.Where((_, i) => i % channels == c).ToArray()).ToArray();

    private static double DbRms(ReadOnlySpan<double> x)
    {
        double sum = 0;
        foreach (var v in x) sum += v * v;
        return 10 * Math.Log10(Math.Max(sum / Math.Max(1, x.Length), 1e-12));
    }

    private static double Db(float gain) => 20 * Math.Log10(gain);

    [Theory]
    [MemberData(nameof(Effects))]
    public void Effect_DecodesShortUnclippedAudibleAndWithoutClicks(string path)
    {
        var (clip, ch) = Read(path);
        var x = ch[0];

        Assert.Equal((1, 44100), (clip.Channels, clip.SampleRate));
        Assert.InRange(clip.Duration, 0.05, 2.5);
        Assert.InRange(x.Max(Math.Abs), 0.1, 0.95);
        double loudness = Loudness.OfEffect(clip.SampleRate, x);
        Assert.True(loudness > -24, $"{path} is too quiet: {loudness:0.0} LUFS");
        // It sounds at once: a player's action and its sound must not drift apart.
        Assert.True(DbRms(x.AsSpan(0, clip.SampleRate / 20)) > -40, $"{path} starts late");
        Assert.True(Math.Abs(x[0]) < 0.01 && Math.Abs(x[^1]) < 0.01, $"{path} starts or ends with a click");
    }

    [Theory]
    [MemberData(nameof(FeedbackOverRunMusic))]
    public void Feedback_StandsOverTheRunMusicAtDefaultVolumes_OnHeadphonesAndThroughALaptopSpeaker(string effect, string music)
    {
        var (e, ech) = Read(effect);
        var (m, mch) = Read(music);
        var defaults = new AudioVolumes(null);
        // The master acts on both alike; the effects and music volumes set them apart, and the
        // game plays the effect no quieter than this.
        double offset = Db(defaults.EffectsBusGain) - Db(defaults.MusicBusGain) + Db(GameSounds.QuietestVolume(effect));

        foreach (bool speaker in new[] { false, true })
        {
            double margin = Loudness.OfEffect(e.SampleRate, ech[0], speaker) - Loudness.OfMusic(m.SampleRate, mch, speaker) + offset;
            Assert.True(margin >= MarginDb, $"{effect} is {margin:0.0} dB over {music}{(speaker ? " through a laptop speaker" : "")}: {MarginDb} needed");
        }
    }

    [Theory]
    [MemberData(nameof(Music))]
    public void Music_IsAStereoLoopThatNeverFallsSilentOrClipsAndJoinsWithoutASeam(string path)
    {
        var (clip, ch) = Read(path);

        Assert.Equal((2, 44100), (clip.Channels, clip.SampleRate));
        if (GameSounds.RunMusic.Contains(path)) Assert.InRange(clip.Duration, 60, 120);
        else Assert.InRange(clip.Duration, 12, 60);
        Assert.InRange(ch.Max(c => c.Max(Math.Abs)), 0.3, 0.95);
        for (int s = 0; s + clip.SampleRate <= ch[0].Length; s += clip.SampleRate)
            Assert.True(DbRms(ch[0].AsSpan(s, clip.SampleRate)) > -35, $"{path} is near silent in second {s / clip.SampleRate}");
        // The seam: the bend (second difference, which a click shows whatever the level) where
        // the end runs into the start is no sharper than the sharpest inside the loop.
        foreach (var x in ch)
        {
            double Bend(int i) => Math.Abs(x[i % x.Length] - 2 * x[(i - 1) % x.Length] + x[(i - 2) % x.Length]);
            double inside = Enumerable.Range(2, x.Length - 2).Max(Bend);
            double seam = Math.Max(Bend(x.Length), Bend(x.Length + 1));
            Assert.True(seam <= inside, $"{path} ticks where it loops: {seam / inside:0.00} of its sharpest moment");
        }
    }

    [Theory]
    [MemberData(nameof(Music))]
    public void RunMusic_HasSections_ItsQuietestPassageWellUnderItsLoudest(string path)
    {
        if (!GameSounds.RunMusic.Contains(path)) return;
        var (clip, ch) = Read(path);
        // 4 s passages: a breakdown shows as one clearly quieter than the main parts.
        var m = Loudness.Momentary(clip.SampleRate, ch, loop: true);
        int per = (int)(4 / Loudness.HopSeconds);
        var passages = Enumerable.Range(0, m.Count / per).Select(k => m.Skip(k * per).Take(per).Average()).ToList();
        Assert.True(passages.Max() - passages.Min() >= 3, $"{path} never changes: passages within {passages.Max() - passages.Min():0.0} dB");
    }

    [Fact]
    public void TheWorstStackOfOneFrame_DoesNotClipAtFullVolume()
    {
        // Both hands on the bar: one clang and one loss sound, each as one start 3 dB up, over
        // the loudest of the run music, at 100/100/100 through the master bus.
        var full = new AudioVolumes(null) { Master = 100, Music = 100, Effects = 100 };
        var (_, bar) = Read(GameSounds.HandBar);
        var (_, lose) = Read(GameSounds.Lose);
        var music = GameSounds.RunMusic.Select(p => Read(p).Channels).MaxBy(c => c.Max(x => x.Max(Math.Abs)))!;
        int loudest = Enumerable.Range(0, music[0].Length).MaxBy(i => Math.Abs(music[0][i]));
        int n = Math.Max(bar[0].Length, lose[0].Length);
        // The effects land on the music's loudest moment (the effects are resampled 44.1 → 48 kHz
        // on a device; the test mixes at 44.1 kHz).
        var mix = new float[n * 2];
        for (int i = 0; i < n; i++)
        {
            double fx = (i < bar[0].Length ? bar[0][i] : 0) + (i < lose[0].Length ? lose[0][i] : 0);
            fx *= AudioService.MergeBoost * full.EffectsBusGain;
            int j = (loudest + i) % music[0].Length;
            for (int c = 0; c < 2; c++) mix[2 * i + c] = (float)((fx + music[c][j] * full.MusicBusGain) * full.MasterGain * AudioService.Headroom);
        }
        float before = mix.Max(MathF.Abs);

        new MasterBus(44100, 2, full.MasterGain * AudioService.Headroom).Process(mix.AsSpan());

        Assert.True(mix.Max(MathF.Abs) <= MasterBus.Ceiling + 1e-6f, "the stack clips");
        // The limiter is a safety net, not a squash: it takes the stack down no more than 6 dB.
        Assert.True(MasterBus.Ceiling / before > 0.5f, $"the stack peaks at {before:0.00} before the limiter");
    }

    [Fact]
    public void EverySoundFileIsOneTheGamePlays()
    {
        var used = GameSounds.EffectFiles.Concat(GameSounds.Music).ToHashSet();
        var shipped = ShippedRun.Library.EnumeratePaths().Where(p => ShippedRun.Library.Load(p) is SoundClip).ToList();
        Assert.Equal(used.Order(), shipped.Order());
    }
}
