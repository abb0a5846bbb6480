namespace PorterRun.Game.Tests.Desktop;

/// <summary>The window asks Mesa for its driver thread: the picture is the same as with the
/// driver on the game's thread, and asking says nothing on the terminal.</summary>
[Trait("Category", "Window")]
public sealed class DriverThreadTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("porterrun-driver-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private (PngPixels Picture, AppProcess.Result Run) Shoot(string name, string? glthread)
    {
        var shot = Path.Combine(_dir, name + ".png");
        // Level play with the runner, props, shadows, scenery and the HUD in view.
        var run = Xvfb.RunGame(["--autoplay", "--level", "1", "--seed", "3", "--mute", "--no-frame-cap", "--frames", "200",
            "--screenshot", shot, "--at-frame", "180", "--data-dir", Path.Combine(_dir, name)], _dir,
            new Dictionary<string, string?> { ["mesa_glthread"] = glthread, ["MESA_DEBUG"] = null });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        return (PngPixels.Read(shot), run);
    }

    [WindowFact]
    public void LevelPicture_IsTheSame_WithTheDriverOnItsOwnThreadOrOnTheGames()
    {
        var (threaded, run) = Shoot("threaded", null);
        // The user's own choice is kept: here, the driver on the game's thread.
        var (inline, _) = Shoot("inline", "false");

        Assert.Equal((inline.Width, inline.Height), (threaded.Width, threaded.Height));
        int differ = 0;
        for (int y = 0; y < inline.Height; y++)
            for (int x = 0; x < inline.Width; x++)
                if (inline[x, y] != threaded[x, y]) differ++;
        Assert.Equal(0, differ);
        // Mesa names an option the environment set unless told to be quiet.
        Assert.DoesNotContain("mesa_glthread", run.Error + run.Output);
    }
}
