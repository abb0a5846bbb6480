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

    public const string RunMusic = "Music/run";
    public const string ResultMusic = "Music/result";

    /// <summary>Every effect with its voice count: coins land in quick succession, a death is heard once.</summary>
    public static readonly (string Path, int Voices)[] Effects =
    [
        (PickUp, 4), (Lose, 3), (Shed, 2), (HitBody, 1), (HandBarrier, 2), (HandCutter, 2), (HandDoor, 2),
        (HandBar, 2), (BridgeCreak, 2), (PondSplash, 2), (PondDeath, 1), (Fall, 1), (LogStep, 2), (LogCreak, 2),
        (Deliver, 2), (Gate, 2), (Finish, 1), (Win, 1), (ResultComplete, 1), (ResultFailed, 1), (Coin, 4),
        (Button, 2), (LevelStart, 1),
    ];

    public static readonly string[] Music = [RunMusic, ResultMusic];

    // Semitones of the major pentatonic: every pick-up sounds a step higher and always in tune.
    private static readonly int[] Pentatonic = [0, 2, 4, 7, 9, 12, 14, 16, 19, 21];
    // Gates x2, x3, ... climb a major scale.
    private static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11, 12];

    /// <summary>Loads every effect once, so no start during play reads a file.</summary>
    public static void Preload()
    {
        var audio = World.Current?.Audio;
        if (audio is null) return;
        foreach (var (path, voices) in Effects) audio.Preload(path, voices);
        foreach (var path in Music) audio.PreloadMusic(path);
    }

    public static void Play(string path, float volume = 1f, float pitch = 1f, float volumeVariation = 0f, float pitchVariation = 0f) =>
        World.Current?.Audio.Play(path, volume, pitch, volumeVariation, pitchVariation);

    public static void PlayMusic(string path) => World.Current?.Audio.PlayMusic(path);

    /// <summary>The pick-up's pitch with <paramref name="carried"/> bags in the hands: a
    /// pentatonic step up for every two bags, so a full stack is almost two octaves above the first.</summary>
    public static float StackPitch(int carried) =>
        Semitones(Pentatonic[Math.Clamp((carried - 1) / 2, 0, Pentatonic.Length - 1)]);

    /// <summary>The gate's pitch for its multiplier (x2 is the bell as recorded).</summary>
    public static float GatePitch(int multiplier) =>
        Semitones(Major[Math.Clamp(multiplier - 2, 0, Major.Length - 1)]);

    public static void PickedUp(int carried) => Play(PickUp, 0.9f, StackPitch(carried), 0.05f, 0.005f);

    public static void GatePassed(int multiplier) => Play(Gate, 0.9f, GatePitch(multiplier));

    /// <summary>A hand hit: the hazard's own sound (block, blade, panel or bar).</summary>
    public static void HandHit(Hazard hazard) => Play(HitSoundOf(hazard), 1f, 1f, 0.1f, 0.04f);

    /// <summary>How her death sounds: a hazard's blow, a fall, or the pond.</summary>
    public static string DeathSound(DeathCause cause) => cause switch
    {
        DeathCause.Drowned => PondDeath,
        DeathCause.FellOff or DeathCause.NoBagsForBridge or DeathCause.LostBalance => Fall,
        _ => HitBody,
    };

    public static string HitSoundOf(Hazard hazard) => hazard switch
    {
        Cutter => HandCutter,
        Door => HandDoor,
        { hitSound.Length: > 0 } => hazard.hitSound,
        _ => HandBarrier,
    };

    private static float Semitones(int n) => MathF.Pow(2f, n / 12f);
}
