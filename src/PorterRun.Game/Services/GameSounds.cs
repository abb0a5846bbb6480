using PorterRun.Engine.Audio;

namespace PorterRun.Game.Services;

/// <summary>
/// Every sound the game plays, by the moment that plays it. Each haptic pulse has its sound
/// beside it (pick-up, hand hit, gate). Sound never changes the run: nothing here draws on the
/// world's random numbers or reads anything back.
/// </summary>
public static class GameSounds
{
    public const string PickUp = "Audio/pickup";
    public const string Lose = "Audio/lose";
    public const string Shed = "Audio/shed";
    public const string HitBody = "Audio/hit_body";
    public const string HandBarrier = "Audio/hand_barrier";
    public const string HandCutter = "Audio/hand_cutter";
    public const string HandDoor = "Audio/hand_door";
    public const string HandBar = "Audio/hand_bar";
    public const string BridgeCreak = "Audio/bridge_creak";
    public const string PondSplash = "Audio/pond_splash";
    public const string PondDeath = "Audio/pond_death";
    public const string Fall = "Audio/fall";
    public const string LogStep = "Audio/log_step";
    public const string LogCreak = "Audio/log_creak";
    public const string Deliver = "Audio/deliver";
    public const string Gate = "Audio/gate";
    public const string Finish = "Audio/finish";
    public const string Win = "Audio/win";
    public const string ResultComplete = "Audio/result_complete";
    public const string ResultFailed = "Audio/result_failed";
    public const string Coin = "Audio/coin";
    public const string Button = "Audio/button";
    public const string LevelStart = "Audio/level_start";
    public const string Star = "Audio/star";
    public const string NewRecord = "Audio/new_record";
    public const string Purchase = "Audio/purchase";

    /// <summary>The run tracks, one level after another in turn.</summary>
    public static readonly string[] RunMusic = ["Music/run_1", "Music/run_2", "Music/run_3"];
    public const string ResultMusic = "Music/result";

    /// <summary>Every effect with its voice count (coins land in quick succession, a death is
    /// heard once), whether the music gives way under it (a death, a loss, the finish and the
    /// stings), and its other takes (the most frequent sounds, so repeats do not sound mechanical).</summary>
    public static readonly (string Path, int Voices, bool Ducks, string[] Alternates)[] Effects =
    [
        (PickUp, 4, false, [PickUp + "_2", PickUp + "_3"]), (Lose, 3, true, []), (Shed, 2, false, []), (HitBody, 1, true, []),
        (HandBarrier, 2, false, []), (HandCutter, 2, false, []), (HandDoor, 2, false, []), (HandBar, 2, false, []),
        (BridgeCreak, 2, false, []), (PondSplash, 2, false, []), (PondDeath, 1, true, []), (Fall, 1, true, []),
        (LogStep, 2, false, [LogStep + "_2", LogStep + "_3"]), (LogCreak, 2, false, []), (Deliver, 2, false, []), (Gate, 2, false, []),
        (Finish, 1, true, []), (Win, 1, true, []), (ResultComplete, 1, true, []), (ResultFailed, 1, true, []),
        (Coin, 4, false, [Coin + "_2", Coin + "_3"]), (Button, 2, false, []), (LevelStart, 1, false, []),
        (Star, 3, false, []), (NewRecord, 1, false, []), (Purchase, 1, false, []),
    ];

    /// <summary>The first, second and third star of a result climb a major triad.</summary>
    public static float StarPitch(int index) => Semitones(Major[Math.Clamp(index * 2, 0, Major.Length - 1)]);

    /// <summary>Every sound file an effect plays: each effect and its alternates.</summary>
    public static IEnumerable<string> EffectFiles => Effects.SelectMany(e => e.Alternates.Prepend(e.Path));

    public static readonly string[] Music = [.. RunMusic, ResultMusic];

    /// <summary>The effect a sound file is a take of ("Audio/pickup_2" → "Audio/pickup"); any
    /// other path as it is.</summary>
    public static string EffectOf(string file)
    {
        foreach (var e in Effects)
            if (e.Path == file || Array.IndexOf(e.Alternates, file) >= 0) return e.Path;
        return file;
    }

    // How loud the feedback plays (before the effects volume), and how far it varies.
    public const float PickUpVolume = 0.9f, PickUpVariation = 0.05f;
    public const float LoseVolume = 0.8f, LoseVariation = 0.1f;
    public const float HandHitVariation = 0.1f;
    /// <summary>The log's creak at each step of her lean: louder as she tips towards the fall.</summary>
    public static readonly float[] LogCreakVolumes = [0.8f, 0.9f, 1f];

    /// <summary>The quietest the sound at <paramref name="path"/> (or a take of it) is played:
    /// the mix is checked at these, not at the files' own level.</summary>
    public static float QuietestVolume(string path) => EffectOf(path) switch
    {
        PickUp => PickUpVolume * (1 - PickUpVariation),
        Lose => LoseVolume * (1 - LoseVariation),
        LogCreak => LogCreakVolumes[0],
        HandBarrier or HandCutter or HandDoor or HandBar => 1 - HandHitVariation,
        _ => 1f,
    };

    /// <summary>Where a sound of one hand sits: a little to that side, never hard over.</summary>
    public const float HandPan = 0.35f;

    /// <summary>The run track of level <paramref name="levelId"/> (1, 2, ...): the tracks take turns.</summary>
    public static string RunMusicFor(int levelId) => RunMusic[((levelId - 1) % RunMusic.Length + RunMusic.Length) % RunMusic.Length];

    /// <summary>The pan of a sound of the hand on <paramref name="side"/> ("l" or "r").</summary>
    public static float PanOfHand(string side) => side == HandAnchor.LeftSide ? -HandPan : side == HandAnchor.RightSide ? HandPan : 0f;

    /// <summary>The pan of something at <paramref name="at"/> beside the runner: by its side of
    /// the track, gently (a metre and a half off is as far as it goes).</summary>
    public static float PanOfPlace(SceneObject? runner, Vector3 at)
    {
        if (runner is null) return 0f;
        float side = Vector3.Dot(at - runner.Position, runner.Right);
        return Math.Clamp(side / 1.5f, -1f, 1f) * HandPan;
    }

    // Semitones of the major pentatonic: every pick-up sounds a step higher and always in tune.
    private static readonly int[] Pentatonic = [0, 2, 4, 7, 9, 12, 14, 16, 19, 21];
    // Gates x2, x3, ... climb a major scale.
    private static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11, 12];

    /// <summary>Loads every effect once, so no start during play reads a file.</summary>
    public static void Preload()
    {
        var audio = World.Current?.Audio;
        if (audio is null) return;
        foreach (var (path, voices, ducks, alternates) in Effects) audio.Preload(path, voices, ducks, alternates);
        foreach (var path in Music) audio.PreloadMusic(path);
    }

    public static void Play(string path, float volume = 1f, float pitch = 1f, float volumeVariation = 0f, float pitchVariation = 0f, float pan = 0f) =>
        World.Current?.Audio.Play(path, volume, pitch, volumeVariation, pitchVariation, pan);

    public static void PlayMusic(string path) => World.Current?.Audio.PlayMusic(path);

    /// <summary>The pick-up's pitch with <paramref name="carried"/> bags in the hands: a
    /// pentatonic step up for every two bags, so a full stack is almost two octaves above the first.</summary>
    public static float StackPitch(int carried) =>
        Semitones(Pentatonic[Math.Clamp((carried - 1) / 2, 0, Pentatonic.Length - 1)]);

    /// <summary>The gate's pitch for its multiplier (x2 is the bell as recorded).</summary>
    public static float GatePitch(int multiplier) =>
        Semitones(Major[Math.Clamp(multiplier - 2, 0, Major.Length - 1)]);

    public static void PickedUp(int carried, float pan = 0f) => Play(PickUp, PickUpVolume, StackPitch(carried), PickUpVariation, 0.005f, pan);

    public static void GatePassed(int multiplier, float pan = 0f) => Play(Gate, 0.9f, GatePitch(multiplier), pan: pan);

    /// <summary>A hand hit: the hazard's own sound (block, blade, panel or bar), on that hand's side.</summary>
    public static void HandHit(string sound, string side) => Play(sound, 1f, 1f, HandHitVariation, 0.04f, PanOfHand(side));

    private static float Semitones(int n) => MathF.Pow(2f, n / 12f);
}
