namespace PorterRun.Engine;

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
