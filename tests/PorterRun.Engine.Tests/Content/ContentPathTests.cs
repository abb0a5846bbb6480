/*
 * Checks that content paths stay inside the content folder, both as text and through symbolic
 * links, and that listing the paths yields clean names. The first tests use the shared fixtures.
 * The link test builds a content folder of its own in a temporary place, because it needs a link
 * target outside that folder.
 */
namespace PorterRun.Engine.Tests.Content;

public class ContentPathTests
{
    /// <summary>
    /// The text of the path alone is enough for a refusal, whether or not a file exists there. Load
    /// and LoadAll have to refuse alike.
    /// </summary>
    [Theory]
    [InlineData("", "a content path is required")]
    [InlineData("../secret", "has a \"..\" segment")]
    [InlineData("Maps/../../secret", "has a \"..\" segment")]
    [InlineData("Maps/./level", "has a \".\" segment")]
    [InlineData("/etc/passwd", "is absolute")]
    [InlineData("C:/Windows/win", "is absolute")]
    [InlineData("Maps\\level", "contains a backslash")]
    [InlineData("Maps//level", "has an empty segment")]
    [InlineData("Maps/level/", "has an empty segment")]
    public void Load_RefusedPath_ThrowsAClearError(string path, string expected)
    {
        var library = TestContent.Library();
        Assert.Contains(expected, Assert.Throws<ContentException>(() => library.Load(path)).Message);
        Assert.Contains(expected, Assert.Throws<ContentException>(() => library.LoadAll(path)).Message);
    }

    [Fact]
    public void Load_DoesNotReachFilesOutsideResources()
    {
        // Fonts/stub.ttf lies in the content folder but outside Resources/: no content path reaches it.
        var library = TestContent.Library();
        // A well-formed path with nothing behind it gives null, while a path that tries to climb
        // out throws.
        Assert.Null(library.Load("stub"));
        Assert.Throws<ContentException>(() => library.Load("../Fonts/stub"));
    }

    public static TheoryData<string, bool> Links => new()
    {
        // where the link is (under Resources/), whether its target lies inside the content folder
        { "file to a file outside", false },
        { "folder to a folder outside", false },
        { "file to a file inside", true },
        { "folder to a folder inside", true },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void SymbolicLink_IsFollowedOnlyWhileItStaysInsideTheContentFolder(string link, bool inside)
    {
        using var temp = new Settings.TempFolder();
        var root = temp.Combine("content");
        // Creates Resources/Materials in one go and steps back up, so the variable holds the
        // Resources folder.
        var resources = Directory.CreateDirectory(Path.Combine(root, "Resources", "Materials")).Parent!.FullName;
        var material = "{ \"color\": \"#FF0000\" }";
        var outside = Directory.CreateDirectory(temp.Combine("elsewhere")).FullName;
        File.WriteAllText(Path.Combine(outside, "red.material.jsonc"), material);
        var spare = Directory.CreateDirectory(Path.Combine(root, "Resources", "Spare")).FullName;
        File.WriteAllText(Path.Combine(spare, "red.material.jsonc"), material);
        // Both targets hold the same valid material, so the place the link leads to is the only
        // difference between the cases.
        var target = inside ? spare : outside;
        string path;
        // The start of the row's text picks the kind of link: a single file inside Materials, or a
        // whole folder named Linked.
        if (link.StartsWith("file", StringComparison.Ordinal))
        {
            File.CreateSymbolicLink(Path.Combine(resources, "Materials", "red.material.jsonc"), Path.Combine(target, "red.material.jsonc"));
            path = "Materials/red";
        }
        else
        {
            Directory.CreateSymbolicLink(Path.Combine(resources, "Linked"), target);
            path = "Linked/red";
        }
        var library = new ContentLibrary(root);

        if (inside) Assert.IsType<Material>(library.Load(path));
        else
        {
            var ex = Assert.Throws<ContentException>(() => library.Load(path));
            Assert.Contains("outside the content folder", ex.Message);
            // The message has to name the real target folder, so an author can see where the link
            // leads.
            Assert.Contains(outside, ex.Message);
        }
    }

    [Fact]
    public void EnumeratePaths_ListsEveryContentFileOnceWithoutExtension()
    {
        var paths = TestContent.Library().EnumeratePaths();

        Assert.Contains("Maps/level", paths);
        Assert.Contains("Fonts/direct", paths);
        Assert.Single(paths, p => p == "ui"); // the sheet and its PNG are one path
        Assert.DoesNotContain(paths, p => p.Contains('.'));
    }
}
