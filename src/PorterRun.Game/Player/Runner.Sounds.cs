namespace PorterRun.Game.Player;

// What she sounds like: her steps on a log and the log's creak as she leans, the
// planks of a bridge. Timed by game time only, and reading nothing back, so runs do not change.
public partial class Runner
{
    private const double LogStepInterval = 0.42;
    private const double BridgeCreakInterval = 0.9;
    // The lean (sine of the roll) at which the log creaks, louder each step towards the fall at RollLimit.
    private static readonly float[] CreakLeans = [0.2f, 0.35f, 0.5f];
    private const float CreakHysteresis = 0.08f;

    private double _nextLogStep, _nextBridgeCreak;
    private int _creakStep;

    private void LogStepSound()
    {
        double now = Time.TimeSinceStart;
        if (now < _nextLogStep) return;
        _nextLogStep = now + LogStepInterval;
        GameSounds.Play(GameSounds.LogStep, 0.7f, 1f, 0.15f, 0.06f);
    }

    private void BridgeSound()
    {
        double now = Time.TimeSinceStart;
        if (now < _nextBridgeCreak) return;
        _nextBridgeCreak = now + BridgeCreakInterval;
        GameSounds.Play(GameSounds.BridgeCreak, 0.6f, 1f, 0.2f, 0.1f);
    }

    private void LeanSound(float lean)
    {
        if (Motion != MotionMode.Balancing || State == RunnerState.Dead)
        {
            _creakStep = 0;
            return;
        }
        float a = MathF.Abs(lean);
        if (_creakStep < CreakLeans.Length && a >= CreakLeans[_creakStep])
        {
            _creakStep++;
            // Deeper and louder as she tips further.
            GameSounds.Play(GameSounds.LogCreak, GameSounds.LogCreakVolumes[_creakStep - 1], 1.1f - 0.1f * _creakStep);
        }
        else if (_creakStep > 0 && a < CreakLeans[_creakStep - 1] - CreakHysteresis) _creakStep--;
    }
}
