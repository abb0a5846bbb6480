/*
 * Checks where the game keeps its data: the folder worked out from the Linux environment and the
 * one in use by the current world.
 */
using PorterRun.Engine;

namespace PorterRun.Engine.Tests.Settings;

public class DataFolderTests
{
    [Theory]
    [InlineData("/data/xdg", "/data/xdg/PorterRun")]
    [InlineData(null, "/home/p/.local/share/PorterRun")]
    [InlineData("", "/home/p/.local/share/PorterRun")]
    [InlineData("relative/xdg", "/home/p/.local/share/PorterRun")] // a relative XDG_DATA_HOME is invalid
    public void OnLinux_FollowsTheXdgRule(string? xdgDataHome, string expected)
    {
        // The variable lookup and home folder are passed in, so the result does not depend on the
        // machine running the test.
        var folder = DataFolder.Resolve(name => name == "XDG_DATA_HOME" ? xdgDataHome : null, "/home/p", isLinux: true);
        Assert.Equal(expected, folder);
    }

    [Fact]
    public void Current_IsTheFolderOfTheHostsStore()
    {
        using var temp = new TempFolder();
        using var world = World.Enter(1);
        world.Settings = new SettingsStore(temp.Path);
        Assert.Equal(temp.Path, DataFolder.Current);
    }
}
