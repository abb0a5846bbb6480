namespace PorterRun.Engine.Tests.Content;

public class ContentPathTests
{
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
        Assert.Null(library.Load("stub"));
        Assert.Throws<ContentException>(() => library.Load("../Fonts/stub"));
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
