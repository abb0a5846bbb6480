/*
 * Gathers the player's stored records into pairs of name and figure and lays them out as plain
 * labels. Lines reads the figures afresh on each call, the totals first and then one line per
 * entry of Causes, and Build relies on that order to place the deaths heading. Back is the only
 * row made through AddRow, so the focus has nowhere else to land.
 */
using System.Globalization;

namespace PorterRun.Game.Menus;

/// <summary>The player's totals: levels completed, stars, bags carried, gold earned and spent,
/// and how her runs ended.</summary>
public sealed class StatsPanel : MenuPanel
{
    private const float LineStep = 74f;

    /// <summary>Each way a run ends, as the stats page names it.</summary>
    public static readonly (DeathCause Cause, string Name)[] Causes =
    [
        (Barrier.Death, "Barriers"), (Cutter.Death, "Cutters"), (Door.Death, "Doors"),
        (DeathCause.FellOff, "Falls off the track"), (DeathCause.Drowned, "Ponds"),
        (DeathCause.NoBagsForBridge, "Bridges without bags"), (DeathCause.LostBalance, "Balance on logs"),
        (DeathCause.MissedLog, "Water beside logs"),
    ];

    /// <summary>The page's lines: a name and its figure.</summary>
    public static List<(string Name, string Value)> Lines()
    {
        static string N(int v) => v.ToString("N0", CultureInfo.InvariantCulture);
        int stars = 0;
        int levels = LevelTemplates.InCurrentContent;
        // Stars are summed over the levels the content holds, to match the maximum of 3 per level:
        // four levels give "of 12", and no content source gives "0 of 0".
        for (int n = 1; n <= levels; n++) stars += Stars.Count(LevelRecords.Of(n).Stars);
        var lines = new List<(string, string)>
        {
            ("Levels completed", N(LevelRecords.LevelsDone)),
            ("Stars", string.Create(CultureInfo.InvariantCulture, $"{stars} of {3 * levels}")),
            ("Bags carried", N(LevelRecords.BagsCarried)),
            ("Gold earned", N(LevelRecords.GoldEarned)),
            ("Gold spent", N(WardrobeStore.GoldSpent())),
        };
        // One line per cause, in table order, even when its count is zero.
        foreach (var (cause, name) in Causes) lines.Add((name, N(LevelRecords.Deaths(cause))));
        return lines;
    }

    protected override void Build(SceneObject content)
    {
        var box = Widgets.Node("Box", content, new Vector2(1000, 1500), new Vector3(0, 80, 0));
        Widgets.Panel(box, BoxColour);
        Widgets.Label("Title", content, new Vector2(900, 100), new Vector3(0, 750, 0), "Stats", 86, Light);
        var lines = Lines();
        float y = 640;
        for (int i = 0; i < lines.Count; i++)
        {
            // Lines puts five totals before the causes, so index 5 is the first death line; adding
            // or removing a total there means changing this number. The heading takes a step of
            // its own: the totals run from 640 down to 344, the heading sits at 260 and the first
            // cause at 196.
            if (i == 5)
            {
                Widgets.Label("DeathsTitle", content, new Vector2(900, 60), new Vector3(0, y - 10, 0), "Runs ended by", 46, Gold);
                y -= LineStep;
            }
            var (name, value) = lines[i];
            Widgets.Label("Name" + i.ToString(CultureInfo.InvariantCulture), content, new Vector2(600, 60), new Vector3(-140, y, 0), name, 44, Light, align: TextAlign.Left);
            Widgets.Label("Value" + i.ToString(CultureInfo.InvariantCulture), content, new Vector2(260, 60), new Vector3(310, y, 0), value, 44, Gold, align: TextAlign.Right);
            y -= LineStep;
        }
        AddRow(content, "Back", new Vector2(400, 100), new Vector3(0, -590, 0), "Back", Back, sprite: "button_retry", fontSize: 50);
    }
}
