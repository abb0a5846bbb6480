using PorterRun.Engine.Audio;
using PorterRun.Rendering;

namespace PorterRun.App;

/// <summary>The pause menu's volume rows, read from and written to the world's volume settings
/// (which store them and apply them to what plays at once).</summary>
internal static class VolumeSettings
{
    public static IReadOnlyList<VolumeRow> Rows(Func<AudioVolumes?> volumes) =>
    [
        Row("Volume", AudioVolumes.MasterKey, AudioVolumes.DefaultMaster, volumes),
        Row("Music", AudioVolumes.MusicKey, AudioVolumes.DefaultMusic, volumes),
        Row("Effects", AudioVolumes.EffectsKey, AudioVolumes.DefaultEffects, volumes),
    ];

    private static VolumeRow Row(string label, string key, int fallback, Func<AudioVolumes?> volumes) => new(label,
        () => volumes()?.Get(key) ?? fallback,
        v => volumes()?.Set(key, v));
}
