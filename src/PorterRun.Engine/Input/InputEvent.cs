using System.Globalization;

namespace PorterRun.Engine.Input;

/// <summary>One scripted input event: at frame <see cref="Frame"/> (counted from 0 at boot).</summary>
public readonly record struct InputEvent(long Frame, InputEventKind Kind, float Dx = 0, string Name = "")
{
    /// <summary>The event as a line of the script format.</summary>
    public string ToLine() => Kind switch
    {
        InputEventKind.Update => $"{Frame} update {Dx.ToString("R", CultureInfo.InvariantCulture)}",
        InputEventKind.Up => $"{Frame} up",
        InputEventKind.Click => $"{Frame} click {Name}",
        _ => $"{Frame} key {Name}",
    };
}
