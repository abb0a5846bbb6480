/*
 * Assembles one level run from templates, holds its parts in public fields and moves its status
 * forward. EnterLevel starts with ResetData, which clears the previous run, then builds the HUD,
 * the level, the runner and the camera links, each step using objects made before it.
 * SetGameStatus then takes the run from waiting through play to the result screen. Require stops
 * the assembly with a MissingContentException at the first absent piece; whatever was already
 * stored in the fields stays there until the next ResetData.
 */
using System.Globalization;

namespace PorterRun.Game;

/// <summary>Owns the level run: its state, the choice of level, assembly and teardown.</summary>
public class Game : SceneSingleton<Game>
{
    public GameStatus gameStatus = GameStatus.WAITIING;
    public SceneObject? level;
    public SceneObject? main_ui;
    public VirtualCamera? cineCamera1;
    public SceneObject? CMvcam1;
    public SceneObject? mainCamera;
    // Every effect shown in a run (a few dozen): sized so that it does not grow in the run.
    public List<SceneObject> effects = new(256);
    public List<SceneObject> players = new();
    public SceneObject? bornPos;
    public SceneObject? endCameraPos;

    /// <summary>
    /// Kept after first use, so later runs schedule the same delegate instead of allocating
    /// another.
    /// </summary>
    private Action? _enterSettle;

    /// <summary>
    /// Moves only to a status of higher numeric value; a repeated or lower one is ignored, so each
    /// case runs at most once between resets. The order of the enum's values is therefore part of
    /// this rule.
    /// </summary>
    public void SetGameStatus(GameStatus status)
    {
        if ((int)status <= (int)gameStatus) return;
        gameStatus = status;
        switch (status)
        {
            case GameStatus.GAMING:
                foreach (var p in players)
                {
                    // A player without a PlayerCharactor falls back to a plain Charactor; one with
                    // neither is skipped.
                    var c = (Charactor?)p.GetComponent<PlayerCharactor>() ?? p.GetComponent<Charactor>();
                    if (c is not null) c.isCanMove = true;
                }
                break;
            case GameStatus.READY_SETTLE:
                // SETTLE follows one second of game time later, through this same method and its
                // forward-only check.
                this.Delay(1.0f, _enterSettle ??= () => SetGameStatus(GameStatus.SETTLE));
                break;
            case GameStatus.SETTLE:
                if (cineCamera1.IsAlive()) cineCamera1!.Follow = null;
                EventManager.Instance!.Emit(CTEventType.GAME_OVER, [1]);
                break;
        }
    }

    public void EnterGameScene() => EnterLevel();

    /// <summary>Builds the level run; <paramref name="replay"/> enters that level again instead
    /// of choosing by the stored level number (a content reload restarts the level on screen).</summary>
    public void EnterLevel(int? replay = null)
    {
        // Must come before anything is built: it destroys whatever the fields hold, and old nodes
        // could otherwise answer the lookups by name below.
        ResetData();
        var data = DataManager.Instance!;
        var res = ResManager.Instance!;

        // HUD first, so it listens before the runner is named.
        var uiTemplate = Require(res.LoadAsset<SceneObject>("GUI/main_ui", "main_ui"), "the HUD layout \"GUI/main_ui\"");
        main_ui = SceneObject.Instantiate(uiTemplate);
        main_ui.Name = uiTemplate.Name;
        var canvas = Require(SceneObject.Find(NodeNames.Canvas), $"the scene object \"{NodeNames.Canvas}\"");
        main_ui.SetParent(canvas, false);
        main_ui.LocalEulerAngles = Vector3.Zero;
        main_ui.AddComponent<MainUI>();

        SdkHelper.OnGameStarted(data.LevelId.ToString(CultureInfo.InvariantCulture));
        GameSounds.Preload();
        GameSounds.Play(GameSounds.LevelStart);
        GameSounds.PlayMusic(GameSounds.RunMusic);

        // Template numbers run from 1. The last randomly chosen one is taken out so that it does
        // not come up twice in a row.
        var candidates = Enumerable.Range(1, LevelTemplates.Count).ToList();
        candidates.Remove(data.LastLevelId);
        int n = replay ?? data.LevelId;
        // Past the last template the level is drawn at random: with 5 templates, LevelId 6 and
        // LastLevelId 3, the candidates are 1, 2, 4, 5 and index 2 gives level 4. A replay skips
        // the draw and leaves LastLevelId alone.
        if (replay is null && n > LevelTemplates.Count)
        {
            int index = World.Current!.Random.Range(0, candidates.Count);
            n = candidates[index];
            data.LastLevelId = n;
        }
        data.realityLevelId = n;

        string levelPath = LevelTemplates.PathOf(n);
        var levelTemplate = Require(res.LoadAsset<SceneObject>(levelPath, LevelTemplates.NameOf(n)), $"the level template \"{levelPath}\"");
        level = SceneObject.Instantiate(levelTemplate);
        level.Name = levelTemplate.Name;

        // Found by name across the scene, so the level must already be instantiated.
        bornPos = Require(SceneObject.Find(NodeNames.BornPos), $"the node \"{NodeNames.BornPos}\" of \"{levelPath}\"");
        endCameraPos = Require(SceneObject.Find(NodeNames.EndCameraPos), $"the node \"{NodeNames.EndCameraPos}\" of \"{levelPath}\"");

        var runnerTemplate = Require(res.LoadAsset<SceneObject>(GameContentCheck.RunnerPath, "Women3"), $"the runner template \"{GameContentCheck.RunnerPath}\"");
        var runner = SceneObject.Instantiate(runnerTemplate);
        runner.Position = Require(bornPos.GetChildByName(NodeNames.FirstBornPoint), $"the node \"{NodeNames.BornPos}/{NodeNames.FirstBornPoint}\" of \"{levelPath}\"").Position;
        runner.Name = runnerTemplate.Name;
        runner.AddComponent<PlayerController>();
        Require(runner.GetChildByName(NodeNames.Model), $"the node \"{NodeNames.Model}\" of the runner").AddComponent<IKController>();
        Require(runner.GetChildByName(NodeNames.RagdollModel), $"the node \"{NodeNames.RagdollModel}\" of the runner").AddComponent<IKController>();
        var me = runner.AddComponent<PlayerCharactor>();
        me.isAI = false;
        me.id = 0;
        me.CharactorName = "Me";
        players.Add(runner);

        CMvcam1 = Require(SceneObject.Find(NodeNames.VirtualCamera), $"the scene object \"{NodeNames.VirtualCamera}\"");
        cineCamera1 = Require(CMvcam1.GetComponent<VirtualCamera>(), $"the virtual camera on \"{NodeNames.VirtualCamera}\"");
        cineCamera1.Follow = runner;
        cineCamera1.LookAt = runner;
        var damping = cineCamera1.Body.Damping;
        // Only the X damping is zeroed; Y and Z keep their authored values.
        cineCamera1.Body.Damping = new Vector3(0, damping.Y, damping.Z);
        // Not required: without this object the field is null and the level still starts.
        mainCamera = SceneObject.Find(NodeNames.MainCamera);
    }

    public void ResetData()
    {
        DataManager.Instance!.reset();
        World.Current?.UnloadUnusedAssets();
        if (main_ui.IsAlive()) main_ui!.DestroyImmediate();
        // Set directly, since SetGameStatus refuses to go back.
        Instance!.gameStatus = GameStatus.WAITIING;
        // An effect the pool does not take back, or any effect when there is no pool, is destroyed
        // instead.
        var pool = EffectManager.Instance?.Pool;
        foreach (var e in effects)
            if (e.IsAlive() && pool?.Release(e) != true) e.DestroyImmediate();
        if (level.IsAlive()) level!.DestroyImmediate();
        foreach (var p in players)
            if (p.IsAlive()) p.DestroyImmediate();
        players.Clear();
        effects.Clear();
    }

    /// <summary>
    /// Tweens the follow offset from its current value to the target. The local keeps the tween on
    /// this camera even if the field is reassigned; without a living camera nothing happens.
    /// </summary>
    public void AjustCamera(Vector3 target, float time)
    {
        var cam = cineCamera1;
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
