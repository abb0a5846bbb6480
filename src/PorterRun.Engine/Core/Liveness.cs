namespace PorterRun.Engine;

/// <summary>The one liveness test of the engine.</summary>
public static class Liveness
{
    /// <summary>False for null and for destroyed objects.</summary>
    public static bool IsAlive(this EngineObject? obj) => obj is not null && !obj._destroyed;
}
