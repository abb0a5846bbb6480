using PorterRun.Engine.Content;

namespace PorterRun.LevelGen.Tests;

/// <summary>The repository's content, its level files and the prop sizes, read once per run.</summary>
internal static class Shipped
{
    private static readonly Lazy<(ContentLibrary Library, PropShapes Shapes)> _content = new(() =>
    {
        var library = new ContentLibrary(ContentLibrary.FindContentRoot());
        return (library, new PropShapes(library));
    });

    public static PropShapes Shapes => _content.Value.Shapes;

    public static string Maps => Path.Combine(ContentLibrary.FindContentRoot(), "Resources", "Maps");

    public static string FileOf(int n) => Path.Combine(Maps, $"level{n}.template.jsonc");

    public static LevelFile Level(int n) => LevelFile.Read(File.ReadAllText(FileOf(n)), $"level{n}");

    /// <summary>Every level number the content holds.</summary>
    public static TheoryData<int> Levels => new(Campaign.LevelNumbers(Maps));

    public static TheoryData<int> Generated => new(Enumerable.Range(Campaign.FirstGenerated, Campaign.LastGenerated - Campaign.FirstGenerated + 1));
}
