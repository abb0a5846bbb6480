namespace PorterRun.App;

/// <summary>The pause menu's comfort rows, bound to the keys the game reads (stored at once).</summary>
internal static class ComfortSettings
{
    public static IReadOnlyList<ChoiceRow> Rows(Func<SettingsStore?> store) =>
    [
        Row("Reduce motion", Comfort.ReduceMotionKey, store, "off", "on"),
        Row("Loss cue", Comfort.LossCueKey, store, "flash and −N", "−N only"),
        Row("Text size", Comfort.TextSizeKey, store, "normal", "large"),
    ];

    /// <summary>The text size the window draws at, from the store the game reads.</summary>
    public static float TextScale(SettingsStore? store) =>
        store?.GetInt(Comfort.TextSizeKey, Comfort.NormalText) == Comfort.LargeText ? Comfort.LargeTextScale : 1f;

    private static ChoiceRow Row(string label, string key, Func<SettingsStore?> store, params string[] values) => new(label,
        () => store()?.GetInt(key, 0) ?? 0,
        v => store()?.SetInt(key, v),
        values);
}
