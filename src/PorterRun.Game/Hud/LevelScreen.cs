/*
 * Drives the HUD of one level run from its creation to its teardown. LevelRun.EnterLevel adds it
 * to a fresh HUD copy before the runner is built; OnCreate finds the nodes by name and joins the
 * event bus, and OnStart shows the guide and hooks up the buttons and keys. From then on events
 * push changes in, while OnUpdate polls LevelRun's phase. OnDestroyed, reached when
 * LevelRun.ResetData destroys the screen, undoes the subscriptions, so each one added needs its
 * counterpart there.
 */
using System.Globalization;

namespace PorterRun.Game.Hud;

/// <summary>
/// The in-level HUD: finger guide, gold counter, level label, name tags, the start of the run,
/// and the result screen with the gold reward (LevelScreen.Result.cs).
/// </summary>
public partial class LevelScreen : TweenOwner
{
    public SceneObject? FingerGuide;
    public SceneObject? NameTags;
    public SceneObject? ResultPanel;
    public SceneObject? TripleRewardButton;
    public SceneObject? SingleRewardButton;
    public SceneObject? ResultFlag;
    public SceneObject? RetryButton;
    public SceneObject? GoldPanel;
    public SceneObject? LevelLabel;
    public SceneObject? Backdrop;
    /// <summary>
    /// A runner's id is its index here: OnPlayerName writes to the entry at runner.id, and entry 0
    /// belongs to the runner that EnterLevel gives id 0.
    /// </summary>
    public List<SceneObject> NameTagList = new();
    public bool Passed;
    public float BaseReward;

    /// <summary>
    /// Kept in fields so that OnDestroyed hands Off the same delegates that On received.
    /// </summary>
    private EventListener? _onGameOver, _onPlayerName, _onStartGame;
    private readonly List<IDisposable> _clicks = new();

    protected override void OnCreate()
    {
        var root = Owner;
        GoldPanel = root.GetChildByName("user");
        FingerGuide = root.GetChildByName("Guide");
        NameTags = root.GetChildByName("Hungers");
        ResultPanel = root.GetChildByName("Settle");
        // The result widgets are looked up under the panel, so without a panel they all stay null
        // and Subscribe skips their buttons.
        TripleRewardButton = ResultPanel?.GetChildByName("ThreeButton");
        SingleRewardButton = ResultPanel?.GetChildByName("OneButton");
        ResultFlag = ResultPanel?.GetChildByName("Flag");
        RetryButton = ResultPanel?.GetChildByName("AgainButton");
        LevelLabel = root.GetChildByName("LevelText");
        Backdrop = root.GetChildByName("bgPanel");
        FindLiveWidgets();

        // The child count of NameTags sets how many names are tried, but the tags are looked up
        // from the root: 3 children give Hunger0 to Hunger2. A name that is not found adds no
        // entry.
        for (int i = 0; NameTags is not null && i < NameTags.ChildCount; i++)
        {
            var tag = root.GetChildByName("Hunger" + i.ToString(CultureInfo.InvariantCulture));
            if (tag is not null) NameTagList.Add(tag);
        }

        var bus = EventManager.Instance!;
        bus.On(GameEvent.GameOver, _onGameOver = OnGameOver);
        bus.On(GameEvent.RunnerNamed, _onPlayerName = OnPlayerName);
        bus.On(GameEvent.StartGame, _onStartGame = OnStartGame);

        // Filled now, not at the first update: the frame that enters the level draws the HUD
        // before that, and would show the layout's placeholder texts for a frame.
        Backdrop?.SetActive(false);
        ShowGold();
        SetText(LevelLabel, "Level " + DataManager.Instance!.ShownLevel.ToString(CultureInfo.InvariantCulture));
        ShowLiveStart();
        BuildMenuButtons();
    }

    protected override void OnStart()
    {
        ShowGuide();
        Subscribe(TripleRewardButton, OnThreeButton);
        Subscribe(SingleRewardButton, OnOneButton);
        Subscribe(RetryButton, OnAgainButton);
        StartLive();
        BindGameKeys();
        BindMenuKeys();
    }

    /// <summary>
    /// A missing node or one without a Button is passed over, so a layout may leave a button out.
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
        if (FingerGuide is null) return;
        FingerGuide.SetActive(true);
        var finger = FingerGuide.GetChildByName("FingerImage");
        if (finger is null) return;
        var left = new Vector3(-92, 23, 0);
        var right = new Vector3(92, 23, 0);
        // Two sweeps there and back make one pass of the loop (4.16 s).
        var sweep = Tweens.Sequence();
        for (int i = 0; i < 4; i++)
            sweep.AppendInterval(0.04f).Append(Tweens.LocalMoveTo(finger, i % 2 == 0 ? left : right, 1f).SetEase(Ease.Linear));
        sweep.SetLoops(-1);
        Own(sweep);
    }

    /// <summary>
    /// Ignores an event without a scene object, a node without a Runner, and an id with no tag:
    /// with 3 tags, ids 0 to 2 are accepted.
    /// </summary>
    private void OnPlayerName(object[] args)
    {
        if (args.Length == 0 || args[0] is not SceneObject node) return;
        var runner = node.GetComponent<Runner>();
        if (runner is null || runner.id < 0 || runner.id >= NameTagList.Count) return;
        SetText(NameTagList[runner.id].GetChildByName("Name"), runner.DisplayName);
    }

    private void OnStartGame(object[] args)
    {
        // SetPhase ignores a phase that is not later than the current one; entering Playing is
        // what lets the runners move.
        LevelRun.Instance!.SetPhase(RunPhase.Playing);
        _hint?.SetActive(false);
        _hintPad?.SetActive(false);
        _counts?.SetActive(true);
        HideMenuButtons();
        this.InvokeAfter(2f, _hideGuide ??= () => FingerGuide?.SetActive(false));
    }

    /// <summary>
    /// The lambda captures this screen, so the delegate belongs to this instance; it is made at the
    /// first start and reused.
    /// </summary>
    [NotCopied] private Action? _hideGuide;

    protected override void OnUpdate()
    {
        ShowMenuButtonsUnderMenus();
        // Ending lasts from the finish until LevelRun's delayed switch to Result. Hiding the guide
        // here covers a run that ends before the delay set in OnStartGame has passed.
        if (LevelRun.Instance?.Phase != RunPhase.Ending) return;
        if (NameTagList.Count > 0) NameTagList[0].SetActive(false);
        // The run is over: the guide must not stay on top of the result screen.
        FingerGuide?.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        CloseMenus();
        base.OnDestroyed();
        StopLive();
        UnbindKeys();
        foreach (var c in _clicks) c.Dispose();
        _clicks.Clear();
        var bus = EventManager.Instance;
        // The bus may already be gone when the world is torn down. Cleanup that does not need it
        // must stay above this return, or it would be skipped.
        if (bus is null) return;
        bus.Off(GameEvent.GameOver, _onGameOver!);
        bus.Off(GameEvent.RunnerNamed, _onPlayerName!);
        bus.Off(GameEvent.StartGame, _onStartGame!);
    }


    internal static void SetText(SceneObject? node, string value)
    {
        var text = node?.GetComponent<Text>();
        if (text is not null) text.Value = value;
    }
}
