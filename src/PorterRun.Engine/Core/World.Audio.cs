namespace PorterRun.Engine;

// The world's sound. Made on first use and stepped as a system (its fades run at frame end).
public sealed partial class World
{
    private AudioService? _audio;

    /// <summary>Sound effects, music and volumes of this world; the recording stand-in until a
    /// host installs a device backend.</summary>
    public AudioService Audio => _audio ??= AddSystem(new AudioService(this));
}
