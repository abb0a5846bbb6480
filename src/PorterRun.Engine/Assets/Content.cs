namespace PorterRun.Engine.Assets;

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
