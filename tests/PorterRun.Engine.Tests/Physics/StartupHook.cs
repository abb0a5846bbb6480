using PorterRun.Engine.Tests.Physics;

/// <summary>
/// Entry of the determinism probe: the determinism test starts this assembly in a fresh process
/// with this type as the runtime's startup hook (DOTNET_STARTUP_HOOKS) and the probe variable
/// set; the hook runs the scene, prints its digest and exits before the (empty) test-host main.
/// Without the variable it does nothing. The runtime requires this name, in no namespace.
/// </summary>
internal static class StartupHook
{
    public const string ProbeVariable = "PORTERRUN_PHYSICS_PROBE";

    public static void Initialize()
    {
        var probe = Environment.GetEnvironmentVariable(ProbeVariable);
        if (string.IsNullOrEmpty(probe)) return;
        var parts = probe.Split(',');
        Console.WriteLine(DeterminismScene.Run(int.Parse(parts[0]), int.Parse(parts[1])));
        Environment.Exit(0);
    }
}
