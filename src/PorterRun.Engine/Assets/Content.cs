namespace PorterRun.Engine;

/// <summary>Where assets come from: templates, materials, sprites, meshes, fonts by path.</summary>
public interface IContentSource
{
    /// <summary>The asset at <paramref name="path"/> ("Maps/level3", "Materials/x_2"), or null when
    /// there is none. Templates are detached scene objects: instantiate them, never change them.</summary>
    object? Load(string path);

    /// <summary>Every asset at <paramref name="path"/> (for a sprite sheet: its texture and all of
    /// its sprites); empty when there is none.</summary>
    object[] LoadAll(string path);
}

/// <summary>The current world's content source (<see cref="World.ContentSource"/>), set by the
/// host (tests may set their own).</summary>
public static class Content
{
    public static IContentSource Source
    {
        get => World.Current?.ContentSource ?? throw new InvalidOperationException("no content source has been set");
        set => (World.Current ?? throw new InvalidOperationException("no world: the content source belongs to a world")).ContentSource = value;
    }

    public static bool HasSource => World.Current?.ContentSource is not null;

    public static object? Load(string path) => Source.Load(path);

    public static T? Load<T>(string path) where T : class => Source.Load(path) as T;

    public static object[] LoadAll(string path) => Source.LoadAll(path);
}
