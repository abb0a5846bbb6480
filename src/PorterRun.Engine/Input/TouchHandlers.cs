namespace PorterRun.Engine.Input;

/// <summary>The subscribers of the touch events in one world.</summary>
internal sealed class TouchHandlers
{
    public readonly HandlerList<Finger> Updates = new();
    public readonly HandlerList<Finger> Ups = new();

    public void Clear()
    {
        Updates.Clear();
        Ups.Clear();
    }
}
