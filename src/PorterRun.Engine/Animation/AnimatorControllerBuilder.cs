namespace PorterRun.Engine.Animation;

/// <summary>
/// Builds an <see cref="AnimatorController"/> in code. States and transitions go to the layer
/// added last; a state added before any layer creates the base layer (with its IK pass on). The
/// first state of a layer is its default. <see cref="Build"/> validates and throws on any problem.
/// <code>
/// var controller = new AnimatorControllerBuilder("runner")
///     .Int("state").Bone(HumanBone.Chest, "chest")
///     .State("idle", idleClip).State("walk", walkClip)
///     .FromAny("walk", 0.15f, AnimatorCondition.IntEquals("state", 1))
///     .Build();
/// </code>
/// </summary>
public sealed class AnimatorControllerBuilder(string name)
{
    private readonly AnimatorController _controller = new() { Name = name };

    private AnimatorLayer CurrentLayer
    {
        get
        {
            if (_controller.Layers.Count == 0) Layer("Base Layer", ikPass: true);
            return _controller.Layers[^1];
        }
    }

    public AnimatorControllerBuilder Int(string parameter, int initial = 0) => Param(parameter, AnimatorParameterType.Int, initial);
    public AnimatorControllerBuilder Float(string parameter, float initial = 0) => Param(parameter, AnimatorParameterType.Float, initial);

    private AnimatorControllerBuilder Param(string parameter, AnimatorParameterType type, float initial)
    {
        _controller.Parameters.Add(new AnimatorParameter { Name = parameter, Type = type, Default = initial });
        return this;
    }

    /// <summary>Maps a humanoid bone to the node of that name.</summary>
    public AnimatorControllerBuilder Bone(HumanBone bone, string node)
    {
        _controller.Avatar.Add(new BoneMapping { Bone = bone, Node = node });
        return this;
    }

    /// <summary>Adds a layer; the following states and transitions belong to it.</summary>
    public AnimatorControllerBuilder Layer(string layerName, float weight = 1, LayerBlending blending = LayerBlending.Override,
        bool ikPass = false, params string[] mask)
    {
        _controller.Layers.Add(new AnimatorLayer { Name = layerName, DefaultWeight = weight, Blending = blending, IKPass = ikPass, Mask = mask.ToList() });
        return this;
    }

    public AnimatorControllerBuilder State(string stateName, AnimationClip? clip, float speed = 1)
    {
        CurrentLayer.States.Add(new AnimatorState { Name = stateName, Clip = clip, Speed = speed });
        return this;
    }

    /// <summary>A transition from whatever state plays, when every condition holds.</summary>
    public AnimatorControllerBuilder FromAny(string to, float duration, params AnimatorCondition[] conditions)
    {
        CurrentLayer.AnyStateTransitions.Add(new AnimatorTransition { To = to, Duration = duration, Conditions = conditions.ToList() });
        return this;
    }

    /// <summary>A transition out of <paramref name="from"/>, when every condition holds.</summary>
    public AnimatorControllerBuilder Transition(string from, string to, float duration, params AnimatorCondition[] conditions) =>
        AddTransition(from, new AnimatorTransition { To = to, Duration = duration, Conditions = conditions.ToList() });

    /// <summary>A transition out of <paramref name="from"/> once it has played <paramref name="exitTime"/>
    /// of its clip (and every condition holds).</summary>
    public AnimatorControllerBuilder ExitTransition(string from, string to, float exitTime, float duration, params AnimatorCondition[] conditions) =>
        AddTransition(from, new AnimatorTransition { To = to, Duration = duration, HasExitTime = true, ExitTime = exitTime, Conditions = conditions.ToList() });

    private AnimatorControllerBuilder AddTransition(string from, AnimatorTransition t)
    {
        var state = CurrentLayer.State(from) ?? throw new InvalidOperationException($"controller \"{_controller.Name}\": no state \"{from}\" in layer \"{CurrentLayer.Name}\" (add the state first)");
        state.Transitions.Add(t);
        return this;
    }

    /// <summary>The controller; throws <see cref="InvalidOperationException"/> listing every problem.</summary>
    public AnimatorController Build()
    {
        var errors = _controller.Validate();
        if (errors.Count > 0) throw new InvalidOperationException(string.Join(Environment.NewLine, errors));
        return _controller;
    }
}
