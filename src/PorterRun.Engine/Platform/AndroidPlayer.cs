namespace PorterRun.Engine.Platform;

/// <summary>Names on the Android side that the engine itself provides.</summary>
public static class AndroidPlayer
{
    /// <summary>The engine's Android player class, which holds the running activity.</summary>
    public const string ClassName = "org.porterrun.engine.GamePlayer";
    /// <summary>Its static field holding the running activity.</summary>
    public const string CurrentActivityField = "currentActivity";
}
