namespace PorterRun.Engine.Animation;

/// <summary>A state of a layer: a clip played at a speed, and the transitions out of it, tested in list order.</summary>
public sealed class AnimatorState
{
    public string Name = "";
    /// <summary>The clip played; none holds the layer at the bones' rest pose.</summary>
    public AnimationClip? Clip;
    /// <summary>Multiplies the animator's speed for this state.</summary>
    public float Speed = 1;
    public List<AnimatorTransition> Transitions = new();
}
