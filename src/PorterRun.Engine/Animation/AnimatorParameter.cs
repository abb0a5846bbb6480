namespace PorterRun.Engine.Animation;

/// <summary>A named value that code sets on an <see cref="Animator"/> and transitions test.</summary>
public sealed class AnimatorParameter
{
    public string Name = "";
    public AnimatorParameterType Type;
    /// <summary>The value when the animator starts (truncated for an integer).</summary>
    public float Default;
}
