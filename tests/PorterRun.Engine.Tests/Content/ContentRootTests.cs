/*
 * Checks how the content folder is found: first beside the binaries, then upward from the working
 * folder. xUnit creates a new instance for each test case, so every case gets an empty temporary
 * folder, which Dispose deletes with all that was made in it.
 */
namespace PorterRun.Engine.Tests.Content;

public sealed class ContentRootTests : IDisposable
{
    private readonly string _temp = Directory.CreateTempSubdirectory("porterrun-root-").FullName;

    public void Dispose() => Directory.Delete(_temp, recursive: true);

    private string Make(string relative) => Directory.CreateDirectory(Path.Combine(_temp, relative)).FullName;

    [Theory]
    // folders to create, binaries folder, working folder, expected content folder (null: none)
    [InlineData("bin/content/Resources;repo/content/Resources", "bin", "repo/a/b", "bin/content")]
    [InlineData("bin;repo/content/StreamingAssets", "bin", "repo/a/b", "repo/content")]
    [InlineData("bin/content;repo/a/b", "bin", "repo/a/b", null)] // a "content" folder without either subfolder does not count
    public void TryFindContentRoot_PrefersBesideTheBinariesThenLooksUpward(string folders, string binaries, string working, string? expected)
    {
        // In the first row both places qualify and the one beside the binaries wins. In the second
        // the search climbs from repo/a/b to repo, where StreamingAssets alone is enough.
        foreach (var f in folders.Split(';')) Make(f);
        var found = ContentLibrary.TryFindContentRoot(Path.Combine(_temp, binaries), Make(working));
        Assert.Equal(expected is null ? null : Path.Combine(_temp, expected), found);
    }

    [Fact]
    public void FindContentRoot_WhenThereIsNone_SaysWhereItLooked()
    {
        var bin = Make("bin");
        // The same folder serves as binaries and working folder, so its name must appear whichever
        // search reports it.
        var ex = Assert.Throws<DirectoryNotFoundException>(() => ContentLibrary.FindContentRoot(bin, bin));
        Assert.Contains(bin, ex.Message);
    }

    [Fact]
    public void FindContentRoot_OfTheTestBinaries_IsTheCopiedRepositoryContent()
    {
        var root = ContentLibrary.FindContentRoot();
        // Called without arguments, the search has to end at the content folder beside the test
        // binaries.
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "content"), root);
        Assert.True(File.Exists(Path.Combine(root, "README.md")));
    }

    [Fact]
    public void NewLibrary_OnAMissingFolder_Throws() =>
        Assert.Throws<DirectoryNotFoundException>(() => new ContentLibrary(Path.Combine(_temp, "absent")));
}
