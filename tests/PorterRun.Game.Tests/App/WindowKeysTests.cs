/*
 * Drives the real game process through its window: a private Xvfb server is started, the game runs
 * against that display, and synthetic key taps check pause, screenshot and quit. The server must
 * be up before the game starts, and the window must exist before a key is sent. Results are read
 * from outside, through the exit code, the screenshot folder and the working folder. The server
 * process and temp folder belong to the test instance and go in Dispose.
 */
using System.Diagnostics;

namespace PorterRun.Game.Tests.App;

/// <summary>The window's own keys, pressed into a running game on a private Xvfb display.</summary>
public sealed class WindowKeysTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("porterrun-keys-").FullName;
    private Process? _xvfb;

    public void Dispose()
    {
        // The pattern covers both a server that was never started and one that has already exited.
        if (_xvfb is { HasExited: false }) { _xvfb.Kill(); _xvfb.WaitForExit(5000); }
        _xvfb?.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>Starts Xvfb on a free display number and returns it (":N").</summary>
    private string StartXvfb()
    {
        var xvfb = AppProcess.FindOnPath("Xvfb")
            ?? throw new InvalidOperationException("Xvfb is missing: install the Debian packages xvfb and xauth (.ci/run does) to run the window tests");
        // Starting from the process id spreads concurrent test processes over 100 to 399: id 1234
        // gives 1234 % 300 = 34, so display 134.
        for (int n = 100 + Environment.ProcessId % 300; ; n++)
        {
            if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) continue;
            var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x1024x24", "-ac", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            _xvfb = Process.Start(psi)!;
            // Both pipes are redirected, so they must be drained, or a full pipe would block the
            // server.
            _xvfb.ErrorDataReceived += (_, _) => { };
            _xvfb.BeginErrorReadLine();
            _xvfb.BeginOutputReadLine();
            // The socket file shows that the server accepts connections; the wait is at most 50 ×
            // 100 ms = 5 s. A server that has exited by then sends the loop to the next number.
            for (int i = 0; i < 50 && !File.Exists($"/tmp/.X11-unix/X{n}"); i++) Thread.Sleep(100);
            if (!_xvfb.HasExited) return $":{n}";
        }
    }

    [Fact]
    public void EscPausesAndStopsFrames_F12SavesOneScreenshotInTheDataFolder_QQuits()
    {
        var display = StartXvfb();
        var data = Path.Combine(_dir, "data");
        var work = Path.Combine(_dir, "work");
        Directory.CreateDirectory(work);
        var psi = new ProcessStartInfo(AppProcess.DotnetHost) { WorkingDirectory = work, UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // 240 frames at 60 a second end after about 4 s unless the pause holds them.
        foreach (var a in new[] { AppProcess.AppDll, "--frames", "240", "--seed", "2", "--data-dir", data }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        var log = new System.Text.StringBuilder();
        using var game = new Process { StartInfo = psi };
        // Output events arrive on other threads, so the builder is guarded by its own lock, here
        // and in Log().
        game.OutputDataReceived += (_, e) => { lock (log) log.AppendLine(e.Data); };
        game.ErrorDataReceived += (_, e) => { lock (log) log.AppendLine(e.Data); };
        game.Start();
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        string Log() { lock (log) return log.ToString(); }
        try
        {
            using var keys = new X11Keys(display);
            var window = keys.WaitForWindow("Porter Run", TimeSpan.FromSeconds(30));
            // The window appears before its first frames; a key pressed and released within one
            // slow start-up frame would be missed.
            Thread.Sleep(1000);
            keys.Tap(window, "Escape");
            keys.Tap(window, "F12");
            // Longer than the 4 s the 240 frames need, so a run that is still alive shows that the
            // pause held them.
            Thread.Sleep(4500);
            Assert.False(game.HasExited, $"the run ended while paused\n{Log()}");
            keys.Tap(window, "q");
            Assert.True(game.WaitForExit(15_000), "Q on the pause overlay did not quit");
        }
        finally
        {
            // A failed assertion leaves the game running; it must end before Dispose deletes the
            // folder it writes to.
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }

        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{Log()}");
        var shots = Directory.Exists(Path.Combine(data, "screenshots")) ? Directory.GetFiles(Path.Combine(data, "screenshots")) : [];
        var shot = Assert.Single(shots);
        Assert.EndsWith(".png", shot);
        var png = PngPixels.Read(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));
        // The game was given its own data folder, so nothing may appear in the directory it was
        // started from.
        Assert.Empty(Directory.EnumerateFileSystemEntries(work));
    }
}
