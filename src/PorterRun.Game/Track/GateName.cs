using System.Globalization;

namespace PorterRun.Game.Track;

/// <summary>
/// A multiplier gate's name, prefix + "_" + N: N names the gate's partner ("chamberlain_" + N) and
/// its lit material ("Materials/x_" + N), and, when it is a number, is the run's multiplier.
/// </summary>
public readonly record struct GateName(string Number, int? Multiplier)
{
    public const string PartnerPrefix = "chamberlain_";
    public const string MaterialPrefix = "Materials/x_";

    public string PartnerName => PartnerPrefix + Number;
    public string MaterialPath => MaterialPrefix + Number;

    /// <summary>Reads "gate_3" (or "gate_3_anything"); false when the name has no "_".</summary>
    public static bool TryParse(string name, out GateName gate)
    {
        gate = default;
        int us = name.IndexOf('_');
        if (us < 0) return false;
        int end = name.IndexOf('_', us + 1);
        string number = end < 0 ? name[(us + 1)..] : name[(us + 1)..end];
        gate = new GateName(number, int.TryParse(number, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : null);
        return true;
    }
}
