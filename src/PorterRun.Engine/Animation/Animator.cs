using System.Numerics;

namespace PorterRun.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the bones below its object. In the animation
/// pass (after routines resume, before the after-update handlers), for each enabled animator on
/// an active object: each layer takes the first transition whose conditions hold (transitions
/// from any state first, then the current state's), time advances by the frame's scaled time ×
/// <see cref="Speed"/> × the state's speed, the base layer poses the bones and the further
/// layers are blended over it by their weights; then, for each layer with its IK pass on, the
/// inverse-kinematics handler of every enabled component on this object runs, and may override
/// bones with <see cref="SetBoneLocalRotation"/>. A disabled animator poses nothing and calls
/// nothing. Bones are nodes below this object found by name; the controller's avatar map gives
/// the humanoid ones. Parameters and weights may be set before the first pass.
/// </summary>
public sealed partial class Animator : Component
{
    /// <summary>The shared asset; changing it restarts the animator from the new controller's defaults.</summary>
    public AnimatorController? Controller;
    /// <summary>Playback speed; 0 freezes the pose.</summary>
    public float Speed = 1;
    /// <summary>When on, the horizontal motion the base layer's clip gives the hips bone moves this
    /// object (in its parent's space) instead, and the hips stay over it; when off the hips move
    /// as the clip says and the object stays put.</summary>
    public bool ApplyRootMotion;

    [NotCopied] private AnimatorRuntime? _runtime;
    [NotCopied] private HashSet<string>? _warned;
    [NotCopied] internal int _slot = -1;

    protected override void OnEnable() => Owner.World?.GetOrAddSystem(static w => new AnimationSystem()).Add(this);
    protected override void OnDisable() => Owner.World?.GetSystem<AnimationSystem>()?.Remove(this);

    // ---- parameters ----

    public void SetInteger(string name, int value) => Set(name, value, AnimatorParameterType.Int);
    public void SetFloat(string name, float value) => Set(name, value, AnimatorParameterType.Float);
    public int GetInteger(string name) => (int)Get(name, AnimatorParameterType.Int);
    public float GetFloat(string name) => Get(name, AnimatorParameterType.Float);

    private void Set(string name, float value, AnimatorParameterType type)
    {
        var rt = Runtime();
        if (rt is null) { WarnOnce("", $"animator on \"{OwnerName}\" has no controller: parameter \"{name}\" is not set"); return; }
        if (!rt.ParameterIndex.TryGetValue(name, out int i)) { WarnOnce(name, $"animator on \"{OwnerName}\": controller \"{rt.Controller.Name}\" has no parameter \"{name}\""); return; }
        if (rt.Types[i] != type) WarnOnce(name, $"animator on \"{OwnerName}\": parameter \"{name}\" is {rt.Types[i]}, set as {type}");
        rt.Values[i] = rt.Types[i] == AnimatorParameterType.Int ? MathF.Truncate(value) : value;
    }

    private float Get(string name, AnimatorParameterType type)
    {
        var rt = Runtime();
        if (rt is null || !rt.ParameterIndex.TryGetValue(name, out int i)) return 0;
        return rt.Values[i];
    }

    // ---- layers ----

    /// <summary>Sets a layer's weight, clamped to [0, 1]. The base layer always weighs 1.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        var rt = Runtime();
        if (rt is null || layer < 0 || layer >= rt.Layers.Length)
        {
            WarnOnce("layer " + layer, $"animator on \"{OwnerName}\": no layer {layer}");
            return;
        }
        if (layer == 0) return;
        rt.Layers[layer].Weight = Math.Clamp(weight, 0f, 1f);
    }

    public float GetLayerWeight(int layer)
    {
        var rt = Runtime();
        if (rt is null || layer < 0 || layer >= rt.Layers.Length) return 0;
        return rt.Layers[layer].Weight;
    }

    public int LayerCount => Runtime()?.Layers.Length ?? 0;

    /// <summary>The state a layer plays (the one it fades into during a transition), or null.</summary>
    public string? CurrentStateName(int layer = 0)
    {
        var rt = Runtime();
        if (rt is null || layer < 0 || layer >= rt.Layers.Length || rt.Layers[layer].States.Length == 0) return null;
        var l = rt.Layers[layer];
        return l.States[l.Current].Source.Name;
    }

    /// <summary>Seconds of clip the current state of a layer has played, divided by its clip's length
    /// (so 1 is one whole play; beyond 1 for a looping clip).</summary>
    public float NormalizedTime(int layer = 0)
    {
        var rt = Runtime();
        if (rt is null || layer < 0 || layer >= rt.Layers.Length || rt.Layers[layer].States.Length == 0) return 0;
        var l = rt.Layers[layer];
        float d = l.States[l.Current].Duration;
        return d > 0 ? l.Time / d : 0;
    }

    public bool IsInTransition(int layer = 0)
    {
        var rt = Runtime();
        return rt is not null && layer >= 0 && layer < rt.Layers.Length && rt.Layers[layer].Previous >= 0;
    }

    /// <summary>Jumps a layer to a state, from its start, without a fade.</summary>
    public void Play(string state, int layer = 0)
    {
        var rt = Runtime();
        if (rt is null || layer < 0 || layer >= rt.Layers.Length) return;
        var l = rt.Layers[layer];
        for (int i = 0; i < l.States.Length; i++)
        {
            if (l.States[i].Source.Name != state) continue;
            l.Current = i; l.Time = 0; l.Previous = -1;
            return;
        }
        WarnOnce("state " + state, $"animator on \"{OwnerName}\": no state \"{state}\" in layer {layer}");
    }

    // ---- bones ----

    /// <summary>The node mapped to a humanoid bone by the controller's avatar, or null.</summary>
    public SceneObject? GetBoneTransform(HumanBone bone)
    {
        var rt = BoundRuntime();
        if (rt is null) return null;
        int slot = rt.AvatarSlot[(int)bone];
        return slot >= 0 && rt.Bones[slot].IsAlive() ? rt.Bones[slot] : null;
    }

    /// <summary>Sets a humanoid bone's local rotation now. Called from an inverse-kinematics handler it
    /// overrides the pose of this frame; the next pass poses the bone afresh.</summary>
    public void SetBoneLocalRotation(HumanBone bone, Quaternion localRotation)
    {
        var node = GetBoneTransform(bone);
        if (node is null) { WarnOnce("bone " + bone, $"animator on \"{OwnerName}\": no {bone} bone in its avatar"); return; }
        node.LocalRotation = localRotation;
    }

    /// <summary>Finds the bones again and takes their current local poses as the rest pose, and
    /// re-reads the controller (after it was changed in place). Parameters return to their defaults.</summary>
    public void Rebind()
    {
        _runtime = null;
        BoundRuntime();
    }

    // ---- runtime ----

    private string OwnerName => OwnerOrNull?.Name ?? "(detached)";

    private AnimatorRuntime? Runtime()
    {
        var controller = Controller;
        if (controller is null) return null;
        if (_runtime is null || !ReferenceEquals(_runtime.Controller, controller)) _runtime = new AnimatorRuntime(controller, OwnerName);
        return _runtime;
    }

    private AnimatorRuntime? BoundRuntime()
    {
        var rt = Runtime();
        if (rt is not null && !rt.Bound && OwnerOrNull is { } owner) rt.Bind(owner);
        return rt;
    }

    private void WarnOnce(string key, string message)
    {
        _warned ??= new HashSet<string>();
        if (_warned.Add(key)) Log.Warning(message);
    }
}
