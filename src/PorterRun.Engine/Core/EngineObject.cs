namespace PorterRun.Engine;

/// <summary>
/// Base of everything the world owns (scene objects and components). A destroyed object stays a
/// valid .NET reference but counts as gone: test it with <see cref="Liveness.IsAlive"/>, never
/// with <c>==</c> (equality is reference equality and is not overloaded).
/// </summary>
public abstract class EngineObject
{
    internal bool _destroyed;
    internal bool _destroyQueued;

    /// <summary>True once the object has been destroyed (immediately or at the end of a frame).</summary>
    public bool IsDestroyed => _destroyed;
}
