namespace PorterRun.Game.Player;

/// <summary>
/// A hand anchor of the runner, "l_" + i or "r_" + i (i = 0 to 9): the anchors' colliders and the
/// bags they carry bear these names.
/// </summary>
public readonly record struct HandAnchor(bool Left, int Index)
{
    public const int PerHand = 10;
    public const string LeftSide = "l";
    public const string RightSide = "r";

    private static readonly string[] LeftNames = Enumerable.Range(0, PerHand).Select(i => LeftSide + "_" + i).ToArray();
    private static readonly string[] RightNames = Enumerable.Range(0, PerHand).Select(i => RightSide + "_" + i).ToArray();

    /// <summary>"l" or "r", as <see cref="Runner.KnockOff"/> takes it.</summary>
    public string Side => Left ? LeftSide : RightSide;

    public string Name => NameOf(Left, Index);

    public static string NameOf(bool left, int index) =>
        index is >= 0 and < PerHand ? (left ? LeftNames : RightNames)[index] : (left ? LeftSide : RightSide) + "_" + index;

    /// <summary>Reads "l_3" (or "l_3_anything"); false for any other name.</summary>
    public static bool TryParse(string name, out HandAnchor anchor)
    {
        anchor = default;
        if (name.Length < 3 || name[1] != '_' || (name[0] != 'l' && name[0] != 'r')) return false;
        int end = name.IndexOf('_', 2);
        var digits = end < 0 ? name.AsSpan(2) : name.AsSpan(2, end - 2);
        if (!int.TryParse(digits, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int index) || index >= PerHand) return false;
        anchor = new HandAnchor(name[0] == 'l', index);
        return true;
    }
}
