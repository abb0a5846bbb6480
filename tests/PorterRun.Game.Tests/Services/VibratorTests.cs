/*
 * Checks the calls Vibrator.SetVibrator makes through the Android bridge and that it stays quiet
 * on the desktop. With a PlatformScope the bridge records each call with its kind, arguments and
 * handle, and the tests compare those records; the desktop test leaves the scope out and runs
 * against the world's default bridge.
 */
using PorterRun.Engine;

namespace PorterRun.Game.Tests.Services;

public class VibratorTests
{
    [Theory]
    [InlineData(1.0f, 10L)]
    [InlineData(0.25f, 2L)]   // 2.5 truncated
    [InlineData(-0.25f, -2L)] // toward zero
    [InlineData(0.99f, 9L)]
    [InlineData(0f, 0L)]
    public void SetVibrator_CallsThePluginWithTheActivityAndTheTruncatedTenfoldIntensity(float intensity, long expected)
    {
        using var world = World.Enter(1);
        using var platform = new PlatformScope();
        Vibrator.SetVibrator(intensity);

        var calls = platform.Android.Calls;
        Assert.Equal(3, calls.Count);
        // The order is part of the check: the plugin object is made first, then the current
        // activity is fetched, then the method is called on the first with the second as argument.
        var (create, activity, call) = (calls[0], calls[1], calls[2]);
        Assert.Equal((AndroidBridgeCallKind.NewObject, "com.vek.vibrate.VibratorTool"), (create.Kind, create.ClassName));
        Assert.Empty(create.Args);
        Assert.Equal((AndroidBridgeCallKind.GetStaticObject, AndroidPlayer.ClassName, "currentActivity"),
                     (activity.Kind, activity.ClassName, activity.Member));
        Assert.Equal((AndroidBridgeCallKind.Call, "setVibrator"), (call.Kind, call.Member));
        Assert.Same(create.Handle, call.Handle);
        Assert.Equal(2, call.Args.Length);
        Assert.Same(activity.Handle, call.Args[0]);
        // IsType compares the exact boxed type, so an int with the right value would fail. An
        // intensity of 0.99 gives 9.9, cut to 9.
        Assert.Equal(expected, Assert.IsType<long>(call.Args[1]));
    }

    [Fact]
    public void EachCall_TakesFreshHandles()
    {
        using var world = World.Enter(1);
        using var platform = new PlatformScope();
        Vibrator.SetVibrator(1f);
        Vibrator.SetVibrator(1f);

        // Method calls are left out because they reuse the plugin object's handle. Each
        // SetVibrator then contributes a plugin object and an activity, so two calls give four
        // distinct ids.
        var made = platform.Android.Calls.Where(c => c.Kind != AndroidBridgeCallKind.Call).Select(c => c.Handle!.Id);
        Assert.Equal(4, made.Distinct().Count());
    }

    private sealed class VibratesOnContact : Component
    {
        public int contacts;
        protected override void OnUpdate()
        {
            // Counted before the vibrator call, so the count shows that the handler was entered in
            // each frame, not that it finished.
            contacts++;
            Vibrator.SetVibrator(1f);
        }
    }

    [Fact]
    public void OnTheDesktop_CallsFromHandlersNeverThrow_AndLogNothing()
    {
        using var host = new HeadlessHost(1);
        using var log = new LogCapture();
        var probe = new SceneObject("runner").AddComponent<VibratesOnContact>();
        host.Step(60);

        Assert.Equal(60, probe.contacts);
        Assert.Empty(log.Entries);
    }
}
