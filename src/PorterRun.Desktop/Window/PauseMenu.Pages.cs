using PorterRun.Engine;

namespace PorterRun.Desktop.Window;

// The pause menu's row of pages: Wardrobe, Levels and Stats side by side in one row. ← → move
// between them, Enter or a click opens one (the game shows it as the menu closes).
public sealed partial class PauseMenu
{
    public static readonly string[] PageLabels = ["Wardrobe", "Levels", "Stats"];

    private static readonly Outcome[] PageOutcomes = [Outcome.Wardrobe, Outcome.LevelList, Outcome.Stats];

    /// <summary>The page focused in the pages row, 0 … 2.</summary>
    public int PagePart { get; private set; }

    private void MovePage(int step) => PagePart = (PagePart + step + PageLabels.Length) % PageLabels.Length;

    private Outcome ChoosePage() => PageOutcomes[PagePart];

    /// <summary>The page <paramref name="page"/> (0 … 2) of the pages row at <paramref name="index"/> was clicked.</summary>
    public Outcome ChoosePage(int index, int page)
    {
        if (index < 0 || index >= Rows.Count || Rows[index].Kind != Row.Pages) return Outcome.None;
        Focus = index;
        PagePart = Math.Clamp(page, 0, PageLabels.Length - 1);
        return ChoosePage();
    }

    /// <summary>The game command that opens the page of <paramref name="outcome"/>, or null.</summary>
    public static string? PageCommand(Outcome outcome) => outcome switch
    {
        Outcome.Wardrobe => KeyNames.Wardrobe,
        Outcome.LevelList => KeyNames.LevelList,
        Outcome.Stats => KeyNames.Stats,
        _ => null,
    };
}
