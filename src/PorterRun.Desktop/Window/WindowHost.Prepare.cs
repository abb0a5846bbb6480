using PorterRun.Engine;

namespace PorterRun.Desktop.Window;

public sealed partial class WindowHost
{
    /// <summary>Makes the GPU copies of every texture and mesh in <paramref name="library"/> now,
    /// while the loading screen shows, so that no level's first frame decodes an image, and
    /// starts laying out every level's scenery and compiling the game's code on worker threads,
    /// so that no level's first frame does either. A file that does not load is left to the
    /// game to report.</summary>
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
        // The game's code (its components' assemblies), the engine's and the host's own.
        var assemblies = ComponentRegistry.Types.Select(t => t.Assembly).Append(typeof(WindowHost).Assembly);
        _warmUp = CodeWarmUp.Start(assemblies);
    }

    private Task? _warmUp;

    /// <summary>Waits for the work <see cref="Prepare"/> left running (for the benchmark, which
    /// measures play after loading).</summary>
    internal void WaitPrepared()
    {
        _scene.Scenery.WaitPrepared();
        _warmUp?.Wait();
    }
}
