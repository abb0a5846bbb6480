namespace PorterRun.Desktop.Window;

/// <summary>A setting the pause menu shows and steps through its <paramref name="Values"/>
/// (stored as their index).</summary>
public sealed record ChoiceRow(string Label, Func<int> Get, Action<int> Set, IReadOnlyList<string> Values)
{
    // Every line the row can show, made once: the menu is drawn every paused frame.
    private readonly string[] _lines = Values.Select(v => Label + ": " + v).ToArray();

    /// <summary>"Label: value" for the stored value (the first value for one out of range).</summary>
    public string Line => _lines[(uint)Get() < (uint)_lines.Length ? Get() : 0];
}

// The choice rows: the arrows, Enter and a click step through their values, wrapping round.
public sealed partial class PauseMenu
{
    public IReadOnlyList<ChoiceRow> Choices { get; }

    private void Step(int choice, int by)
    {
        var row = Choices[choice];
        int n = row.Values.Count, at = (uint)row.Get() < (uint)n ? row.Get() : 0;
        row.Set(((at + by) % n + n) % n);
    }
}
