using PorterRun.Engine;

namespace PorterRun.App;

/// <summary>
/// Something that rides along a run on either host: the report writer (<c>--report FILE</c>) and
/// the autoplayer (<c>--autoplay</c>). Calls come in this order: <see cref="Started"/> once after
/// boot and before frame 0; <see cref="FrameDone"/> after every frame (events injected into
/// <c>input.Injected</c> there reach the next frame); <see cref="Finished"/> once when the run
/// ends, after the application-quit handlers, while the world is still alive.
/// </summary>
public interface IRunHook
{
    void Started(World world, ScriptedInput input) { }
    void FrameDone(World world, ScriptedInput input) { }
    /// <summary>True ends the run after this frame (an autoplayer that has played enough).</summary>
    bool WantsToStop(World world) => false;
    /// <summary>The run was cut short (a signal, the window closed, Q): called once, just before
    /// <see cref="Finished"/>, with what ended it.</summary>
    void Interrupted(World world, string cause) { }
    void Finished(World world) { }
}

/// <summary>
/// Where the report writer and the autoplayer plug in, handed to <see cref="GameRunner.Run"/> by
/// whoever starts the run (a test swaps one with <c>RunHooks.Shipped with { ... }</c>). Each is a
/// factory given the checked options.
/// </summary>
public sealed record RunHooks
{
    /// <summary>The report writer and the autoplayer of this build.</summary>
    public static RunHooks Shipped { get; } = new();

    /// <summary>Makes the report writer for <c>--report</c> (<see cref="AppOptions.ReportFile"/>).</summary>
    public Func<AppOptions, IRunHook> ReportWriter { get; init; } = o => new ReportWriter(o.ReportFile!);

    /// <summary>Makes the autoplayer for <c>--autoplay</c>.</summary>
    public Func<AppOptions, IRunHook> Autoplayer { get; init; } = App.Autoplayer.For;
}
