namespace PorterRun.Engine.Hosting;

/// <summary>
/// Steps a world without a window: a fixed frame time (1/60 s unless set) and scripted input.
/// This is how tests and the command line's headless mode drive the game.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(int seed = 1, InputScript? script = null, World? world = null)
    {
        // The host's world is the one the game's static lookups answer for from here on.
        World = (world ?? new World(seed)).MakeCurrent();
        Input = new ScriptedInput(script ?? new InputScript());
    }

    public World World { get; }
    public ScriptedInput Input { get; }
    public double FrameTime { get; set; } = 1.0 / 60.0;

    /// <summary>Called after each frame (reports, autoplay).</summary>
    public event Action<World>? FrameDone;

    /// <summary>The index the next frame will have.</summary>
    public long NextFrame => World.Clock.FrameCount + 1;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Input.Fill(World.Input, NextFrame);
            World.StepFrame(FrameTime);
            FrameDone?.Invoke(World);
        }
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void RunSeconds(double seconds) => Step((int)Math.Ceiling(seconds / FrameTime - 1e-9));

    /// <summary>Steps until <paramref name="condition"/> holds after a frame; false if it never did within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            Step();
            if (condition()) return true;
        }
        return false;
    }

    /// <summary>Injects a finger update (dx reference pixels) into the next frame.</summary>
    public void Finger(float dx) => Input.Injected.Add(new InputEvent(NextFrame, InputEventKind.Update, dx));
    public void FingerUp() => Input.Injected.Add(new InputEvent(NextFrame, InputEventKind.Up));
    public void Click(string buttonNode) => Input.Injected.Add(new InputEvent(NextFrame, InputEventKind.Click, 0, buttonNode));

    public void Dispose() => World.Dispose();
}
