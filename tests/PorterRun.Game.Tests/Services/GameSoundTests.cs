/*
 * Drives headless runs frame by frame and checks the recorded sounds: which one started, in which
 * frame, and with what pitch, pan or volume. A typical test boots a run, places its props and bags
 * before Start, steps until a game condition holds, and then asks the recording about that frame.
 * Placement has to come before stepping, and the recording only grows, so whole-run counts also
 * catch sounds that repeat. Sounds are compared by effect where the take may vary, and by exact
 * path elsewhere.
 */
using System.Numerics;
using PorterRun.Engine;
using PorterRun.Engine.Audio;
using static PorterRun.Game.Tests.Level.TestScenes;

namespace PorterRun.Game.Tests.Services;

/// <summary>Which sound each moment of a run plays, and in which frame, read from the recording
/// stand-in that headless runs use.</summary>
public class GameSoundTests
{
    private static RecordingAudioBackend Sound(GameRun run) => run.World.Audio.Recording!;

    // By effect: which take of it played does not matter here.
    private static List<string> PathsIn(GameRun run, long frame) => Sound(run).StartsIn(frame).Select(s => GameSounds.EffectOf(s.Path)).ToList();

    /// <summary>
    /// Counts over the whole run so far, not one frame. The path given must be an effect as
    /// EffectOf returns it, because each recorded path is reduced to its effect before the
    /// comparison.
    /// </summary>
    private static int Count(GameRun run, string path) => Sound(run).Starts.Count(s => GameSounds.EffectOf(s.Path) == path);

    /// <summary>Steps until <paramref name="happened"/> and returns that frame.</summary>
    private static long FrameWhen(GameRun run, Func<bool> happened, int maxFrames = 600)
    {
        // A timeout fails here, so no caller goes on with a frame in which nothing happened. The
        // count is read before any further step and so names the frame that made the condition
        // true.
        Assert.True(run.Host.RunUntil(happened, maxFrames));
        return run.World.Clock.FrameCount;
    }

    /// <summary>A 30 m walkable surface (log, bridge) of the given tag across the track ahead.</summary>
    private static void Surface(SceneObject level, string name, string tag) =>
        Node(name, level, new Vector3(0, -0.5f, 20), tag: tag, layer: "ground")
            .With(new BoxCollider { Size = new Vector3(6, 1, 30) });

    [Fact]
    public void LevelStart_PlaysItsStingAndTheRunMusic()
    {
        using var run = CargoRun.Boot();

        // Frame 0 is read without Start having been called, so booting alone has to produce both
        // the sting and the music.
        Assert.Contains(GameSounds.LevelStart, PathsIn(run, 0));
        Assert.Equal(GameSounds.RunMusicFor(1), Assert.Single(Sound(run).MusicStarts).Path);
        Assert.Equal(GameSounds.RunMusicFor(1), run.World.Audio.CurrentMusic);
    }

    /// <summary>
    /// The pitches are equal-tempered ratios, 2^(semitones/12): 4 semitones give 2^(4/12) = 1.2599
    /// and 21 give 2^(21/12) = 3.3636.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(5, 1.2599f)]    // the sixth bag: three pentatonic steps up, a major third
    [InlineData(19, 3.3636f)]   // the last bag of twenty: 21 semitones up
    public void PickUp_SoundsInItsFrame_ASpaceOfThePentatonicHigherPerTwoBags_BesideItsVibration(int carried, float pitch)
    {
        using var run = CargoRun.Boot();
        // Splits the bags as evenly as possible with the odd one on the left: 5 becomes 3 and 2,
        // 19 becomes 10 and 9. An odd count therefore leaves the right hand with fewer, which
        // decides the side expected below.
        run.Carry("l", (carried + 1) / 2);
        run.Carry("r", carried / 2);
        var bag = run.Place(Props.Bag(run.Ahead(2)));
        run.Start();

        long frame = FrameWhen(run, () => bag.Bag().IsPickedUp);

        var start = Assert.Single(Sound(run).StartsIn(frame), s => GameSounds.EffectOf(s.Path) == GameSounds.PickUp);
        // The tolerance is 0.6 % of the pitch, about a tenth of a semitone, so a neighbouring note
        // cannot pass.
        Assert.Equal(pitch, start.Pitch, pitch * 0.006f);
        // The bag goes to the hand with fewer (the left on a tie), and is heard on that side.
        Assert.Equal(carried % 2 == 0 ? -GameSounds.HandPan : GameSounds.HandPan, start.Pan);
        Assert.Equal(1, run.Vibrations());
        Assert.Equal(1, Count(run, GameSounds.PickUp));
    }

    public static TheoryData<HazardKind, bool, string, string> HandHits() => new()
    {
        { HazardKind.Barrier, false, "l", GameSounds.HandBarrier },
        { HazardKind.SolidBarrier, false, "r", GameSounds.HandBarrier },
        { HazardKind.Cutter, false, "l", GameSounds.HandCutter },
        { HazardKind.Door, false, "r", GameSounds.HandDoor },
        { HazardKind.Barrier, true, "l", GameSounds.HandBar },
    };

    [Theory]
    [MemberData(nameof(HandHits))]
    public void HandHit_SoundsTheHazardsKindAndTheLoss_InTheFrameOfItsVibration_OnThatHandsSide(HazardKind kind, bool bar, string side, string expected)
    {
        using var run = CargoRun.Boot();
        run.Carry(side, 6);
        var hazard = run.Place(HazardProps.AtAnchor(kind, side, 3, run.Ahead(2)));
        // A hazard's own hitSound takes the place of the sound of its kind: the last row is a
        // Barrier like the first, yet expects HandBar.
        if (bar) hazard.GetComponent<Hazard>()!.hitSound = GameSounds.HandBar;
        run.Start();

        // The first vibration marks the hit, so finding the sounds in this frame proves that they
        // and the vibration coincide.
        long frame = FrameWhen(run, () => run.Vibrations() > 0);

        var heard = PathsIn(run, frame);
        Assert.Contains(expected, heard);
        Assert.Contains(GameSounds.Lose, heard);
        Assert.Equal(1, Count(run, expected));
        // A hit on the hand costs bags but must not be heard as a hit on her body, which is the
        // sound of a death.
        Assert.DoesNotContain(Sound(run).Starts, s => s.Path == GameSounds.HitBody);
        float pan = GameSounds.PanOfHand(side);
        // With a pan of 0 the comparison below would also accept a centred sound, so the side is
        // first shown to be a real one.
        Assert.True(pan != 0);
        // Only the hit and the loss are held to the hand's side; whatever else starts in the same
        // frame may be panned differently.
        Assert.All(Sound(run).StartsIn(frame).Where(s => s.Path == expected || s.Path == GameSounds.Lose), s => Assert.Equal(pan, s.Pan));
    }

    public static TheoryData<string, string, int> Deaths() => new()
    {
        { "hazard", GameSounds.HitBody, 0 }, { "hazard on her right", GameSounds.HitBody, 1 }, { "hazard on her left", GameSounds.HitBody, -1 },
        { "no ground", GameSounds.Fall, 0 }, { "pond", GameSounds.PondDeath, 0 },
    };

    [Theory]
    [MemberData(nameof(Deaths))]
    public void Death_SoundsHowSheDied_OnceInTheFrameSheDies_FromTheSideOfWhatHitHer(string how, string expected, int side)
    {
        using var run = new GameRun(1, n =>
        {
            // The two lengths decide the death: on the short level she runs out of ground, while
            // 60 leaves enough for the hazard or the pond to come first.
            var level = FlatLevel("level" + n, how == "no ground" ? 5 : 60);
            if (how == "pond") PondAt(level, 6);
            return level;
        }).Boot();
        // The prefix covers all three hazard rows. Side moves the hazard to x = -0.2, 0 or 0.2,
        // near enough to hit her body each time while giving the sound a direction.
        if (how.StartsWith("hazard")) run.Place(HazardProps.AtBody(HazardKind.Barrier, run.Ahead(2, x: 0.2f * side)));
        run.Start();

        long frame = FrameWhen(run, () => run.Runner.State == RunnerState.Dead);
        // Another second runs after the death so that a late or repeated death sound would show up
        // in the whole-run list below.
        run.Host.RunSeconds(1);

        Assert.Contains(expected, PathsIn(run, frame));
        var deaths = new[] { GameSounds.HitBody, GameSounds.Fall, GameSounds.PondDeath };
        // The list must hold exactly one entry, which rules out a second playing as well as
        // another kind of death sound on top.
        Assert.Equal([expected], Sound(run).Starts.Select(s => s.Path).Where(deaths.Contains));
        // Only the direction is checked, not the amount: -1 is left, 1 is right, and 0 means
        // centred, as for the fall and the pond.
        Assert.Equal(side, Math.Sign(Sound(run).StartsIn(frame).First(s => s.Path == expected).Pan));
    }

    [Fact]
    public void PondPaid_Splashes_AndDelivery_Chimes_EachInItsFrame()
    {
        using var run = new GameRun(1, n =>
        {
            var level = FlatLevel("level" + n, 60);
            PondAt(level, 6);
            return level;
        }).Boot();
        run.GiveBags(2, 2);
        // The delivery point comes up before the pond, and FrameWhen can only move forward, so the
        // delivery has to be awaited first.
        var point = run.Place(Props.DeliveryPoint(run.Ahead(2)));
        run.Start();

        long delivered = FrameWhen(run, () => point.GetComponent<DeliveryPoint>()!.Triggered);
        Assert.Contains(GameSounds.Deliver, PathsIn(run, delivered));
        var pond = run.World.FindObject("pond")!.GetComponent<Pond>()!;
        long paid = FrameWhen(run, () => pond.IsSteppedOn);
        Assert.Contains(GameSounds.PondSplash, PathsIn(run, paid));
        Assert.Equal((1, 1), (Count(run, GameSounds.Deliver), Count(run, GameSounds.PondSplash)));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void CompletedRun_GatePitchByItsNumber_ThenFinishWinAndTheCompleteSting_OverTheResultMusic(int gate)
    {
        using var run = ResultRun.Completed(bags: 3, gate: gate);

        var starts = Sound(run).Starts;
        var gateStart = Assert.Single(starts, s => s.Path == GameSounds.Gate);
        // The table gives the semitones for gates 2 to 5: gate 2 sounds at pitch 1, gate 3 at
        // 2^(2/12) = 1.1225 and gate 5 at 2^(5/12) = 1.3348.
        Assert.Equal(MathF.Pow(2, new[] { 0, 2, 4, 5 }[gate - 2] / 12f), gateStart.Pitch, 4);
        // Everything but these three sounds is dropped, so steps or other effects in between do
        // not disturb the check of their order.
        var order = starts.Select(s => s.Path).Where(p => p is GameSounds.Gate or GameSounds.Win or GameSounds.ResultComplete).ToList();
        Assert.Equal([GameSounds.Gate, GameSounds.Win, GameSounds.ResultComplete], order);
        Assert.DoesNotContain(starts, s => s.Path == GameSounds.ResultFailed);
        Assert.Equal([GameSounds.RunMusicFor(1), GameSounds.ResultMusic], Sound(run).MusicStarts.Select(m => m.Path));
        Assert.Equal(1, run.Vibrations()); // the gate's (the bags were put in her hands, not picked up)
    }

    [Theory]
    [InlineData(5, 3)]
    [InlineData(3, 5)]
    public void TwoGatesPassedAtOnce_OnlyTheOneWhoseMultiplierSheKeepsRings_OnItsSide(int left, int right)
    {
        using var run = CargoRun.Boot();
        // Each gate is 2 wide and centred 0.9 from the middle, so the two overlap from x = -0.1 to
        // 0.1 and a runner in the middle meets both at once.
        foreach (var (n, x) in new[] { (left, -0.9f), (right, 0.9f) })
        {
            run.Content.Single["Materials/x_" + n] = new Material { Name = "x_" + n };
            var gate = Props.Box("gate_" + n, run.Ahead(3, x: x), new Vector3(2, 3, 0.3f));
            gate.With(new MultiplierGate());
            run.Place(gate);
        }
        run.Start();
        // The wait also ends after frame 240 without a bell; the Single check below then reports
        // the missing sound. The extra half second gives a second bell time to be recorded.
        Assert.True(run.Host.RunUntil(() => Sound(run).Starts.Any(s => s.Path == GameSounds.Gate) || run.World.Clock.FrameCount > 240, 300));
        run.Host.RunSeconds(0.5);

        // Which gate wins is left open. The multiplier she ends up with is read back, and the one
        // bell must match it in both pitch and side.
        int kept = DataManager.Instance!.Multiplier;
        Assert.Contains(kept, new[] { left, right });
        var bell = Assert.Single(Sound(run).Starts, s => s.Path == GameSounds.Gate);
        Assert.Equal(GameSounds.GatePitch(kept), bell.Pitch, 4);
        Assert.Equal(Math.Sign(kept == left ? -1 : 1), Math.Sign(bell.Pan));
    }

    [Fact]
    public void RunMusic_TakesTurnsByLevel_AndATrackHeardBeforeCarriesOn()
    {
        // Comparing whole sequences also fixes the number of tracks at three; the next line shows
        // that the level after the last track starts again with the first.
        Assert.Equal(GameSounds.RunMusic, new[] { 1, 2, 3 }.Select(GameSounds.RunMusicFor));
        Assert.Equal(GameSounds.RunMusicFor(1), GameSounds.RunMusicFor(1 + GameSounds.RunMusic.Length));

        // Level 1 completed, the next level entered: the second track; the first is held, not stopped.
        using var run = ResultRun.Completed(bags: 3, gate: 2);
        run.Host.Click("OneButton");
        // The third music start is the next level's track, after the first run track and the
        // result music. None is marked as resumed, since each is heard for the first time.
        Assert.True(run.Host.RunUntil(() => Sound(run).MusicStarts.Count >= 3, 900));
        Assert.Equal([(GameSounds.RunMusicFor(1), false), (GameSounds.ResultMusic, false), (GameSounds.RunMusicFor(2), false)],
            Sound(run).MusicStarts.Select(m => (m.Path, m.Resumed)));
    }

    [Fact]
    public void FailedRun_PlaysTheFailedSting_AndAgainClicks()
    {
        using var run = ResultRun.Failed();
        Assert.Equal(1, Count(run, GameSounds.ResultFailed));
        Assert.Equal(0, Count(run, GameSounds.ResultComplete));

        run.Host.Click("AgainButton");
        // The click is handled in the next frame, so one step has to pass before that frame's
        // sounds are read.
        run.Host.Step();
        Assert.Contains(GameSounds.Button, PathsIn(run, run.World.Clock.FrameCount));
    }

    [Fact]
    public void Reward_ClicksInTheClickFrame_AndEveryCoinTicksInTheFrameItLands()
    {
        using var run = ResultRun.Completed(bags: 3, gate: 2);
        var hud = run.Run.Screen!;
        run.Host.Click("OneButton");
        run.Host.Step();
        Assert.Contains(GameSounds.Button, PathsIn(run, run.World.Clock.FrameCount));
        // The list is taken once, before any coin is gone, so that landings can be counted later
        // as coins no longer alive.
        var coins = run.Coins();

        int landed = 0;
        // Each frame, the rise in dead coins must equal the merged ticks: going from 4 to 6 landed
        // needs a sum of 2, and a frame without a landing needs 0. The screen is checked before
        // counting because coins removed along with it did not land.
        while (true)
        {
            run.Host.Step();
            if (!hud.IsAlive()) break; // the next level took the coins still in flight away
            int now = coins.Count(c => !c.IsAlive());
            // Coins landing together are one louder tick.
            Assert.Equal(now - landed, Sound(run).StartsIn(run.World.Clock.FrameCount).Where(s => GameSounds.EffectOf(s.Path) == GameSounds.Coin).Sum(s => s.Merged));
            landed = now;
        }
        Assert.Equal(18, Sound(run).Starts.Where(s => GameSounds.EffectOf(s.Path) == GameSounds.Coin).Sum(s => s.Merged));
    }

    [Fact]
    public void OnALog_SheStepsAndTheLogCreaksLouderAsHerLeanGrows()
    {
        using var run = new GameRun(1, n =>
        {
            var level = FlatLevel("level" + n, 5);
            // The surface spans z 5 to 35 with its top at y = 0, level with the ground, so she
            // runs from the short flat level straight onto it.
            Surface(level, "log", "footlog");
            return level;
        }).Boot();
        run.GiveBags(3, 0); // the heavy left hand tips her over, slowly
        run.Start();
        long died = FrameWhen(run, () => run.Runner.State == RunnerState.Dead, 1200);

        var starts = Sound(run).Starts;
        var steps = starts.Where(s => GameSounds.EffectOf(s.Path) == GameSounds.LogStep).Select(s => s.Path).ToList();
        Assert.True(steps.Count >= 2, "steps on the log");
        // Raw paths are compared here, not effects: two steps in a row must never use the same
        // take.
        Assert.All(steps.Zip(steps.Skip(1)), p => Assert.NotEqual(p.First, p.Second));
        var creaks = starts.Where(s => s.Path == GameSounds.LogCreak).ToList();
        Assert.Equal(3, creaks.Count);
        Assert.True(creaks[0].Volume < creaks[1].Volume && creaks[1].Volume < creaks[2].Volume, "louder as she tips");
        Assert.True(creaks.All(c => c.Frame < died));
        Assert.Contains(GameSounds.Fall, PathsIn(run, died));
    }

    [Fact]
    public void OnABridge_ThePlanksCreakEveryFewSteps_AndAPaidBagKnocksOnThem()
    {
        using var run = new GameRun(1, n =>
        {
            var level = FlatLevel("level" + n, 5);
            Surface(level, "surface", "bridge");
            // The trigger at z 12 lies well within the bridge, so the bag is paid while she is on
            // the planks.
            var spot = Node("throw", level, new Vector3(0, 0.1f, 12), layer: "throwTrigger");
            spot.With(new BoxCollider { IsTrigger = true, Size = new Vector3(6, 0.4f, 0.5f) });
            spot.With(new ThrowTrigger());
            return level;
        }).Boot();
        run.GiveBags(1, 2);
        run.Start();
        var spot = run.World.FindObject("throw")!.GetComponent<ThrowTrigger>()!;

        long paid = FrameWhen(run, () => spot.HasBags);
        // The knock shares its effect with the footsteps, and only the pitch tells them apart.
        // Exact comparison works because 0.75 has an exact float value.
        Assert.Contains(Sound(run).StartsIn(paid), s => GameSounds.EffectOf(s.Path) == GameSounds.LogStep && s.Pitch == 0.75f);
        run.Host.RunSeconds(2);

        var creaks = Sound(run).Starts.Where(s => s.Path == GameSounds.BridgeCreak).Select(s => s.Frame).ToList();
        Assert.InRange(creaks.Count, 3, 6);
        // At 60 frames a second, 0.9 s is 54 frames. Pairing each creak with the next checks every
        // gap between them.
        Assert.All(creaks.Zip(creaks.Skip(1)), p => Assert.True(p.Second - p.First >= 54, "at most one creak per 0.9 s"));
    }
}
