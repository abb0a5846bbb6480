namespace PorterRun.Game.Menus;

/// <summary>
/// Opens and closes the menus over the level: the wardrobe, the level list and the stats page,
/// from the start screen's buttons or the pause menu's commands. One is open at a time; while
/// it is, fingers neither start nor steer the run, a run under way stands still, and its keys
/// come first.
/// </summary>
public sealed class GameMenus : SceneSingleton<GameMenus>
{
    private readonly List<IDisposable> _commands = new();
    private readonly List<IDisposable> _keys = new();
    private float _scaleBefore = 1f;
    private bool _stopped;

    /// <summary>The menu open now, or null.</summary>
    public MenuPanel? Open { get; private set; }

    /// <summary>Whether a menu is open in the current world (creates nothing).</summary>
    public static bool IsOpen => _open.CurrentOrNull?.Menu is not null;

    private sealed class OpenMenu
    {
        public MenuPanel? Menu;
    }

    private static readonly WorldLocal<OpenMenu> _open = new(static () => new OpenMenu());

    protected override void OnCreate()
    {
        base.OnCreate();
        var keys = World.Current?.Keys;
        if (keys is null) return;
        _commands.Add(keys.Bind(KeyNames.Wardrobe, () => this.InvokeAfter(0, () => Show(new WardrobePanel()))));
        _commands.Add(keys.Bind(KeyNames.LevelList, () => this.InvokeAfter(0, () => Show(new LevelListPanel()))));
        _commands.Add(keys.Bind(KeyNames.Stats, () => this.InvokeAfter(0, () => Show(new StatsPanel()))));
    }

    /// <summary>Opens <paramref name="menu"/> in place of any open one.</summary>
    public void Show(MenuPanel menu)
    {
        var canvas = SceneObject.Find(NodeNames.Canvas);
        if (canvas is null) return;
        if (Open is not null) CloseOpen();
        else StopRun();
        Open = menu;
        _open.Current.Menu = menu;
        menu.Open(canvas);
        BindKeys();
    }

    /// <summary>Closes the open menu; the level on screen goes on where it was.</summary>
    public void Close()
    {
        if (Open is null) return;
        CloseOpen();
        UnbindKeys();
        Open = null;
        _open.Current.Menu = null;
        if (_stopped) Time.TimeScale = _scaleBefore;
        _stopped = false;
    }

    private void CloseOpen()
    {
        var menu = Open!;
        menu.Close();
    }

    // A run under way waits while she is dressed or the records are read.
    private void StopRun()
    {
        var phase = LevelRun.Instance?.Phase;
        _stopped = phase is RunPhase.Playing or RunPhase.Ending;
        if (!_stopped) return;
        _scaleBefore = Time.TimeScale;
        Time.TimeScale = 0;
    }

    private void BindKeys()
    {
        UnbindKeys();
        var keys = World.Current?.Keys;
        if (keys is null) return;
        foreach (var key in (string[])[KeyNames.Up])
            _keys.Add(keys.Bind(key, () => Open?.MoveFocus(-1)));
        foreach (var key in (string[])[KeyNames.Down, KeyNames.Tab])
            _keys.Add(keys.Bind(key, () => Open?.MoveFocus(1)));
        _keys.Add(keys.Bind(KeyNames.Left, () => { if (Open?.Sideways(-1) == false) Open.MoveFocus(-1); }));
        _keys.Add(keys.Bind(KeyNames.Right, () => { if (Open?.Sideways(1) == false) Open.MoveFocus(1); }));
        foreach (var key in (string[])[KeyNames.Enter, KeyNames.Space])
            _keys.Add(keys.Bind(key, () => Open?.Press()));
        // The result screen's retry waits under the menu.
        _keys.Add(keys.Bind(KeyNames.R, () => { }));
    }

    private void UnbindKeys()
    {
        foreach (var k in _keys) k.Dispose();
        _keys.Clear();
    }

    protected override void OnUpdate() => Open?.Tick(Time.UnscaledDeltaTime);

    protected override void OnDestroyed()
    {
        Close();
        foreach (var c in _commands) c.Dispose();
        _commands.Clear();
    }
}
