namespace PorterRun.Engine.Input;

/// <summary>
/// Subscribers of a global event. Adding and removing copy the array, so raising it walks a
/// snapshot without allocating, and a handler may unsubscribe itself (or others) while it runs:
/// the change takes effect from the next raise.
/// </summary>
internal sealed class HandlerList<T>
{
    private Action<T>[] _handlers = [];

    public int Count => _handlers.Length;

    public void Add(Action<T>? handler)
    {
        if (handler is null) return;
        var next = new Action<T>[_handlers.Length + 1];
        _handlers.CopyTo(next, 0);
        next[^1] = handler;
        _handlers = next;
    }

    /// <summary>Removes the last subscription equal to <paramref name="handler"/>, as event removal does.</summary>
    public void Remove(Action<T>? handler)
    {
        if (handler is null) return;
        int at = Array.LastIndexOf(_handlers, handler);
        if (at < 0) return;
        var next = new Action<T>[_handlers.Length - 1];
        Array.Copy(_handlers, 0, next, 0, at);
        Array.Copy(_handlers, at + 1, next, at, _handlers.Length - at - 1);
        _handlers = next;
    }

    public void Clear() => _handlers = [];

    /// <summary>Calls every handler in subscription order. A throwing handler is reported to
    /// <paramref name="world"/> (which rethrows in tests) and does not stop the others when the
    /// world logs instead.</summary>
    public void Raise(T arg, World world, string what)
    {
        var snapshot = _handlers;
        for (int i = 0; i < snapshot.Length; i++)
        {
            try { snapshot[i](arg); }
            catch (Exception ex) { world.ReportException(ex, what); }
        }
    }
}
