namespace PorterRun.Game.Player;

/// <summary>
/// Why a run ended without the finish: what the result screen says happened, a tip for the next
/// try, and the sound of that end. Hazards define their own (see <see cref="Hazard.Cause"/>);
/// the ends that belong to the track are here.
/// </summary>
public sealed class DeathCause(string name, string reason, string tip, string sound)
{
    /// <summary>A short stable key, for logs and stored statistics.</summary>
    public string Name { get; } = name;
    public string Reason { get; } = reason;
    public string Tip { get; } = tip;
    public string Sound { get; } = sound;

    public override string ToString() => Name;

    public static readonly DeathCause FellOff = new("FellOff", "She fell off the track", "Steer back to the middle before an edge", GameSounds.Fall);
    /// <summary>Into the water between or beside logs: she reached them off their line.</summary>
    public static readonly DeathCause MissedLog = new("MissedLog", "She stepped into the water beside a log", "Steer in line with the log before it", GameSounds.Fall);
    public static readonly DeathCause Drowned = new("Drowned", "She drowned in a pond", "A pond takes a bag: steer through bags first", GameSounds.PondDeath);
    public static readonly DeathCause NoBagsForBridge = new("NoBagsForBridge", "No bags left for the bridge", "Each bridge spot takes a bag: steer through bags first", GameSounds.Fall);
    public static readonly DeathCause LostBalance = new("LostBalance", "She lost her balance", "On a log, drag against her lean", GameSounds.Fall);

    /// <summary>What the result screen says when nothing recorded a cause.</summary>
    public static readonly DeathCause Unknown = new("Unknown", "The run is over", "Try again", GameSounds.HitBody);
}
