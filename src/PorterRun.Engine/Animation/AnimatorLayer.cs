namespace PorterRun.Engine.Animation;

/// <summary>
/// A state machine posing some bones. Layer 0 is the base layer and always has weight 1; later
/// layers are applied over it in order, each by its weight (set from code with
/// <see cref="Animator.SetLayerWeight"/>), limited to the bones in <see cref="Mask"/>.
/// </summary>
public sealed class AnimatorLayer
{
    public string Name = "";
    /// <summary>The weight when the animator starts (ignored for the base layer).</summary>
    public float DefaultWeight = 1;
    public LayerBlending Blending;
    /// <summary>Names of the bones this layer may pose; empty: every bone.</summary>
    public List<string> Mask = new();
    /// <summary>Whether the inverse-kinematics handlers run for this layer after posing.</summary>
    public bool IKPass;
    /// <summary>The state the layer starts in; empty: the first state.</summary>
    public string DefaultState = "";
    public List<AnimatorState> States = new();
    /// <summary>Transitions tested before the current state's own, whatever state plays.</summary>
    public List<AnimatorTransition> AnyStateTransitions = new();

    public AnimatorState? State(string name)
    {
        foreach (var s in States) if (s.Name == name) return s;
        return null;
    }
}
