/*
 * Runs the audio service inside a World and reads the outcome from its Recording, which notes
 * starts, voice volumes and music state. Each test builds a temporary content folder, enters a
 * world through LoudWorld, calls the service and steps frames of 1/60 second. The frame step
 * matters: starts are merged within a frame, and fades and ducking advance with it. Where the real
 * signal counts, a MasterBus is fed by hand from the recorded gains.
 */
using PorterRun.Engine.Audio;

namespace PorterRun.Engine.Tests.Audio;

/// <summary>The mix as the service drives it: volumes on what plays, one start per sound per
/// frame, alternates, ducking, music carried on, pause.</summary>
public class MixTests
{
    private const double Frame = 1 / 60.0;

    private static World LoudWorld(TestWav.Folder content)
    {
        var world = content.In(World.Enter(5));
        // With every level at 100 the curves leave volumes unscaled, so tests can compare with the
        // numbers they pass to Play. The default music and effects levels of 70 and 90 would not
        // allow that.
        world.Audio.Volumes = new AudioVolumes(null) { Master = 100, Effects = 100, Music = 100 };
        world.StepFrame(Frame);
        return world;
    }

    [Fact]
    public void Mute_SilencesAPlayingVoiceThroughTheBusWithinOneFrameWithoutAStep()
    {
        using var content = new TestWav.Folder(("Audio/hum", TestWav.Build(frames: 22050)));
        using var world = LoudWorld(content);
        var rec = world.Audio.Recording!;
        const int rate = 48000, perFrame = rate / 60;
        var bus = new MasterBus(rate, 1, rec.MasterGain);
        world.Audio.Play("Audio/hum");
        // Stands in for one frame of device output: 48000 / 60 = 800 mono samples of 0.5 at the
        // voice's recorded volume, sent through the bus at the current master gain. The bus lives
        // outside the function, so its ramp carries over between calls.
        float[] Render()
        {
            bus.Target = rec.MasterGain;
            var x = new float[perFrame];
            Array.Fill(x, 0.5f * rec.Voices[("Audio/hum", 0)].Volume);
            bus.Process(x);
            return x;
        }
        Assert.All(Render(), v => Assert.Equal(0.5f * AudioService.Headroom, v, 4));

        world.Audio.Volumes.ToggleMute();
        var muted = Render();

        int ramp = (int)(MasterBus.RampSeconds * rate);
        // Silence must be exact once the ramp is over, and the ramp has to fit inside this one
        // frame.
        Assert.All(muted[(ramp + 1)..], v => Assert.Equal(0f, v));
        float largestStep = muted.Zip(muted.Skip(1), (a, b) => Math.Abs(a - b)).Max();
        // An even glide would step by the starting level divided by the ramp's samples; half as
        // much again is allowed.
        Assert.True(largestStep < 0.5f * AudioService.Headroom / ramp * 1.5f, $"the bus stepped by {largestStep}");
        world.Audio.Volumes.ToggleMute();
        Assert.True(Render()[^1] > 0.3f);
    }

    [Fact]
    public void EffectsVolume_ActsOnVoicesStillPlayingAndLeavesEndedOnes()
    {
        using var content = new TestWav.Folder(("Audio/long", TestWav.Build(frames: 22050)), ("Audio/short", TestWav.Build(frames: 220)));
        using var world = LoudWorld(content);
        var rec = world.Audio.Recording!;
        world.Audio.Play("Audio/long", volume: 0.5f, pan: -0.4f);
        world.Audio.Play("Audio/short", volume: 0.5f);
        // The short sound is 220 frames at 22050 Hz, about 10 ms, so three frames (50 ms) outlast
        // it while the one-second sound plays on.
        for (int i = 0; i < 3; i++) world.StepFrame(Frame);

        world.Audio.Volumes.Effects = 80;

        Assert.Equal((0.5f * AudioVolumes.Curve(80), -0.4f), rec.Voices[("Audio/long", 0)]);
        // An ended voice keeps the volume it last had, as the change is not applied to it.
        Assert.Equal(0.5f, rec.Voices[("Audio/short", 0)].Volume);
    }

    /// <summary>
    /// Volumes add as the root of the summed squares: 0.6 and 0.8 give 1. Three of 0.5 would give
    /// 0.866, but the cap is 0.5 x 1.41421 = 0.70711. Pan is the plain mean, not weighted by
    /// volume: (-0.5 + 0.5 - 1) / 3 = -0.3333.
    /// </summary>
    public static TheoryData<float[], float, float> SameFrameStarts => new()
    {
        // Both hands on one bar: one start, 3 dB louder, centred.
        { [1f, 1f], 1.41421f, 0f },
        { [0.6f, 0.8f], 1f, 0f },
        // Three at once add no more than 3 dB over the loudest.
        { [0.5f, 0.5f, 0.5f], 0.70711f, -0.3333f },
    };

    [Theory]
    [MemberData(nameof(SameFrameStarts))]
    public void StartsOfOneSoundInOneFrame_AreOneLouderStart(float[] volumes, float merged, float pan)
    {
        using var content = new TestWav.Folder(("Audio/clang", TestWav.Build()));
        using var world = LoudWorld(content);
        var rec = world.Audio.Recording!;
        float[] pans = [-0.5f, 0.5f, -1f];
        for (int i = 0; i < volumes.Length; i++) world.Audio.Play("Audio/clang", volumes[i], pan: pans[i]);

        var start = Assert.Single(rec.Starts);
        Assert.Equal((volumes.Length, merged, pan), (start.Merged, start.Volume, start.Pan), new ToleranceComparer());
        // Merging ends with the frame, so the same sound played after this step is a second start.
        world.StepFrame(Frame);
        world.Audio.Play("Audio/clang");
        Assert.Equal(2, rec.Starts.Count);
    }

    [Fact]
    public void Alternates_AreAllHeardAndNeverTheSameTwiceRunning()
    {
        using var content = new TestWav.Folder(("Audio/step", TestWav.Build()), ("Audio/step_2", TestWav.Build()), ("Audio/step_3", TestWav.Build()));
        using var world = LoudWorld(content);
        Assert.True(world.Audio.Preload("Audio/step", 2, alternates: ["Audio/step_2", "Audio/step_3"]));
        for (int i = 0; i < 300; i++)
        {
            world.Audio.Play("Audio/step");
            world.StepFrame(Frame);
        }

        var paths = world.Audio.Recording!.Starts.Select(s => s.Path).ToList();
        Assert.Equal(300, paths.Count);
        Assert.All(paths.Zip(paths.Skip(1)), p => Assert.NotEqual(p.First, p.Second));
        // An even share of 300 starts over three files is 100 each; the range leaves room for
        // chance.
        Assert.All(paths.GroupBy(p => p), g => Assert.InRange(g.Count(), 70, 130));
    }

    [Fact]
    public void ADuckingSound_DipsTheMusicAboutHalfASecondAndItComesBackSmoothly()
    {
        using var content = new TestWav.Folder(("Audio/sting", TestWav.Build()), ("Music/run", TestWav.Build(frames: 22050)));
        using var world = LoudWorld(content);
        var rec = world.Audio.Recording!;
        world.Audio.Preload("Audio/sting", 1, ducksMusic: true);
        world.Audio.PlayMusic("Music/run", fadeSeconds: 0);
        world.StepFrame(Frame);
        world.Audio.Play("Audio/sting");

        var levels = new List<double>();
        for (int i = 0; i < 60; i++)
        {
            world.StepFrame(Frame);
            // Converts the music gain to decibels, where the undipped volume of 1 is 0 dB.
            levels.Add(20 * Math.Log10(rec.MusicVolumes["Music/run"]));
        }

        Assert.InRange(levels.Take(6).Min(), -6, -3);
        // Counts frames more than 1.5 dB down; 0.3 to 0.7 seconds means 18 to 42 of the 60 frames.
        int ducked = levels.Count(l => l < -1.5);
        Assert.InRange(ducked * Frame, 0.3, 0.7);
        Assert.Equal(0, levels[^1], 3);
        Assert.All(levels.Zip(levels.Skip(1)), p => Assert.True(Math.Abs(p.First - p.Second) < 3, "the duck jumps"));
    }

    [Fact]
    public void MusicLeftAndComingBack_CarriesOnWhereItWas()
    {
        using var content = new TestWav.Folder(("Music/a", TestWav.Build()), ("Music/b", TestWav.Build()));
        using var world = LoudWorld(content);
        var rec = world.Audio.Recording!;
        world.Audio.PlayMusic("Music/a", 0);
        world.Audio.PlayMusic("Music/b", 0.1f);
        // Ten frames are about 0.17 seconds, longer than the 0.1 second fade, so the first track
        // has faded out before it is asked for again.
        for (int i = 0; i < 10; i++) world.StepFrame(Frame);
        world.Audio.PlayMusic("Music/a", 0.1f);

        Assert.Equal([("Music/a", false), ("Music/b", false), ("Music/a", true)], rec.MusicStarts.Select(m => (m.Path, m.Resumed)));
    }

    [Fact]
    public void Pause_HoldsEffectsAndMusicButTheMusicGoesOnWhileItsRowIsChosen()
    {
        using var content = new TestWav.Folder(("Music/a", TestWav.Build()));
        using var world = LoudWorld(content);
        var rec = world.Audio.Recording!;
        world.Audio.PlayMusic("Music/a", 0);

        world.Audio.Paused = true;
        Assert.Equal((true, true), (rec.Paused, rec.MusicPaused));
        world.Audio.MusicThroughPause = true;
        Assert.Equal((true, false), (rec.Paused, rec.MusicPaused));
        // A volume change must still reach the music while the rest of the game's sound is paused.
        world.Audio.Volumes.Music = 50;
        world.Audio.Update((float)Frame);
        Assert.Equal(AudioVolumes.Curve(50), rec.MusicVolumes["Music/a"], 4);
        world.Audio.MusicThroughPause = false;
        world.Audio.Paused = false;
        Assert.Equal((false, false), (rec.Paused, rec.MusicPaused));
    }

    private sealed class ToleranceComparer : IEqualityComparer<(int, float, float)>
    {
        public bool Equals((int, float, float) a, (int, float, float) b) =>
            a.Item1 == b.Item1 && Math.Abs(a.Item2 - b.Item2) < 1e-3 && Math.Abs(a.Item3 - b.Item3) < 1e-3;
        /// <summary>
        /// Hashes only the count, because floats that are equal within the tolerance could hash
        /// differently, and equal values must share a hash.
        /// </summary>
        public int GetHashCode((int, float, float) v) => v.Item1;
    }
}
