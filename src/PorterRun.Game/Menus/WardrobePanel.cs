/*
 * Lets the player try on, buy and wear items, keeping what is being tried in _chosen, apart from
 * what WardrobeStore records as worn. Moving the focus onto an item row changes the choice,
 * dresses the runner and asks for a rebuild, which the next Tick carries out so that the row
 * states and action label match. Act then buys or wears the chosen item through the store. Update
 * turns the model while the panel is open, and Closing restores its angle and dresses her from the
 * store, so a choice that was only tried on does not stay.
 */
using System.Globalization;

namespace PorterRun.Game.Menus;

/// <summary>
/// The wardrobe: three kinds of items on tabs, each with her own look first. The item in focus
/// is put on her at once and she turns on the spot to show it; its action row below buys it
/// (with gold, once), puts it on, or says it is worn. Closing puts back what she wears.
/// </summary>
public sealed class WardrobePanel : MenuPanel
{
    public const float TurnDegreesPerSecond = 70f;
    private static readonly WardrobeKind[] Kinds = [WardrobeKind.Outfit, WardrobeKind.Bag, WardrobeKind.Trail];
    private static readonly string[] TabTitles = ["Outfits", "Bags", "Trails"];
    /// <summary>
    /// Rows start at 570 and drop 96 each, and the box's lower edge is at 5, so six rows fit inside
    /// it: her own look and five items.
    /// </summary>
    private const float RowHeight = 84f, RowStep = 96f, FirstItemY = 570f;

    private WardrobeKind _kind = WardrobeKind.Outfit;
    // The item shown on her (null: her own look of that kind), per kind.
    private readonly WardrobeItem?[] _chosen = new WardrobeItem?[3];
    /// <summary>
    /// A flag is needed because null is a real choice, her own look. Without it each rebuild would
    /// overwrite the choice with the worn item.
    /// </summary>
    private bool _chosenRead;
    private string _message = "";
    private SceneObject? _model;
    private Vector3 _modelTurn;
    private float _turn;

    public WardrobeKind Kind => _kind;

    /// <summary>The item the action row acts on (null: her own look).</summary>
    public WardrobeItem? Chosen => _chosen[(int)_kind];

    /// <summary>The line under the rows: a purchase made or refused.</summary>
    public string Message => _message;

    protected override void Build(SceneObject content)
    {
        if (!_chosenRead)
        {
            _chosenRead = true;
            foreach (var kind in Kinds) _chosen[(int)kind] = WardrobeStore.Worn(kind);
        }
        var box = Widgets.Node("Box", content, new Vector2(1000, 930), new Vector3(0, 470, 0));
        Widgets.Panel(box, BoxColour);
        Widgets.Label("Title", content, new Vector2(900, 100), new Vector3(0, 870, 0), "Wardrobe", 86, Light);
        Widgets.Label("Gold", content, new Vector2(900, 60), new Vector3(0, 785, 0),
            "Gold " + DataManager.Instance!.Gold.ToString("N0", CultureInfo.InvariantCulture), 50, Gold);

        for (int i = 0; i < Kinds.Length; i++)
        {
            // The click handler captures this per-pass copy; capturing i would give every tab the
            // loop's final value.
            var kind = Kinds[i];
            AddRow(content, "Tab" + TabTitles[i], new Vector2(300, 88), new Vector3((i - 1) * 320, 690, 0), TabTitles[i], () => ShowKind(kind),
                sprite: kind == _kind ? "button_retry" : "name_tag");
        }

        // Row 0 is her own look, so catalogue item k sits in row k + 1. Focused undoes this shift
        // when it reads the number from the row name.
        var items = new List<WardrobeItem?> { null };
        items.AddRange(WardrobeCatalog.OfKind(_kind));
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var row = AddRow(content, "Item" + i.ToString(CultureInfo.InvariantCulture), new Vector2(900, RowHeight), new Vector3(0, FirstItemY - i * RowStep, 0), "",
                () => FocusOn("Action"), colour: item == Chosen ? new Color(0.75f, 0.85f, 1f, 1f) : null);
            Widgets.Label("Name", row, new Vector2(480, 60), new Vector3(-160, 0, 0), item?.Title ?? "Her own", 46, Light, align: TextAlign.Left);
            Widgets.Label("State", row, new Vector2(300, 60), new Vector3(250, 0, 0), StateOf(item), 42, item is null || WardrobeStore.Owns(item) ? Dim : Gold, align: TextAlign.Right);
        }

        Widgets.Label("Message", content, new Vector2(940, 60), new Vector3(0, -600, 0), _message, 44, Light);
        AddRow(content, "Action", new Vector2(560, 120), new Vector3(0, -710, 0), ActionLabel(), Act, sprite: "button_reward", fontSize: 56);
        AddRow(content, "Back", new Vector2(400, 100), new Vector3(0, -850, 0), "Back", Back, sprite: "button_retry", fontSize: 50);
    }

    private string StateOf(WardrobeItem? item)
    {
        bool worn = WardrobeStore.Worn(_kind) == item;
        if (worn) return "wearing";
        if (item is null || WardrobeStore.Owns(item)) return "yours";
        return item.Price.ToString("N0", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Uses the same ownership test as Act, so the label says "Buy" exactly when a press would try
    /// to buy.
    /// </summary>
    private string ActionLabel()
    {
        var item = Chosen;
        if (WardrobeStore.Worn(_kind) == item) return "Wearing";
        if (item is null || WardrobeStore.Owns(item)) return "Wear";
        return "Buy · " + item.Price.ToString("N0", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The focus moves to the tab before the rebuild, because Refresh focuses the same index again:
    /// left on an item row, it would at once choose whatever item the new tab has there. Tabs are
    /// the first rows in every kind, so their index survives the rebuild.
    /// </summary>
    private void ShowKind(WardrobeKind kind)
    {
        if (kind == _kind) return;
        _kind = kind;
        _message = "";
        RefreshSoon();
        FocusOn("Tab" + TabTitles[(int)kind]);
    }

    /// <summary>
    /// Switches tabs only from a tab or item row; elsewhere false lets GameMenus move the focus
    /// instead. The step wraps: left from the first tab is (0 - 1 + 3) % 3 = 2, the last.
    /// </summary>
    public override bool Sideways(int step)
    {
        var name = FocusedName;
        if (name is null || !(name.StartsWith("Tab", StringComparison.Ordinal) || name.StartsWith("Item", StringComparison.Ordinal))) return false;
        ShowKind(Kinds[((int)_kind + step + Kinds.Length) % Kinds.Length]);
        return true;
    }

    /// <summary>
    /// Only item rows change the choice, so it holds while the focus is on Action or Back. Refresh
    /// ends by focusing a row and so calls this again; the early return for an unchanged item keeps
    /// that from asking for another rebuild every frame.
    /// </summary>
    protected override void Focused(int index)
    {
        var name = Rows[index].Name;
        if (!name.StartsWith("Item", StringComparison.Ordinal)) return;
        int at = int.Parse(name.AsSpan(4), CultureInfo.InvariantCulture);
        var item = at == 0 ? null : WardrobeCatalog.OfKind(_kind).ElementAtOrDefault(at - 1);
        if (item == Chosen) return;
        _chosen[(int)_kind] = item;
        _message = "";
        PutOn();
        // The rows show which one is chosen and what the action does.
        RefreshSoon();
    }

    private void Act()
    {
        var item = Chosen;
        if (item is not null && !WardrobeStore.Owns(item))
        {
            var result = WardrobeStore.Buy(item);
            // Read after the purchase attempt, for the shortfall: a price of 500 with 320 gold
            // gives "180 more gold to go".
            int gold = DataManager.Instance!.Gold;
            _message = result switch
            {
                PurchaseResult.Bought => item.Title + " is yours!",
                PurchaseResult.NotEnoughGold => string.Create(CultureInfo.InvariantCulture, $"{item.Price - gold:N0} more gold to go"),
                PurchaseResult.NotSaved => "Could not save: nothing was spent",
                _ => "",
            };
            if (result == PurchaseResult.Bought)
            {
                GameSounds.Play(GameSounds.Purchase);
                // The level's screen under the menu shows gold too; the panel's own figure is
                // renewed by the rebuild below.
                LevelRun.Instance?.Screen?.GetComponent<LevelScreen>()?.ShowGold();
            }
        }
        else if (WardrobeStore.Wear(_kind, item)) _message = "";
        RefreshSoon();
    }

    /// <summary>The chosen items on her (and the level's bags) now.</summary>
    private void PutOn()
    {
        var game = LevelRun.Instance;
        if (game is null || game.players.Count == 0 || !game.players[0].IsAlive()) return;
        // All three choices are passed, so an item tried on in one tab stays on her while another
        // tab is browsed.
        RunnerLook.Dress(game.players[0], game.level, _chosen[0], _chosen[1], _chosen[2]);
    }

    /// <summary>
    /// Looks for the model each frame until there is one, then keeps its starting angles as the
    /// base for the turn. The seconds are unscaled, so she turns even while the run is stopped; at
    /// 70 degrees a second a full turn takes about five seconds.
    /// </summary>
    public override void Update(float seconds)
    {
        var game = LevelRun.Instance;
        if (_model is null)
        {
            _model = game?.players.Count > 0 ? game.players[0].GetChildByName(NodeNames.Model) : null;
            if (_model is null) return;
            _modelTurn = _model.LocalEulerAngles;
        }
        if (!_model.IsAlive()) return;
        _turn = (_turn + TurnDegreesPerSecond * seconds) % 360f;
        _model.LocalEulerAngles = _modelTurn + new Vector3(0, _turn, 0);
    }

    protected override void Closing()
    {
        if (_model.IsAlive()) _model!.LocalEulerAngles = _modelTurn;
        var game = LevelRun.Instance;
        if (game is not null && game.players.Count > 0 && game.players[0].IsAlive()) RunnerLook.DressFromStore(game.players[0], game.level);
    }
}
