namespace PorterRun.Engine.Animation;

/// <summary>
/// A move to the state named <see cref="To"/> when every condition holds (and, with
/// <see cref="HasExitTime"/>, once the current state has played <see cref="ExitTime"/> of its clip,
/// 1 being its whole length). The new state starts from its beginning and fades in over
/// <see cref="Duration"/> seconds of animator time, blending from the old one.
/// </summary>
public sealed class AnimatorTransition
{
    public string To = "";
    public List<AnimatorCondition> Conditions = new();
    /// <summary>Cross-fade length in seconds; 0 cuts.</summary>
    public float Duration;
    public bool HasExitTime;
    /// <summary>Normalised time of the current state at which an exit-time transition may fire.</summary>
    public float ExitTime = 1;
    /// <summary>For a transition from any state: whether it may restart the state it leads to
    /// (otherwise it is skipped while that state plays or fades in).</summary>
    public bool CanTransitionToSelf;
}
