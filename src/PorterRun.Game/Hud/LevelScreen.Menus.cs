namespace PorterRun.Game.Hud;

// The start screen's way into the menus: a Wardrobe and a Levels button either side of the
// finger guide until the first touch. ↑ ↓ or Tab (the pad's d-pad) put the focus ring on them,
// Enter or Space (A) press the focused one; ← → still steer and start the run.
public partial class LevelScreen
{
    public const string WardrobeButtonName = "WardrobeButton";
    public const string LevelsButtonName = "LevelsButton";
    private static readonly Vector2 MenuButtonSize = new(250, 110);
    private const float MenuButtonX = 395f, MenuButtonY = -700f;

    private readonly List<SceneObject> _menuButtons = new();
    private readonly List<IDisposable> _menuKeys = new();
    private SceneObject? _menuRing;
    private int _menuFocus = -1;

    // Made with the HUD, so that the frame that enters the level already draws them.
    private void BuildMenuButtons()
    {
        _menuButtons.Add(MenuButton(WardrobeButtonName, -MenuButtonX, "Wardrobe", () => GameMenus.Instance!.Show(new WardrobePanel())));
        _menuButtons.Add(MenuButton(LevelsButtonName, MenuButtonX, "Levels", () => GameMenus.Instance!.Show(new LevelListPanel())));
        _menuRing = Widgets.Node("MenuFocus", Owner, MenuButtonSize + new Vector2(26, 26), Vector3.Zero);
        Widgets.Panel(_menuRing, MenuPanel.Gold, "focus_ring");
        _menuRing.SetActive(false);
    }

    private void BindMenuKeys()
    {
        var keys = World.Current?.Keys;
        if (keys is null) return;
        foreach (var key in (string[])[KeyNames.Up, KeyNames.Down, KeyNames.Tab])
            _menuKeys.Add(keys.Bind(key, () => FocusMenuButton(_menuFocus < 0 ? 0 : (_menuFocus + 1) % _menuButtons.Count)));
        // The mouse pointing at a button moves the ring there, as on the result screen.
        for (int i = 0; i < _menuButtons.Count; i++)
        {
            int index = i;
            _menuKeys.Add(keys.Bind(KeyNames.FocusOn(_menuButtons[i].Name), () => FocusMenuButton(index)));
        }
        foreach (var key in (string[])[KeyNames.Enter, KeyNames.Space])
            _menuKeys.Add(keys.Bind(key, () =>
            {
                if (_menuFocus < 0 || GameMenus.IsOpen) return false;
                _menuButtons[_menuFocus].GetComponent<Button>()?.Click();
                return true;
            }));
    }

    private SceneObject MenuButton(string name, float x, string label, Action open)
    {
        var node = Widgets.Node(name, Owner, MenuButtonSize, new Vector3(x, MenuButtonY, 0));
        Widgets.Panel(node, Color.White, "button_retry");
        node.AddComponent<Button>();
        Widgets.Label("Label", node, MenuButtonSize - new Vector2(36, 30), new Vector3(0, 4, 0), label, 46, Color.White);
        Subscribe(node, () =>
        {
            GameSounds.Play(GameSounds.Button);
            open();
        });
        return node;
    }

    private bool FocusMenuButton(int index)
    {
        if (GameMenus.IsOpen || _menuButtons.Count == 0) return false;
        _menuFocus = index;
        _menuRing?.SetActive(true);
        if (_menuRing is not null) _menuRing.LocalPosition = _menuButtons[index].LocalPosition;
        return true;
    }

    private bool _covered;

    // A menu open over the start screen covers its buttons and the finger guide.
    private void ShowMenuButtonsUnderMenus()
    {
        // Once the run has started the buttons are gone and the guide has its own timing.
        if (_menuKeys.Count == 0) return;
        bool covered = GameMenus.IsOpen;
        if (covered == _covered) return;
        _covered = covered;
        foreach (var b in _menuButtons) b.SetActive(!covered);
        FingerGuide?.SetActive(!covered);
        _menuRing?.SetActive(!covered && _menuFocus >= 0);
    }

    /// <summary>The gold counter: the stored total less what coins still bring (at the start,
    /// as each coin lands, and after a purchase).</summary>
    public void ShowGold()
    {
        int shown = Math.Max(0, DataManager.Instance!.Gold - (int)MathF.Round(_goldInFlight));
        SetText(GoldPanel?.GetChildByName("GoldText"), shown.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    // A menu over this level goes with it (a restart or a reset from the pause menu).
    private static void CloseMenus()
    {
        if (GameMenus.IsOpen) GameMenus.Instance?.Close();
    }

    private void HideMenuButtons()
    {
        foreach (var b in _menuButtons) b.SetActive(false);
        _menuRing?.SetActive(false);
        foreach (var k in _menuKeys) k.Dispose();
        _menuKeys.Clear();
        _menuFocus = -1;
    }
}
