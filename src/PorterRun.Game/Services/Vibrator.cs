using PorterRun.Engine;

namespace PorterRun.Game.Services;

/// <summary>A short vibration through the vibration plug-in on the Android side of the bridge.
/// On the desktop the bridge is inert, so the call does nothing and cannot fail.</summary>
public static class Vibrator
{
    public const string PluginClass = "com.vek.vibrate.VibratorTool";
    public const string PluginMethod = "setVibrator";

    /// <summary>Asks the plug-in to vibrate with <paramref name="Intensity"/> × 10 (truncated)
    /// as its long argument. Each call takes fresh handles: nothing is kept between calls. With no
    /// Android side it does nothing at all (a pick-up vibrates, and must make no garbage).</summary>
    public static void SetVibrator(float Intensity)
    {
        var bridge = Platform.Android;
        if (bridge.IsInert) return;
        var tool = bridge.NewObject(PluginClass);
        var activity = bridge.GetStaticObject(AndroidPlayer.ClassName, AndroidPlayer.CurrentActivityField);
        float scaled = Intensity * 10f;
        long amount = (long)scaled;
        bridge.Call(tool, PluginMethod, activity, amount);
    }
}
