using System.Globalization;

namespace PorterRun.Game.Level;

/// <summary>Owns the level run: its state, the choice of level, assembly and teardown.</summary>
public class LevelRun : SceneSingleton<LevelRun>
{
    public RunPhase Phase = RunPhase.Waiting;
    public SceneObject? level;
    public SceneObject? Screen;
    public VirtualCamera? FollowCamera;
    public SceneObject? FollowCameraNode;
    public SceneObject? mainCamera;
    // Every effect shown in a run (a few dozen): sized so that it does not grow in the run.
    public List<SceneObject> effects = new(256);
    public List<SceneObject> players = new();
    public SceneObject? StartNode;
    public SceneObject? EndCameraNode;

    private Action? _enterSettle;
    // The next entry's HUD, level and runner, copied while the result screen shows (one a frame),
    // so that entering the next level only brings them to life. A copy that turns out not to be
    // what the entry needs (another level chosen, content reloaded) is dropped.
    private PreparedCopy? _nextHud, _nextLevel, _nextRunner;
    private Action? _prepareNext;
    private int _preparing;

    public void SetPhase(RunPhase status)
    {
        if ((int)status <= (int)Phase) return;
        Phase = status;
        switch (status)
        {
            case RunPhase.Playing:
                foreach (var p in players)
                {
                    var c = p.GetComponent<Runner>();
                    if (c is not null) c.CanMove = true;
                }
                break;
            case RunPhase.Ending:
                this.InvokeAfter(1.0f, _enterSettle ??= () => SetPhase(RunPhase.Result));
                break;
            case RunPhase.Result:
                if (FollowCamera.IsAlive()) FollowCamera!.Follow = null;
                EventManager.Instance!.Emit(GameEvent.GameOver, [1]);
                _preparing = 0;
                this.InvokeAfter(0, _prepareNext ??= PrepareNext);
                break;
        }
    }

    /// <summary>Copies one piece of the next entry a frame: the HUD, the runner, then the level
    /// the next entry will choose, when that is known now (not a random pick).</summary>
    private void PrepareNext()
    {
        var world = Owner.World!;
        // Left before the copies were done: the next result screen starts again. A world with no
        // content (a test's stage) has nothing to copy: the entry reports what is missing.
        if (Phase != RunPhase.Result || world.ContentSource is null) return;
        switch (_preparing++)
        {
            case 0:
                if (HudTemplate() is { } hud) _nextHud = world.PrepareCopy(hud);
                break;
            case 1:
                if (RunnerTemplate() is { } runner) _nextRunner = world.PrepareCopy(runner);
                break;
            default:
                int n = StoredLevel(DataManager.Instance!);
                if (n <= LevelTemplates.CountIn(world.ContentSource) && LevelTemplate(n) is { } level)
                    _nextLevel = world.PrepareCopy(level);
                return;
        }
        this.InvokeAfter(0, _prepareNext!);
    }

    /// <summary>A copy of <paramref name="template"/> in this world: the one prepared ahead when it
    /// is of that template, else one made now.</summary>
    private SceneObject Bring(SceneObject template, ref PreparedCopy? prepared)
    {
        var copy = prepared;
        prepared = null;
        var world = Owner.World!;
        return copy is not null && copy.Original == template ? world.InstantiatePrepared(copy) : world.Instantiate(template);
    }

    private const string HudPath = "GUI/main_ui";

    // What an entry copies, loaded the same way for the entry and for the copies made ahead.
    private static SceneObject? HudTemplate() => ResManager.Instance!.LoadAsset<SceneObject>(HudPath, "main_ui");
    private static SceneObject? RunnerTemplate() => ResManager.Instance!.LoadAsset<SceneObject>(GameContentCheck.RunnerPath, "Women3");
    private static SceneObject? LevelTemplate(int n) => ResManager.Instance!.LoadAsset<SceneObject>(LevelTemplates.PathOf(n), LevelTemplates.NameOf(n));

    /// <summary>The level the stored progress asks for: the one being replayed, else the furthest.</summary>
    private static int StoredLevel(DataManager data) => data.IsReplay ? data.ReplayLevel : data.LevelId;

    /// <summary>The copies made so far for the next entry (for tests).</summary>
    internal (PreparedCopy? Hud, PreparedCopy? Level, PreparedCopy? Runner) Prepared => (_nextHud, _nextLevel, _nextRunner);

    /// <summary>Drops the copies made ahead: the next entry makes its own (for tests).</summary>
    internal void DropPrepared() => _nextHud = _nextLevel = _nextRunner = null;

    /// <summary>Builds the level run; <paramref name="replay"/> enters that level again instead
    /// of choosing by the stored level number (a content reload restarts the level on screen).</summary>
    public void EnterLevel(int? replay = null)
    {
        ResetData();
        var data = DataManager.Instance!;

        // HUD first, so it listens before the runner is named.
        var uiTemplate = Require(HudTemplate(), $"the HUD layout \"{HudPath}\"");
        Screen = Bring(uiTemplate, ref _nextHud);
        Screen.Name = uiTemplate.Name;
        var canvas = Require(SceneObject.Find(NodeNames.Canvas), $"the scene object \"{NodeNames.Canvas}\"");
        Screen.SetParent(canvas, false);
        Screen.LocalEulerAngles = Vector3.Zero;
        Screen.AddComponent<LevelScreen>();

        SdkHelper.OnGameStarted(data.ShownLevel.ToString(CultureInfo.InvariantCulture));
        GameSounds.Preload();
        GameSounds.Play(GameSounds.LevelStart);
        // Each level has its turn of the run tracks; one heard before carries on where it was.
        GameSounds.PlayMusic(GameSounds.RunMusicFor(data.LevelId));

        int count = LevelTemplates.CountIn(World.Current!.ContentSource);
        var candidates = Enumerable.Range(1, count).ToList();
        // A content of one level has no other level to draw: it plays that one again.
        if (candidates.Count > 1) candidates.Remove(data.LastLevelId);
        // Past the last level the stored number draws another (a replay or a reload never does).
        bool drawn = replay is null && !data.IsReplay;
        int n = replay ?? StoredLevel(data);
        if (drawn && n > count && candidates.Count > 0)
        {
            int index = World.Current!.Random.Range(0, candidates.Count);
            n = candidates[index];
            data.LastLevelId = n;
        }
        data.PlayedTemplate = n;

        string levelPath = LevelTemplates.PathOf(n);
        var levelTemplate = Require(LevelTemplate(n), $"the level template \"{levelPath}\"");
        level = Bring(levelTemplate, ref _nextLevel);
        level.Name = levelTemplate.Name;

        StartNode = Require(SceneObject.Find(NodeNames.BornPos), $"the node \"{NodeNames.BornPos}\" of \"{levelPath}\"");
        EndCameraNode = Require(SceneObject.Find(NodeNames.EndCameraPos), $"the node \"{NodeNames.EndCameraPos}\" of \"{levelPath}\"");

        var runnerTemplate = Require(RunnerTemplate(), $"the runner template \"{GameContentCheck.RunnerPath}\"");
        var runner = Bring(runnerTemplate, ref _nextRunner);
        runner.Position = Require(StartNode.GetChildByName(NodeNames.FirstBornPoint), $"the node \"{NodeNames.BornPos}/{NodeNames.FirstBornPoint}\" of \"{levelPath}\"").Position;
        runner.Name = runnerTemplate.Name;
        runner.AddComponent<PlayerController>();
        Require(runner.GetChildByName(NodeNames.Model), $"the node \"{NodeNames.Model}\" of the runner").AddComponent<IKController>();
        Require(runner.GetChildByName(NodeNames.RagdollModel), $"the node \"{NodeNames.RagdollModel}\" of the runner").AddComponent<IKController>();
        var me = runner.AddComponent<Runner>();
        me.id = 0;
        me.DisplayName = "Me";
        players.Add(runner);
        RunnerLook.DressFromStore(runner, level);

        FollowCameraNode = Require(SceneObject.Find(NodeNames.VirtualCamera), $"the scene object \"{NodeNames.VirtualCamera}\"");
        FollowCamera = Require(FollowCameraNode.GetComponent<VirtualCamera>(), $"the virtual camera on \"{NodeNames.VirtualCamera}\"");
        FollowCamera.Follow = runner;
        FollowCamera.LookAt = runner;
        var damping = FollowCamera.Body.Damping;
        FollowCamera.Body.Damping = new Vector3(0, damping.Y, damping.Z);
        mainCamera = SceneObject.Find(NodeNames.MainCamera);
    }

    public void ResetData()
    {
        DataManager.Instance!.ResetRun();
        if (Screen.IsAlive()) Screen!.DestroyImmediate();
        Instance!.Phase = RunPhase.Waiting;
        var pool = EffectManager.Instance?.Pool;
        foreach (var e in effects)
            if (e.IsAlive() && pool?.Release(e) != true) e.DestroyImmediate();
        if (level.IsAlive()) level!.DestroyImmediate();
        foreach (var p in players)
            if (p.IsAlive()) p.DestroyImmediate();
        players.Clear();
        effects.Clear();
    }

    public void AdjustCamera(Vector3 target, float time)
    {
        var cam = FollowCamera;
        if (!cam.IsAlive()) return;
        Tweens.To(() => cam!.Body.FollowOffset, v => cam!.Body.FollowOffset = v, target, time).SetTarget(cam!);
    }

    // A missing piece of authored content stops the assembly with a message that names it.
    private static T Require<T>(T? value, string what) where T : class =>
        value is EngineObject eo && !eo.IsAlive() || value is null
            ? throw new MissingContentException($"cannot enter the level: {what} is missing")
            : value;
}

/// <summary>Authored content the game needs is not there.</summary>
public sealed class MissingContentException(string message) : InvalidOperationException(message);
