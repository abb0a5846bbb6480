namespace PorterRun.Engine;

/// <summary>Yield <see cref="Instance"/> to resume at the end of the frame, after drawing.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
    private WaitForEndOfFrame() { }
}
