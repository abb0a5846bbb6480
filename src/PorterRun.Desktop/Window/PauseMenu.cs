using System.Globalization;
using PorterRun.Engine;

namespace PorterRun.Desktop.Window;

/// <summary>A volume the pause menu shows and changes, 0 … 100. <paramref name="Note"/>, when it
/// gives text, is shown instead of the figure (the master row says so while the sound is muted).
/// <paramref name="Key"/> is the setting it stands for (the host lets the music play on under the
/// menu while the music row is focused).</summary>
public sealed record VolumeRow(string Label, Func<int> Get, Action<int> Set, Func<string?>? Note = null, string Key = "");

/// <summary>
/// The pause menu's state, apart from drawing: its rows, the focused one, and the confirmation
/// that guards "Reset progress". Keys, pad and mouse all come here as <see cref="KeyNames"/> or
/// as a row chosen by the mouse; the host carries out what a choice returns.
/// </summary>
public sealed partial class PauseMenu
{
    public enum Row { Resume, Volume, Choice, Fullscreen, Restart, Reset, Quit, ConfirmYes, ConfirmNo, Pages }

    /// <summary>What the host does after a key or click.</summary>
    public enum Outcome { None, Resume, ToggleFullscreen, RestartLevel, ResetProgress, Quit, Wardrobe, LevelList, Stats }

    /// <summary>One volume step of the arrows and the − / + buttons.</summary>
    public const int VolumeStep = 10;

    private readonly List<(Row Kind, int Volume)> _rows = new();

    public PauseMenu(IReadOnlyList<VolumeRow>? volumes = null, IReadOnlyList<ChoiceRow>? choices = null)
    {
        Choices = choices ?? [];
        Volumes = volumes ?? [];
        _rows.Add((Row.Resume, -1));
        for (int i = 0; i < Volumes.Count; i++) _rows.Add((Row.Volume, i));
        for (int i = 0; i < Choices.Count; i++) _rows.Add((Row.Choice, i));
        _rows.Add((Row.Fullscreen, -1));
        _rows.Add((Row.Restart, -1));
        _rows.Add((Row.Pages, -1));
        _rows.Add((Row.Reset, -1));
        _rows.Add((Row.Quit, -1));
    }

    public IReadOnlyList<VolumeRow> Volumes { get; }

    /// <summary>True while "Reset progress" waits for Yes or No.</summary>
    public bool Confirming { get; private set; }

    /// <summary>The focused row: an index into <see cref="Rows"/>, or while confirming 0 (Yes) or 1 (No).</summary>
    public int Focus { get; private set; }

    /// <summary>The volume row focused now, or null.</summary>
    public VolumeRow? FocusedVolume => !Confirming && _rows[Focus].Kind == Row.Volume ? Volumes[_rows[Focus].Volume] : null;

    /// <summary>The rows shown now, top to bottom, with the volume row index where it is one.</summary>
    public IReadOnlyList<(Row Kind, int Volume)> Rows => Confirming ? ConfirmRows : _rows;

    private static readonly (Row, int)[] ConfirmRows = [(Row.ConfirmYes, -1), (Row.ConfirmNo, -1)];

    /// <summary>Opened again: focus on Resume, no confirmation pending.</summary>
    public void Open()
    {
        Confirming = false;
        Focus = 0;
    }

    /// <summary>Moves the focus to a row (the mouse pointing at it).</summary>
    public void FocusOn(int index)
    {
        if (index >= 0 && index < Rows.Count) Focus = index;
    }

    /// <summary>A key press while the menu is up; returns whether the menu took it and what the host should do.</summary>
    public (bool Taken, Outcome Outcome) Key(string key)
    {
        var rows = Rows;
        switch (key)
        {
            case KeyNames.Up:
                Focus = (Focus + rows.Count - 1) % rows.Count;
                return (true, Outcome.None);
            case KeyNames.Down:
            case KeyNames.Tab:
                Focus = (Focus + 1) % rows.Count;
                return (true, Outcome.None);
            case KeyNames.Left:
            case KeyNames.Right:
                if (Confirming) { Focus = 1 - Focus; return (true, Outcome.None); }
                if (rows[Focus].Kind == Row.Volume) Adjust(rows[Focus].Volume, key == KeyNames.Right ? VolumeStep : -VolumeStep);
                else if (rows[Focus].Kind == Row.Choice) Step(rows[Focus].Volume, key == KeyNames.Right ? 1 : -1);
                else if (rows[Focus].Kind == Row.Pages) MovePage(key == KeyNames.Right ? 1 : -1);
                return (true, Outcome.None);
            case KeyNames.Enter:
            case KeyNames.Space:
                return (true, Choose(Focus));
            case KeyNames.Escape when Confirming:
                Confirming = false;
                Focus = IndexOf(Row.Reset);
                return (true, Outcome.None);
            default:
                return (false, Outcome.None);
        }
    }

    /// <summary>The row at <paramref name="index"/> was clicked (or chosen with Enter); for a volume
    /// row, <paramref name="volumeDelta"/> is the step of its − or + button (0: the row itself).</summary>
    public Outcome Choose(int index, int volumeDelta = 0)
    {
        var rows = Rows;
        if (index < 0 || index >= rows.Count) return Outcome.None;
        Focus = index;
        var (kind, volume) = rows[index];
        switch (kind)
        {
            case Row.Resume: return Outcome.Resume;
            case Row.Volume:
                // Enter on a volume row steps it up and wraps to silence past the top.
                if (volumeDelta == 0)
                {
                    int v = Volumes[volume].Get();
                    Set(volume, v >= 100 ? 0 : v + VolumeStep);
                }
                else Adjust(volume, volumeDelta);
                return Outcome.None;
            case Row.Choice:
                Step(volume, volumeDelta < 0 ? -1 : 1);
                return Outcome.None;
            case Row.Fullscreen: return Outcome.ToggleFullscreen;
            case Row.Pages: return ChoosePage();
            case Row.Restart: return Outcome.RestartLevel;
            case Row.Reset:
                Confirming = true;
                Focus = 1; // No: a slip of the finger must not wipe the progress
                return Outcome.None;
            case Row.ConfirmYes:
                Confirming = false;
                Focus = 0;
                return Outcome.ResetProgress;
            case Row.ConfirmNo:
                Confirming = false;
                Focus = IndexOf(Row.Reset);
                return Outcome.None;
            case Row.Quit: return Outcome.Quit;
            default: return Outcome.None;
        }
    }

    // "0%" … "100%", each made the first time it is shown: the menu is drawn every paused frame.
    private static readonly string?[] Percents = new string?[101];

    /// <summary>What the volume row <paramref name="volume"/> shows now: its note when it gives
    /// one, else its figure ("70%").</summary>
    public string VolumeText(int volume)
    {
        var row = Volumes[volume];
        if (row.Note?.Invoke() is string note) return note;
        int v = row.Get();
        if ((uint)v > 100) return v.ToString(CultureInfo.InvariantCulture) + "%";
        return Percents[v] ??= v.ToString(CultureInfo.InvariantCulture) + "%";
    }

    private int IndexOf(Row kind) => _rows.FindIndex(r => r.Kind == kind);

    private void Adjust(int volume, int delta) => Set(volume, Volumes[volume].Get() + delta);

    private void Set(int volume, int value) => Volumes[volume].Set(Math.Clamp(value, 0, 100));
}
