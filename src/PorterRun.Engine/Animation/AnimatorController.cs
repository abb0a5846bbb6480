namespace PorterRun.Engine.Animation;

/// <summary>
/// The authored asset behind an <see cref="Animator"/>: parameters, layers of states with clips
/// and transitions, and the avatar map from humanoid bones to node names. Plain data that many
/// animators share: content builds it from files, code with <see cref="AnimatorControllerBuilder"/>.
/// An animator reads it when it first needs it; call <see cref="Animator.Rebind"/> after changing
/// a controller that is already playing.
/// </summary>
[SharedWhenCopied]
public sealed class AnimatorController
{
    public string Name = "";
    public List<AnimatorParameter> Parameters = new();
    public List<AnimatorLayer> Layers = new();
    public List<BoneMapping> Avatar = new();

    /// <summary>The node name mapped to <paramref name="bone"/>, or null.</summary>
    public string? NodeFor(HumanBone bone)
    {
        foreach (var m in Avatar) if (m.Bone == bone) return m.Node;
        return null;
    }

    public AnimatorParameter? Parameter(string name)
    {
        foreach (var p in Parameters) if (p.Name == name) return p;
        return null;
    }

    /// <summary>Every problem that keeps the controller from playing as authored (unknown states
    /// and parameters, duplicates, conditions a float cannot meet, bad clips), one line each.</summary>
    public IReadOnlyList<string> Validate()
    {
        var errors = new List<string>();
        string Where() => $"controller \"{Name}\"";
        var names = new HashSet<string>();
        foreach (var p in Parameters)
            if (!names.Add(p.Name)) errors.Add($"{Where()}: parameter \"{p.Name}\" is declared twice");
        var bones = new HashSet<HumanBone>();
        foreach (var m in Avatar)
            if (!bones.Add(m.Bone)) errors.Add($"{Where()}: bone {m.Bone} is mapped twice");
        if (Layers.Count == 0) errors.Add($"{Where()}: has no layer");
        var clips = new HashSet<AnimationClip>(ReferenceEqualityComparer.Instance);
        for (int li = 0; li < Layers.Count; li++)
        {
            var layer = Layers[li];
            string L() => $"{Where()}, layer {li} \"{layer.Name}\"";
            if (layer.States.Count == 0) errors.Add($"{L()}: has no state");
            var stateNames = new HashSet<string>();
            foreach (var s in layer.States)
            {
                if (!stateNames.Add(s.Name)) errors.Add($"{L()}: state \"{s.Name}\" is declared twice");
                if (s.Clip is not null && clips.Add(s.Clip)) errors.AddRange(s.Clip.Validate().Select(e => $"{L()}: {e}"));
            }
            if (layer.DefaultState.Length > 0 && !stateNames.Contains(layer.DefaultState))
                errors.Add($"{L()}: default state \"{layer.DefaultState}\" does not exist");
            foreach (var t in layer.AnyStateTransitions) CheckTransition(t, "any state", L(), stateNames, errors);
            foreach (var s in layer.States)
                foreach (var t in s.Transitions) CheckTransition(t, $"state \"{s.Name}\"", L(), stateNames, errors);
        }
        return errors;
    }

    private void CheckTransition(AnimatorTransition t, string from, string where, HashSet<string> states, List<string> errors)
    {
        if (!states.Contains(t.To)) errors.Add($"{where}: transition from {from} leads to unknown state \"{t.To}\"");
        foreach (var c in t.Conditions)
        {
            var p = Parameter(c.Parameter);
            if (p is null) errors.Add($"{where}: transition from {from} to \"{t.To}\" tests unknown parameter \"{c.Parameter}\"");
            else if (p.Type == AnimatorParameterType.Float && c.Mode is ConditionMode.Equals or ConditionMode.NotEquals)
                errors.Add($"{where}: transition from {from} to \"{t.To}\" tests float \"{c.Parameter}\" with {c.Mode} (use Greater or Less)");
        }
    }
}
