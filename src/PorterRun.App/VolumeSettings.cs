using PorterRun.Engine.Audio;

namespace PorterRun.App;

/// <summary>The pause menu's volume rows, bound to the audio service's volumes (stored at once).
/// Moving the effects row plays <paramref name="sampleEffect"/>, so it is set by ear.</summary>
internal static class VolumeSettings
{
    public static IReadOnlyList<VolumeRow> Rows(Func<AudioVolumes?> volumes, Action? sampleEffect = null) =>
    [
        Row("Volume", AudioVolumes.MasterKey, volumes) with { Note = () => volumes()?.Muted == true ? "muted" : null },
        Row("Music", AudioVolumes.MusicKey, volumes),
        Row("Effects", AudioVolumes.EffectsKey, volumes, sampleEffect),
    ];

    private static VolumeRow Row(string label, string key, Func<AudioVolumes?> volumes, Action? after = null) => new(label,
        () => volumes()?.Get(key) ?? 0,
        v =>
        {
            volumes()?.Set(key, v);
            after?.Invoke();
        },
        Key: key);
}
