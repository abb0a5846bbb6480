namespace PorterRun.Game.Menus;

/// <summary>
/// A full-screen menu over the level (wardrobe, level list, stats): a dimmed backdrop that
/// takes every click, a box of rows, and a focus ring. Rows are buttons, so the mouse clicks
/// them; <see cref="GameMenus"/> brings the keys (↑ ↓ Tab move, ← → <see cref="Sideways"/>,
/// Enter or Space press). A panel builds its rows in <see cref="Build"/> and rebuilds them
/// with <see cref="Refresh"/> when what they show changes.
/// </summary>
public abstract class MenuPanel
{
    public static readonly Color Backdrop = new(0.04f, 0.07f, 0.15f, 0.55f);
    public static readonly Color BoxColour = new(0.12f, 0.16f, 0.26f, 1f);
    public static readonly Color RowColour = new(0.22f, 0.29f, 0.43f, 1f);
    public static readonly Color Light = new(0.94f, 0.96f, 1f, 1f);
    public static readonly Color Dim = new(0.78f, 0.84f, 0.94f, 1f);
    public static readonly Color Gold = new(1f, 0.84f, 0.25f, 1f);

    private readonly List<SceneObject> _rows = new();
    private readonly List<Action> _actions = new();
    private readonly List<IDisposable> _clicks = new();
    private SceneObject? _ring;

    /// <summary>The panel's root, filling the canvas; null once closed.</summary>
    public SceneObject? Root { get; private set; }

    /// <summary>What the rows are built into (emptied by <see cref="Refresh"/>).</summary>
    protected SceneObject? Content { get; private set; }

    /// <summary>The focused row, an index into <see cref="Rows"/>.</summary>
    public int Focus { get; private set; }

    /// <summary>The rows top to bottom, left to right.</summary>
    public IReadOnlyList<SceneObject> Rows => _rows;

    /// <summary>The node name of the row the keys would press now.</summary>
    public string? FocusedName => Focus >= 0 && Focus < _rows.Count ? _rows[Focus].Name : null;

    internal void Open(SceneObject canvas)
    {
        Root = Widgets.Fill("Menu_" + GetType().Name, canvas);
        Widgets.Panel(Root, Backdrop);
        // The backdrop is a button that does nothing, so no click reaches the HUD below it.
        Root.AddComponent<Button>();
        Content = Widgets.Fill("Content", Root);
        Refresh();
    }

    internal void Close()
    {
        Closing();
        DisposeClicks();
        if (Root.IsAlive()) Root!.DestroyImmediate();
        Root = null;
        Content = null;
    }

    private bool _stale;

    /// <summary>Rebuilds the rows before this frame is drawn: a click handler must not destroy
    /// the button it runs for.</summary>
    protected void RefreshSoon() => _stale = true;

    internal void Tick(float seconds)
    {
        if (_stale)
        {
            _stale = false;
            Refresh();
        }
        Update(seconds);
    }

    /// <summary>Rebuilds the rows, keeping the focus on the same place.</summary>
    public void Refresh()
    {
        if (Content is null) return;
        DisposeClicks();
        for (int i = Content.ChildCount - 1; i >= 0; i--) Content.GetChild(i).DestroyImmediate();
        _rows.Clear();
        _actions.Clear();
        Build(Content);
        _ring = Widgets.Node("FocusRing", Content, Vector2.One, Vector3.Zero);
        Widgets.Panel(_ring, Gold, "focus_ring");
        SetFocus(Math.Clamp(Focus, 0, Math.Max(0, _rows.Count - 1)));
    }

    private void DisposeClicks()
    {
        foreach (var c in _clicks) c.Dispose();
        _clicks.Clear();
    }

    /// <summary>Fills <paramref name="content"/> with the panel's widgets; rows through <see cref="AddRow"/>.</summary>
    protected abstract void Build(SceneObject content);

    /// <summary>Called when the focus lands on row <paramref name="index"/>.</summary>
    protected virtual void Focused(int index) { }

    /// <summary>← (−1) or → (+1); false when the panel has no use for it.</summary>
    public virtual bool Sideways(int step) => false;

    /// <summary>Every frame the panel is open, in real seconds (the run may be stopped).</summary>
    public virtual void Update(float seconds) { }

    protected virtual void Closing() { }

    /// <summary>A row: a button with a label, pressed by click or by Enter while focused.</summary>
    protected SceneObject AddRow(SceneObject parent, string name, Vector2 size, Vector3 at, string label, Action action, string sprite = "name_tag", Color? colour = null, float fontSize = 46)
    {
        var row = Widgets.Node(name, parent, size, at);
        Widgets.Panel(row, colour ?? Color.White, sprite);
        var button = row.AddComponent<Button>();
        Widgets.Label("Label", row, size - new Vector2(40, 16), Vector3.Zero, label, fontSize, Light);
        int index = _rows.Count;
        _rows.Add(row);
        _actions.Add(action);
        _clicks.Add(button.OnClickAsObservable().Subscribe(new Click(() =>
        {
            SetFocus(index);
            Press();
        })));
        return row;
    }

    /// <summary>Presses the focused row.</summary>
    public void Press()
    {
        if (Focus < 0 || Focus >= _actions.Count) return;
        GameSounds.Play(GameSounds.Button);
        _actions[Focus]();
    }

    public void MoveFocus(int step)
    {
        if (_rows.Count == 0) return;
        SetFocus((Focus + step + _rows.Count) % _rows.Count);
    }

    public void SetFocus(int index)
    {
        if (index < 0 || index >= _rows.Count)
        {
            _ring?.SetActive(false);
            return;
        }
        Focus = index;
        var row = _rows[index];
        if (_ring is not null)
        {
            _ring.SetActive(true);
            _ring.SetParent(row.Parent!, false);
            _ring.LocalPosition = row.LocalPosition;
            var size = row.GetComponent<RectTransform>()!.SizeDelta;
            _ring.GetComponent<RectTransform>()!.SizeDelta = size + new Vector2(28, 28);
        }
        Focused(index);
    }

    /// <summary>Focuses the row of that node name, when there is one.</summary>
    public bool FocusOn(string name)
    {
        int at = _rows.FindIndex(r => r.Name == name);
        if (at >= 0) SetFocus(at);
        return at >= 0;
    }

    protected static void Back() => GameMenus.Instance?.Close();

    private sealed class Click(Action action) : IObserver<System.Reactive.Unit>
    {
        public void OnNext(System.Reactive.Unit value) => action();
        public void OnError(Exception error) { }
        public void OnCompleted() { }
    }
}
