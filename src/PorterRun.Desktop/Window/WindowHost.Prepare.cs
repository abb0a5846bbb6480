using PorterRun.Engine;

namespace PorterRun.Desktop.Window;

public sealed partial class WindowHost
{
    /// <summary>Makes the GPU copies of every texture and mesh in <paramref name="library"/> now,
    /// while the loading screen shows, so that no level's first frame decodes an image. A file
    /// that does not load is left to the game to report.</summary>
    public void Prepare(ContentLibrary library)
    {
        foreach (var path in library.EnumeratePaths())
        {
            object[] assets;
            try { assets = library.LoadAll(path); }
            catch (ContentException) { continue; }
            foreach (var asset in assets) _scene.Prepare(asset);
        }
    }
}
