using System.Globalization;
using Raylib_cs;

namespace PorterRun.Desktop.Window;

// Screenshots of what the window shows, written exactly where we ask (never the working directory).
public sealed partial class WindowHost
{
    /// <summary>Files saved by F12 so far.</summary>
    public List<string> SavedScreenshots { get; } = new();

    /// <summary>Saves the frame drawn so far (call after drawing, before it is presented).</summary>
    public static void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, full)) throw new IOException($"could not write the screenshot {full}");
        }
        finally { Raylib.UnloadImage(image); }
    }

    private void SaveF12Screenshot()
    {
        _screenshotRequested = false;
        var folder = _options.ScreenshotFolder;
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, $"porterrun-{stamp}.png");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"porterrun-{stamp}-{n}.png");
        try
        {
            SaveScreenshot(path);
            SavedScreenshots.Add(path);
            Engine.Log.Info($"screenshot saved: {path}");
        }
        catch (IOException ex) { Engine.Log.Warning(ex.Message); }
    }
}
