namespace PorterRun.Engine;

// The services of one run. The host that makes the world puts them in place before the game
// boots; the static facades (SettingsStore.Current, Content, StreamingAssets, Platform, Physics,
// Touch, PointerInput) are thin lookups of the current world's.
public sealed partial class World
{
    private string? _streamingAssetsFolder;
    private object?[] _locals = [];
    private static int _localSlots;

    /// <summary>The game's settings store; null until the host sets one.</summary>
    public SettingsStore? Settings { get; set; }

    /// <summary>Where templates and assets come from; null until the host sets one.</summary>
    public IContentSource? ContentSource { get; set; }

    /// <summary>The folder of asset bundles; content/StreamingAssets next to the binaries unless set.</summary>
    public string StreamingAssetsFolder
    {
        get => _streamingAssetsFolder ?? DefaultStreamingAssetsFolder;
        set => _streamingAssetsFolder = string.IsNullOrEmpty(value) ? null : Path.GetFullPath(value);
    }

    internal static string DefaultStreamingAssetsFolder => Path.Combine(AppContext.BaseDirectory, "content", "StreamingAssets");

    /// <summary>Analytics, the social service and the Android bridge; stand-ins until installed.</summary>
    public PlatformServices Platform { get; } = new();

    /// <summary>Gravity and the layer-collision matrix of this world's physics.</summary>
    public PhysicsSettings Physics { get; }

    /// <summary>The touch layer's subscribers in this world.</summary>
    internal TouchHandlers Touch { get; } = new();

    /// <summary>Axis units per reference pixel of pointer motion (see <see cref="PointerInput"/>).</summary>
    public float PointerSensitivity { get; set; } = PointerInput.DefaultSensitivity;

    internal static int NextLocalSlot() => Interlocked.Increment(ref _localSlots) - 1;

    internal T GetLocal<T>(int slot, Func<T> create) where T : class
    {
        var locals = _locals;
        if ((uint)slot < (uint)locals.Length && locals[slot] is T found) return found;
        if (slot >= locals.Length) Array.Resize(ref _locals, Math.Max(slot + 1, locals.Length * 2));
        var made = create();
        _locals[slot] = made;
        return made;
    }
}
