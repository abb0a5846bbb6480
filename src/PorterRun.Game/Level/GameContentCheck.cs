namespace PorterRun.Game.Level;

/// <summary>
/// What the game's code looks up by name in its content, checked before the game starts: a
/// missing node would otherwise stop the level's assembly half-way inside a frame. Each problem
/// is a <see cref="ContentException"/> naming the file, the node and what is missing.
/// </summary>
public static class GameContentCheck
{
    public const string RunnerPath = "Characters/Women3";

    /// <summary>Throws <see cref="ContentException"/> for the first thing missing; each template
    /// is loaded through <paramref name="load"/> (already known to load: missing files and broken
    /// JSON are reported before this).</summary>
    public static void Check(Func<string, object?> load)
    {
        var boot = Template(load, GameEntry.BootScenePath);
        RequireTop(boot, GameEntry.BootScenePath, NodeNames.Canvas, "the HUD is placed under it");
        var vcam = RequireTop(boot, GameEntry.BootScenePath, NodeNames.VirtualCamera, "the camera that follows the runner");
        if (vcam.GetComponent<VirtualCamera>() is null)
            throw Missing(GameEntry.BootScenePath, Where(vcam), "the component VirtualCamera is missing: the camera that follows the runner");
        if (!boot.SelfAndDescendants().Any(o => o.GetComponent<GameLaunch>() is not null))
            throw Missing(GameEntry.BootScenePath, boot.Name, "no node has the component GameLaunch: nothing would start the first level");

        var runner = Template(load, RunnerPath);
        foreach (var name in new[] { NodeNames.Model, NodeNames.RagdollModel })
            if (runner.GetChildByName(name) is null)
                throw Missing(RunnerPath, runner.Name + "/" + name, "the node is missing: the runner's model and its ragdoll are found by these names");

        foreach (var path in LevelTemplates.AllIn(load))
        {
            var level = Template(load, path);
            var nodes = level.SelfAndDescendants().ToList();
            var born = nodes.FirstOrDefault(o => o.Name == NodeNames.BornPos)
                ?? throw Missing(path, $"{level.Name}/{NodeNames.BornPos}", $"the node is missing: the runner starts at its child {NodeNames.FirstBornPoint}");
            if (born.GetChildByName(NodeNames.FirstBornPoint) is null)
                throw Missing(path, $"{Where(born)}/{NodeNames.FirstBornPoint}", "the node is missing: the runner starts there");
            if (!nodes.Any(o => o.Name == NodeNames.EndCameraPos))
                throw Missing(path, $"{level.Name}/{NodeNames.EndCameraPos}", "the node is missing: the camera moves there at the finish");
            foreach (var gate in nodes.Where(o => o.GetComponent<MultiplierGate>() is not null))
            {
                if (!GateName.TryParse(gate.Name, out var name)) continue;
                // A broken material file throws its own problem, naming it; only a missing one is "missing".
                if (load(name.MaterialPath) is not Material)
                    throw Missing(path, Where(gate), $"the gate's material \"{name.MaterialPath}\" is missing (a gate named prefix_N lights up with {GateName.MaterialPrefix}N)");
            }
        }
    }

    private static SceneObject Template(Func<string, object?> load, string path) =>
        load(path) as SceneObject ?? throw new ContentException("the template is missing", FileOf(path));

    private static SceneObject RequireTop(SceneObject scene, string path, string name, string why)
    {
        for (int i = 0; i < scene.ChildCount; i++)
            if (scene.GetChild(i).Name == name) return scene.GetChild(i);
        throw Missing(path, scene.Name + "/" + name, $"the top-level node is missing: {why}");
    }

    private static ContentException Missing(string path, string node, string problem) => new(problem, FileOf(path), nodePath: node);

    private static string FileOf(string path) => $"Resources/{path}.template.jsonc";

    private static string Where(SceneObject o)
    {
        var names = new List<string>();
        for (var p = o; p is not null; p = p.Parent) names.Add(p.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
