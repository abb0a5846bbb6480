namespace PorterRun.Engine.Input;

/// <summary>
/// Key names and what they do: the one path every key press takes, whether it came from the
/// keyboard, a gamepad or an input script. A press is a name in <see cref="InputState.KeysPressed"/>
/// (see <see cref="KeyNames"/>); whoever owns an action binds it to a name here. The window host
/// keeps one table for its own keys (pause, overlays, fullscreen, screenshots, the pause menu) and
/// asks it first; the keys it does not take reach the world's table (<see cref="World.Keys"/>),
/// which is dispatched in the touch pass of the frame, on the frame-loop thread.
/// </summary>
public sealed class KeyActions
{
    private Binding[] _bindings = [];

    /// <summary>Binds <paramref name="action"/> to <paramref name="key"/>. The newest binding of
    /// a key is asked first; an action returns true when it took the press (older bindings are
    /// then not asked), false to pass it on. Dispose the result to unbind.</summary>
    public IDisposable Bind(string key, Func<bool> action)
    {
        var b = new Binding(this, key, action);
        var next = new Binding[_bindings.Length + 1];
        _bindings.CopyTo(next, 0);
        next[^1] = b;
        _bindings = next;
        return b;
    }

    /// <summary>Binds an action that always takes the press.</summary>
    public IDisposable Bind(string key, Action action) => Bind(key, () => { action(); return true; });

    /// <summary>Whether anything is bound to <paramref name="key"/>.</summary>
    public bool IsBound(string key)
    {
        foreach (var b in _bindings)
            if (b.Key == key) return true;
        return false;
    }

    /// <summary>Offers one press to the bindings of its name, newest first; true when one took it.
    /// Bindings added or removed by an action take effect from the next press. A throwing action
    /// is reported to <paramref name="world"/> when given (which rethrows in tests).</summary>
    public bool Dispatch(string key, World? world = null)
    {
        var snapshot = _bindings;
        for (int i = snapshot.Length - 1; i >= 0; i--)
        {
            var b = snapshot[i];
            if (b.Key != key || b.Removed) continue;
            try
            {
                if (b.Action()) return true;
            }
            catch (Exception ex) when (world is not null)
            {
                world.ReportException(ex, $"key action for \"{key}\"");
                return true;
            }
        }
        return false;
    }

    private void Remove(Binding b)
    {
        int at = Array.IndexOf(_bindings, b);
        if (at < 0) return;
        var next = new Binding[_bindings.Length - 1];
        Array.Copy(_bindings, 0, next, 0, at);
        Array.Copy(_bindings, at + 1, next, at, _bindings.Length - at - 1);
        _bindings = next;
    }

    private sealed class Binding(KeyActions owner, string key, Func<bool> action) : IDisposable
    {
        public readonly string Key = key;
        public readonly Func<bool> Action = action;
        public bool Removed;

        public void Dispose()
        {
            if (Removed) return;
            Removed = true;
            owner.Remove(this);
        }
    }
}

/// <summary>Dispatches the frame's key presses to <see cref="World.Keys"/> in the touch pass.</summary>
internal sealed class KeySystem(World world) : IWorldSystem
{
    public void TouchPass()
    {
        var keys = world.Input.KeysPressed;
        for (int i = 0; i < keys.Count; i++) world.Keys.Dispatch(keys[i], world);
    }
}
