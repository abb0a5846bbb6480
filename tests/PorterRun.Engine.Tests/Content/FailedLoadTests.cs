/*
 * Checks how a ContentLibrary recovers once a broken file is rewritten, and how CheckAll treats
 * broken files beside good ones. Each test writes small files to its own temporary folder and
 * loads them through a library over it. xUnit builds a new instance per test, so the folder is
 * made before the test and Dispose deletes it afterwards.
 */
namespace PorterRun.Engine.Tests.Content;

/// <summary>Content in a scratch folder, to change files between loads.</summary>
public sealed class FailedLoadTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("porterrun-content-").FullName;

    public FailedLoadTests() => TestContent.Library(); // registers the test components

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Files go below Resources, and load paths leave out that folder and the double extension:
    /// "m.material.jsonc" loads as "m".
    /// </summary>
    private void Write(string relative, string text)
    {
        var path = Path.Combine(_root, "Resources", relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    [Fact]
    public void Load_AfterAFailedLoad_CachedNothingThatLoadRead()
    {
        // "a" refers to "b", which refers back to the half-built "a"; then "a" fails.
        Write("a.template.jsonc", """{ "components": [{ "type": "Probe", "spawn": "b", "nope": 1 }] }""");
        Write("b.template.jsonc", """{ "components": [{ "type": "Probe", "spawn": "a" }] }""");
        var library = new ContentLibrary(_root);
        Assert.Throws<ContentException>(() => library.Load("a"));

        Write("a.template.jsonc", """{ "components": [{ "type": "Probe", "spawn": "b" }] }""");
        // Loads "b" first and from the same library: a "b" kept from the failed load would come
        // back here still holding the old "a".
        var b = library.Load<SceneObject>("b")!;
        var a = library.Load<SceneObject>("a")!;

        Assert.Same(a, b.GetComponent<Probe>()!.spawn); // not the broken first "a"
        Assert.Same(b, a.GetComponent<Probe>()!.spawn);
    }

    [Fact]
    public void Load_AfterFixingAFile_Succeeds()
    {
        Write("m.material.jsonc", """{ "color": "red" }""");
        var library = new ContentLibrary(_root);
        Assert.Throws<ContentException>(() => library.Load("m"));

        Write("m.material.jsonc", """{ "color": "#FF0000" }""");
        // The same library is asked again, so a remembered failure would show here.
        Assert.Equal(new Color(1, 0, 0), library.Load<Material>("m")!.Color);
    }

    [Fact]
    public void CheckAll_ReportsEachBrokenFileAndLoadsTheRest()
    {
        Write("good.material.jsonc", "{}");
        Write("Maps/bad.template.jsonc", """{ "layer": "lava" }""");
        Write("Maps/fine.template.jsonc", """{ "children": [{ "name": "m", "components": [{ "type": "MeshRenderer", "Material": "good" }] }] }""");
        var library = new ContentLibrary(_root);

        var error = Assert.Single(library.CheckAll());
        // The reported name starts at the library root and uses forward slashes on every platform.
        Assert.Equal("Resources/Maps/bad.template.jsonc", error.File);
        Assert.Same(library.Load("good"), library.Load<SceneObject>("Maps/fine")!.GetChild(0).GetComponent<MeshRenderer>()!.Material);
    }
}
