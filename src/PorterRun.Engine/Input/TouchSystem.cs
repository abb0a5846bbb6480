namespace PorterRun.Engine.Input;

/// <summary>Raises the touch events from this frame's input in the touch pass.</summary>
internal sealed class TouchSystem(World world) : IWorldSystem
{
    // One reusable finger per id the host has reported; a handful at most.
    private readonly List<Finger> _fingers = new();

    public void TouchPass()
    {
        var input = world.Input;
        long frame = world.Clock.FrameCount;
        // Fill every finger first, so a handler sees the whole frame's state.
        for (int i = 0; i < input.Fingers.Count; i++)
        {
            var sample = input.Fingers[i];
            var finger = Get(sample.Id);
            finger.Age = finger._lastFrame == frame - 1 ? finger.Age + 1 : 1;
            finger._lastFrame = frame;
            finger.ScreenPosition = sample.ScreenPosition;
            finger.ScreenDelta = sample.ScreenDelta;
        }
        for (int i = 0; i < input.Fingers.Count; i++)
            world.Touch.Updates.Raise(Get(input.Fingers[i].Id), world, "finger-update handler");
        for (int i = 0; i < input.FingersUp.Count; i++)
        {
            var finger = Get(input.FingersUp[i]);
            finger.ScreenDelta = default;
            finger._lastFrame = long.MinValue;
            world.Touch.Ups.Raise(finger, world, "finger-up handler");
        }
    }

    private Finger Get(int id)
    {
        for (int i = 0; i < _fingers.Count; i++)
            if (_fingers[i].Index == id) return _fingers[i];
        var finger = new Finger { Index = id };
        _fingers.Add(finger);
        return finger;
    }
}
