using PorterRun.Engine;

namespace PorterRun.Desktop.Window;

public sealed partial class WindowHost
{
    /// <summary>Makes the GPU copies of every texture and mesh in <paramref name="library"/> now,
    /// while the loading screen shows, so that no level's first frame decodes an image, and
    /// starts laying out every level's scenery on a worker thread, so that no level's first frame
    /// lays it out. A file that does not load is left to the game to report.</summary>
    public void Prepare(ContentLibrary library)
    {
        var templates = new List<SceneObject>();
        foreach (var path in library.EnumeratePaths())
        {
            object[] assets;
            try { assets = library.LoadAll(path); }
            catch (ContentException) { continue; }
            foreach (var asset in assets)
            {
                _scene.Prepare(asset);
                if (asset is SceneObject template) templates.Add(template);
            }
        }
        _scene.Scenery.Prepare(templates, library.Root);
    }
}
