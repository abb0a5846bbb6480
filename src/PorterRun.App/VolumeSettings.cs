using PorterRun.Engine;
using PorterRun.Rendering;

namespace PorterRun.App;

/// <summary>The pause menu's volume rows.</summary>
internal static class VolumeSettings
{
    public static IReadOnlyList<VolumeRow> Rows(Func<SettingsStore?> settings) =>
    [
        Row("Volume", "VOLUME_MASTER", 80, settings),
        Row("Music", "VOLUME_MUSIC", 60, settings),
        Row("Effects", "VOLUME_EFFECTS", 80, settings),
    ];

    private static VolumeRow Row(string label, string key, int fallback, Func<SettingsStore?> settings) => new(label,
        () => settings()?.GetInt(key, fallback) ?? fallback,
        v => settings()?.SetInt(key, Math.Clamp(v, 0, 100)));
}
