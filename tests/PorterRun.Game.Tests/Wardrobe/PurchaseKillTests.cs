using System.Diagnostics;
using PorterRun.Engine;
using PorterRun.Game.Tests.App;

namespace PorterRun.Game.Tests.Wardrobe;

/// <summary>The real game, killed outright the moment its save shows a purchase: the next start
/// finds the item bought and the gold spent, once.</summary>
public sealed class PurchaseKillTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("porterrun-kill-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Purchase_SurvivesAKillRightAfterIt()
    {
        var data = Path.Combine(_dir, "data");
        new SettingsStore(data).SetInt("GOLD", 2500);
        var script = Path.Combine(_dir, "buy.txt");
        // The wardrobe from the pause menu's command, the first outfit chosen and bought; then
        // the game plays on (far longer than the test waits) until it is killed.
        File.WriteAllText(script, "2 key Wardrobe\n6 click Item1\n10 click Action\n");
        var psi = new ProcessStartInfo(AppProcess.DotnetHost) { WorkingDirectory = _dir, UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { AppProcess.AppDll, "--headless", "--frames", "5000000", "--input", script, "--data-dir", data }) psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        _ = game.StandardOutput.ReadToEndAsync();
        _ = game.StandardError.ReadToEndAsync();

        var file = Path.Combine(data, SettingsStore.FileName);
        var clock = Stopwatch.StartNew();
        while (!(File.Exists(file) && File.ReadAllText(file).Contains(WardrobeStore.OwnedKey)) && clock.Elapsed < TimeSpan.FromSeconds(60) && !game.HasExited)
            Thread.Sleep(5);
        Assert.False(game.HasExited, "the game ended before it was killed");
        Assert.Equal(0, AppProcess.Signal(game.Id, 9));
        game.WaitForExit();

        var after = new SettingsStore(data);
        Assert.Equal(1500, after.GetInt("GOLD"));
        Assert.Equal(1, after.GetInt(WardrobeStore.OwnedKey) & 1);
        Assert.Equal(0, after.GetInt(WardrobeStore.OutfitKey));
        Assert.Equal(1000, after.GetInt(WardrobeStore.GoldSpentKey));
    }
}
