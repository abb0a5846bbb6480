using System.Globalization;

namespace PorterRun.Game.Menus;

/// <summary>
/// Every level reached, with its stars and best, a page at a time; choosing one plays it. A level
/// already passed is a replay: it pays as usual and leaves the stored level number alone. The
/// furthest level is the next new one. Back returns to the level on screen.
/// </summary>
public sealed class LevelListPanel : MenuPanel
{
    public const int PerPage = 7;
    private const float RowStep = 112f, FirstRowY = 700f;
    private int _page = -1;

    /// <summary>One entry: the level played, and whether choosing it is a replay.</summary>
    public readonly record struct Entry(int Level, bool Replay);

    /// <summary>The list for a stored level number: the level templates up to it, replays all but
    /// the furthest; past the last template every template is a replay and the stored level
    /// itself comes last.</summary>
    public static IReadOnlyList<Entry> Entries(int storedLevel, int templates)
    {
        var list = new List<Entry>();
        for (int n = 1; n <= Math.Min(storedLevel, templates); n++) list.Add(new Entry(n, n != storedLevel));
        if (storedLevel > templates) list.Add(new Entry(storedLevel, false));
        return list;
    }

    private IReadOnlyList<Entry> List => Entries(DataManager.Instance!.LevelId, LevelTemplates.InCurrentContent);

    public int Pages => Math.Max(1, (List.Count + PerPage - 1) / PerPage);

    public int Page => _page;

    protected override void Build(SceneObject content)
    {
        var list = List;
        // First shown: the page of the level on screen.
        if (_page < 0) _page = Math.Max(0, list.ToList().FindIndex(e => e.Level == DataManager.Instance!.ShownLevel)) / PerPage;
        var box = Widgets.Node("Box", content, new Vector2(1000, 1560), new Vector3(0, 120, 0));
        Widgets.Panel(box, BoxColour);
        Widgets.Label("Title", content, new Vector2(900, 100), new Vector3(0, 830, 0), "Levels", 86, Light);

        for (int i = 0; i < PerPage; i++)
        {
            int at = _page * PerPage + i;
            if (at >= list.Count) break;
            var entry = list[at];
            var row = AddRow(content, "Level" + entry.Level.ToString(CultureInfo.InvariantCulture), new Vector2(900, 100), new Vector3(0, FirstRowY - i * RowStep, 0), "", () => Play(entry));
            Widgets.Label("Name", row, new Vector2(280, 64), new Vector3(-260, 0, 0), "Level " + entry.Level.ToString(CultureInfo.InvariantCulture), 48, Light, align: TextAlign.Left);
            if (!entry.Replay)
            {
                Widgets.Label("Best", row, new Vector2(400, 56), new Vector3(200, 0, 0), "next new level", 42, Gold, align: TextAlign.Right);
                continue;
            }
            var record = LevelRecords.Of(entry.Level);
            for (int s = 0; s < 3; s++)
                Widgets.Label("Star" + s.ToString(CultureInfo.InvariantCulture), row, new Vector2(60, 64), new Vector3(-55 + s * 60, 0, 0), "★", 56,
                    (record.Stars & (1 << s)) != 0 ? Gold : new Color(0.42f, 0.47f, 0.58f, 1f));
            string best = record.Stars == 0 ? "not passed" : string.Create(CultureInfo.InvariantCulture, $"best {record.BestBags} bags");
            Widgets.Label("Best", row, new Vector2(260, 56), new Vector3(270, 0, 0), best, 40, Dim, align: TextAlign.Right);
        }

        if (Pages > 1)
        {
            AddRow(content, "Previous", new Vector2(200, 90), new Vector3(-330, -700, 0), "<", () => Turn(-1), fontSize: 56);
            Widgets.Label("PageText", content, new Vector2(400, 70), new Vector3(0, -700, 0),
                string.Create(CultureInfo.InvariantCulture, $"page {_page + 1} of {Pages}"), 46, Dim);
            AddRow(content, "Next", new Vector2(200, 90), new Vector3(330, -700, 0), ">", () => Turn(1), fontSize: 56);
        }
        AddRow(content, "Back", new Vector2(400, 100), new Vector3(0, -830, 0), "Back", Back, sprite: "button_retry", fontSize: 50);
    }

    public override bool Sideways(int step)
    {
        if (Pages <= 1) return false;
        Turn(step);
        return true;
    }

    private void Turn(int step)
    {
        int page = Math.Clamp(_page + step, 0, Pages - 1);
        if (page == _page) return;
        _page = page;
        RefreshSoon();
    }

    private static void Play(Entry entry)
    {
        var data = DataManager.Instance!;
        data.ReplayLevel = entry.Replay ? entry.Level : 0;
        var menus = GameMenus.Instance!;
        menus.Close();
        // Entered outside the click, as the result screen's buttons do.
        menus.InvokeAfter(0, () => LevelRun.Instance!.EnterLevel());
    }
}
