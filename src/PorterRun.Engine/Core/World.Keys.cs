namespace PorterRun.Engine;

public sealed partial class World
{
    private KeyActions? _keys;

    /// <summary>The game's key actions. The frame's <see cref="InputState.KeysPressed"/> are
    /// dispatched to them in the touch pass (stage 3); the window host has already offered each
    /// press to its own keys and left out the ones it took.</summary>
    public KeyActions Keys
    {
        get
        {
            if (_keys is not null) return _keys;
            _keys = new KeyActions();
            GetOrAddSystem(static w => new KeySystem(w));
            return _keys;
        }
    }
}
