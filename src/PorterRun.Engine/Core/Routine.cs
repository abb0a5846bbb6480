namespace PorterRun.Engine;

/// <summary>Yield this from a routine to wait for seconds of scaled game time. The instance
/// holds no state, so a routine may keep one and yield it again without allocating.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>Yield <see cref="Instance"/> to resume at the end of the frame, after drawing.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
    private WaitForEndOfFrame() { }
}

/// <summary>A running routine. Yield <c>null</c> to resume next frame.</summary>
public sealed class Routine
{
    internal enum WaitKind { NextFrame, Seconds, EndOfFrame }

    internal Routine(Component owner, System.Collections.IEnumerator? body)
    {
        Owner = owner;
        Body = body;
    }

    public Component Owner { get; private set; }
    internal System.Collections.IEnumerator? Body { get; private set; }
    /// <summary>For a delayed call (<see cref="Component.InvokeAfter"/>): the action that is its
    /// whole body. Such routines are never handed out, so the world reuses them.</summary>
    internal Action? Call;

    internal void Reuse(Component owner, Action call)
    {
        Owner = owner;
        Body = null;
        Call = call;
        Dropped = false;
        IsDone = false;
    }
    internal WaitKind Kind;
    internal double ResumeAt;
    internal long StartFrame;
    internal bool Dropped;

    /// <summary>The routine ran to its end or was dropped.</summary>
    public bool IsDone { get; internal set; }
}
