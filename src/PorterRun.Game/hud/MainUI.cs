/*
 * Drives the HUD from four bus events and from button clicks. OnCreate looks up the widgets by
 * name and registers the event handlers; OnStart then fills in the gold and level texts and wires
 * the buttons, so it relies on the nodes found before. Looping tweens go into tweenList and click
 * subscriptions into _clicks, and OnDestroyed releases both along with the event handlers. A
 * widget missing from the scene stays null, and the code that uses it skips it.
 */
using System.Globalization;

namespace PorterRun.Game;

/// <summary>
/// The in-level HUD: finger guide, gold counter, level label, name tags, the start of the run,
/// and the result screen with the gold reward (MainUI.Result.cs).
/// </summary>
public partial class MainUI : Component
{
    public SceneObject? guide;
    public SceneObject? hungers;
    public SceneObject? settle;
    public SceneObject? threeButton;
    public SceneObject? oneButton;
    public SceneObject? flag;
    public SceneObject? againButton;
    public SceneObject? user;
    public SceneObject? LevelText;
    public SceneObject? bgPanel;
    /// <summary>
    /// Indexed by runner id: OnPlayerName reads hungerList[id], so the order must follow the
    /// numbers in the tag names.
    /// </summary>
    public List<SceneObject> hungerList = new();
    public List<SceneObject> rankList = new();
    /// <summary>
    /// Endless loops and coin flights are added here so that OnDestroyed can kill them with the
    /// HUD.
    /// </summary>
    public List<Tween> tweenList = new();
    public bool isPass;
    /// <summary>
    /// The x1 reward, set by OnGameOver on a win; the button handlers pay it once or three times
    /// over.
    /// </summary>
    public float passGold;

    /// <summary>
    /// Kept so that OnDestroyed can hand Off the same delegates that On received.
    /// </summary>
    private CallBack? _onGameOver, _onGameRanking, _onPlayerName, _onStartGame;
    private readonly List<IDisposable> _clicks = new();

    protected override void OnCreate()
    {
        var root = Owner;
        user = root.GetChildByName("user");
        guide = root.GetChildByName("Guide");
        hungers = root.GetChildByName("Hungers");
        settle = root.GetChildByName("Settle");
        threeButton = settle?.GetChildByName("ThreeButton");
        oneButton = settle?.GetChildByName("OneButton");
        flag = settle?.GetChildByName("Flag");
        againButton = settle?.GetChildByName("AgainButton");
        LevelText = root.GetChildByName("LevelText");
        bgPanel = root.GetChildByName("bgPanel");
        FindLiveWidgets();

        // The hungers node supplies only the count; the tags themselves are looked up from the
        // root. With 3 children the names tried are Hunger0 to Hunger2, added in that order.
        for (int i = 0; hungers is not null && i < hungers.ChildCount; i++)
        {
            var tag = root.GetChildByName("Hunger" + i.ToString(CultureInfo.InvariantCulture));
            if (tag is not null) hungerList.Add(tag);
        }

        var bus = EventManager.Instance!;
        bus.On(CTEventType.GAME_OVER, _onGameOver = OnGameOver);
        bus.On(CTEventType.PLAYER_RANKING, _onGameRanking = OnGameRanking);
        bus.On(CTEventType.PLAYER_NAME, _onPlayerName = OnPlayerName);
        bus.On(CTEventType.START_GAME, _onStartGame = OnStartGame);
    }

    protected override void OnStart()
    {
        ShowGuide();
        bgPanel?.SetActive(false);
        SetText(user?.GetChildByName("GoldText"), DataManager.Instance!.Gold.ToString(CultureInfo.InvariantCulture));
        SetText(LevelText, "Level " + DataManager.Instance!.LevelId.ToString(CultureInfo.InvariantCulture));
        Subscribe(threeButton, OnThreeButton);
        Subscribe(oneButton, OnOneButton);
        Subscribe(againButton, OnAgainButton);
        StartLive();
        BindGameKeys();
    }

    /// <summary>
    /// Does nothing for a node that is null or has no Button. The subscription is kept in _clicks
    /// because it has to be disposed with the HUD.
    /// </summary>
    private void Subscribe(SceneObject? node, Action action)
    {
        var button = node?.GetComponent<Button>();
        if (button is null) return;
        _clicks.Add(button.OnClickAsObservable().Subscribe(new ClickObserver(action)));
    }

    private sealed class ClickObserver(Action action) : IObserver<System.Reactive.Unit>
    {
        public void OnNext(System.Reactive.Unit value) => action();
        public void OnError(Exception error) { }
        public void OnCompleted() { }
    }

    private void ShowGuide()
    {
        if (guide is null) return;
        guide.SetActive(true);
        var finger = guide.GetChildByName("FingerImage");
        if (finger is null) return;
        var left = new Vector3(-92, 23, 0);
        var right = new Vector3(92, 23, 0);
        // One round is four moves of 1 s, each after a pause of 0.04 s, so 4.16 s in all; it
        // repeats until the tween is killed.
        var sweep = Tweens.Sequence()
            .AppendInterval(0.04f).Append(Tweens.LocalMoveTo(finger, left, 1f).SetEase(Ease.Linear))
            .AppendInterval(0.04f).Append(Tweens.LocalMoveTo(finger, right, 1f).SetEase(Ease.Linear))
            .AppendInterval(0.04f).Append(Tweens.LocalMoveTo(finger, left, 1f).SetEase(Ease.Linear))
            .AppendInterval(0.04f).Append(Tweens.LocalMoveTo(finger, right, 1f).SetEase(Ease.Linear));
        sweep.SetLoops(-1);
        tweenList.Add(sweep);
    }

    /// <summary>
    /// Expects the runner's node as the first argument and otherwise does nothing. The id must lie
    /// within hungerList: with 4 tags, ids 0 to 3 get a name and id 4 is ignored.
    /// </summary>
    private void OnPlayerName(object[] args)
    {
        if (args.Length == 0 || args[0] is not SceneObject node) return;
        var runner = (Charactor?)node.GetComponent<PlayerCharactor>() ?? node.GetComponent<Charactor>();
        if (runner is null || runner.id < 0 || runner.id >= hungerList.Count) return;
        SetText(hungerList[runner.id].GetChildByName("Name"), runner.CharactorName);
    }

    private void OnGameRanking(object[] args)
    {
        if (args.Length > 0 && args[0] is SceneObject node) rankList.Add(node);
    }

    private void OnStartGame(object[] args)
    {
        Game.Instance!.SetGameStatus(GameStatus.GAMING);
        _hint?.SetActive(false);
        _hintPad?.SetActive(false);
        // The guide stays for the first 2 seconds of the run. The delegate is built on first use
        // and reused after that.
        this.Delay(2f, _hideGuide ??= () => guide?.SetActive(false));
    }

    [NotCopied] private Action? _hideGuide;

    protected override void OnUpdate()
    {
        if (Game.Instance?.gameStatus != GameStatus.READY_SETTLE) return;
        if (hungerList.Count > 0) hungerList[0].SetActive(false);
        // The run is over: the guide must not stay on top of the result screen.
        guide?.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        cleanAllSequence();
        StopLive();
        UnbindKeys();
        foreach (var c in _clicks) c.Dispose();
        _clicks.Clear();
        var bus = EventManager.Instance;
        // Without a bus there is nothing to unregister from. This return must skip only the Off
        // calls, so other clean-up belongs above it.
        if (bus is null) return;
        bus.Off(CTEventType.GAME_OVER, _onGameOver!);
        bus.Off(CTEventType.PLAYER_RANKING, _onGameRanking!);
        bus.Off(CTEventType.PLAYER_NAME, _onPlayerName!);
        bus.Off(CTEventType.START_GAME, _onStartGame!);
    }

    private void cleanAllSequence()
    {
        tweenList.KillAll();
    }

    internal static void SetText(SceneObject? node, string value)
    {
        var text = node?.GetComponent<Text>();
        if (text is not null) text.Value = value;
    }
}
