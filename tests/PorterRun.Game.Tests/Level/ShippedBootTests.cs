/*
 * Checks the real content in two ways: the library's own check of everything it holds must report
 * nothing, and a headless host must boot into level 1 and run when touched. Component types are
 * registered before the library is checked, and the content source is set before Boot, which loads
 * from it.
 */
using PorterRun.Engine;

namespace PorterRun.Game.Tests.Level;

/// <summary>The shipped content boots and plays through the real loader.</summary>
public class ShippedBootTests
{
    [Fact]
    public void ShippedContent_LoadsWithoutMistakes()
    {
        GameEntry.RegisterComponents();
        var library = new ContentLibrary(ContentLibrary.FindContentRoot());
        Assert.Empty(library.CheckAll());
    }

    [Fact]
    public void Boot_WithShippedContent_EntersLevelOneAndRunsWhenTouched()
    {
        using var host = new HeadlessHost(7);
        using var settings = new TempSettings();
        using var platform = new PlatformScope();
        host.World.ContentSource = new ContentLibrary(ContentLibrary.FindContentRoot());
        GameEntry.Boot(host.World);
        host.Step();
        var game = LevelRun.Instance!;
        Assert.Equal(RunPhase.Waiting, game.Phase);
        Assert.Equal("level1", game.level!.Name);
        var runner = game.players[0];
        float z0 = runner.Position.Z;
        // The touch is what takes the run from Waiting to Playing.
        host.Finger(0);
        host.Step(120);
        Assert.Equal(RunPhase.Playing, game.Phase);
        Assert.True(runner.Position.Z - z0 > 8f, $"she ran {runner.Position.Z - z0} units in 2 s");
    }
}
