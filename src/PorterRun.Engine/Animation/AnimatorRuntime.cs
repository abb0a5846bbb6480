/*
 * Turns a controller's names into array indices, so that states, bones and parameters can be
 * reached without string lookups. The constructor gives each distinct bone name one slot, and
 * Compile rewrites transitions to use state and parameter indices. Bind then finds the scene
 * object for each slot and records its rest pose, while Holds tests a compiled condition against
 * Values. The bone arrays share one slot numbering, but a state's curve arrays follow the order of
 * its clip's curves.
 */
using System.Numerics;

namespace PorterRun.Engine.Animation;

/// <summary>
/// What an <see cref="Animator"/> compiles its controller into: parameter values, each layer's
/// play state, and the bones bound by name with pose buffers, all in arrays so a frame allocates
/// nothing. Built on first use; authoring faults are logged once here and the faulty
/// transitions are left out.
/// </summary>
internal sealed class AnimatorRuntime
{
    /// <summary>
    /// Parameter indexes Values and Types. For an Int parameter, Threshold has already been
    /// truncated by Compile.
    /// </summary>
    internal readonly struct Condition(int parameter, ConditionMode mode, float threshold, bool isInt)
    {
        public readonly int Parameter = parameter;
        public readonly ConditionMode Mode = mode;
        public readonly float Threshold = threshold;
        public readonly bool IsInt = isInt;
    }

    internal sealed class Transition
    {
        /// <summary>
        /// Index into the States of the layer it was compiled for; it has no meaning in another
        /// layer.
        /// </summary>
        public int To;
        public float Duration;
        public bool HasExitTime;
        public float ExitTime;
        public bool CanTransitionToSelf;
        public Condition[] Conditions = [];
    }

    internal sealed class State
    {
        public required AnimatorState Source;
        public AnimationClip? Clip;
        public float Duration;
        public bool Loop;
        /// <summary>
        /// Slot of each curve, in clip order; -1 marks a curve without a bone name and must not be
        /// used as an index.
        /// </summary>
        public int[] CurveSlot = [];
        // First keyed values, the reference an additive layer measures motion from.
        public Quaternion[] FirstRotation = [];
        public Vector3[] FirstPosition = [];
        /// <summary>
        /// A curve index, not a slot; stays -1 when the avatar maps no hips or no curve keys their
        /// position.
        /// </summary>
        public int HipsCurve = -1;
        public Transition[] Out = [];
    }

    internal sealed class Layer
    {
        public required AnimatorLayer Source;
        public State[] States = [];
        public Transition[] Any = [];
        /// <summary>
        /// Indexed by slot; null means the layer has no mask and may pose every bone.
        /// </summary>
        public bool[]? Mask;
        public float Weight;
        public int Current, Previous = -1;
        public float Time, PreviousTime, FadeElapsed, FadeDuration;
    }

    public readonly AnimatorController Controller;
    public readonly Dictionary<string, int> ParameterIndex = new();
    public readonly float[] Values;
    public readonly AnimatorParameterType[] Types;
    public readonly Layer[] Layers;

    public readonly Dictionary<string, int> SlotIndex = new();
    public readonly List<string> SlotNames = new();
    public SceneObject?[] Bones = [];
    public Vector3[] RestPosition = [], Position = [], LayerPosition = [];
    public Quaternion[] RestRotation = [], Rotation = [], LayerRotation = [];
    // Per slot: the evaluation that last keyed it (previous / current state, rotation / position).
    public int[] RotA = [], RotB = [], PosA = [], PosB = [], Listed = [];
    public int[] Touched = [];
    public int Evaluation;
    public readonly int[] AvatarSlot = new int[Enum.GetValues<HumanBone>().Length];
    public bool Bound;

    public AnimatorRuntime(AnimatorController controller, string owner)
    {
        Controller = controller;
        // Faults are only logged and building goes on, so the steps below must cope with duplicate
        // and unknown names themselves.
        foreach (var e in controller.Validate()) Log.Error($"animator on \"{owner}\": {e}");

        int n = controller.Parameters.Count;
        Values = new float[n];
        Types = new AnimatorParameterType[n];
        for (int i = 0; i < n; i++)
        {
            var p = controller.Parameters[i];
            // The first parameter of a given name keeps it. A duplicate still fills its own entry
            // in Values, which keeps indices in step with the controller's list.
            ParameterIndex.TryAdd(p.Name, i);
            Types[i] = p.Type;
            // Truncation goes towards zero: an Int default of 2.7 starts at 2, and -2.7 at -2.
            Values[i] = p.Type == AnimatorParameterType.Int ? MathF.Truncate(p.Default) : p.Default;
        }

        // Slot 0 is a real bone, so unmapped roles need -1. The same value lets the loop below
        // keep the first named node when a role is mapped twice.
        Array.Fill(AvatarSlot, -1);
        foreach (var m in controller.Avatar)
            if (m.Node.Length > 0 && AvatarSlot[(int)m.Bone] < 0) AvatarSlot[(int)m.Bone] = Slot(m.Node);
        // Must be known before the clips are read, because the curve loop compares slots with it
        // to find HipsCurve.
        int hipsSlot = AvatarSlot[(int)HumanBone.Hips];

        var pendingMasks = new List<(Layer, List<int>)>();
        Layers = new Layer[controller.Layers.Count];
        for (int li = 0; li < Layers.Length; li++)
        {
            var src = controller.Layers[li];
            var layer = new Layer { Source = src, Weight = li == 0 ? 1 : Math.Clamp(src.DefaultWeight, 0, 1) };
            var stateIndex = new Dictionary<string, int>();
            // With duplicate state names, transitions and DefaultState reach the first one; the
            // others still occupy their index in States.
            for (int si = 0; si < src.States.Count; si++) stateIndex.TryAdd(src.States[si].Name, si);
            layer.States = new State[src.States.Count];
            for (int si = 0; si < src.States.Count; si++)
            {
                var s = src.States[si];
                var state = new State { Source = s, Clip = s.Clip };
                if (s.Clip is { } clip)
                {
                    state.Duration = clip.Duration;
                    state.Loop = clip.Loop;
                    int cn = clip.Curves.Count;
                    state.CurveSlot = new int[cn];
                    state.FirstRotation = new Quaternion[cn];
                    state.FirstPosition = new Vector3[cn];
                    for (int ci = 0; ci < cn; ci++)
                    {
                        var curve = clip.Curves[ci];
                        state.CurveSlot[ci] = curve.Bone.Length > 0 ? Slot(curve.Bone) : -1;
                        state.FirstRotation[ci] = curve.Rotations.Count > 0 ? curve.Rotations[0].Value : Quaternion.Identity;
                        state.FirstPosition[ci] = curve.Positions.Count > 0 ? curve.Positions[0].Value : Vector3.Zero;
                        // If several curves key the hips' position, the last one wins.
                        if (hipsSlot >= 0 && state.CurveSlot[ci] == hipsSlot && curve.Positions.Count > 0) state.HipsCurve = ci;
                    }
                }
                state.Out = Compile(s.Transitions, stateIndex);
                layer.States[si] = state;
            }
            layer.Any = Compile(src.AnyStateTransitions, stateIndex);
            // An empty or unknown default name falls back to index 0, even when the layer has no
            // states.
            layer.Current = src.DefaultState.Length > 0 && stateIndex.TryGetValue(src.DefaultState, out int d) ? d : 0;
            if (src.Mask.Count > 0)
            {
                var maskSlots = new List<int>();
                foreach (var bone in src.Mask) maskSlots.Add(Slot(bone));
                pendingMasks.Add((layer, maskSlots)); // sized once every slot is known
            }
            Layers[li] = layer;
        }
        // Masks wait until here because later layers can add slots. If layer 1 were masked at 5
        // slots and layer 2 added a sixth, looking up slot 5 would overrun the mask.
        foreach (var (layer, slots) in pendingMasks)
        {
            layer.Mask = new bool[SlotNames.Count];
            foreach (int s in slots) layer.Mask[s] = true;
        }

        int count = SlotNames.Count;
        Bones = new SceneObject?[count];
        RestPosition = new Vector3[count]; Position = new Vector3[count]; LayerPosition = new Vector3[count];
        RestRotation = new Quaternion[count]; Rotation = new Quaternion[count]; LayerRotation = new Quaternion[count];
        RotA = new int[count]; RotB = new int[count]; PosA = new int[count]; PosB = new int[count]; Listed = new int[count];
        Touched = new int[count];
        // New quaternion arrays are filled with zeros, which is not a rotation, so the rest pose
        // is set to identity until Bind fills it.
        Array.Fill(RestRotation, Quaternion.Identity);
    }

    /// <summary>
    /// Returns the bone's slot, adding one at the end for a new name. Calls after the arrays are
    /// sized would give slots beyond their length.
    /// </summary>
    private int Slot(string bone)
    {
        if (SlotIndex.TryGetValue(bone, out int s)) return s;
        s = SlotNames.Count;
        SlotNames.Add(bone);
        SlotIndex[bone] = s;
        return s;
    }

    /// <summary>
    /// Resolves names to indices and keeps list order, which decides the order of testing. Needs
    /// ParameterIndex and Types to be filled first.
    /// </summary>
    private Transition[] Compile(List<AnimatorTransition> list, Dictionary<string, int> states)
    {
        var result = new List<Transition>(list.Count);
        foreach (var t in list)
        {
            if (!states.TryGetValue(t.To, out int to)) continue;
            var conditions = new List<Condition>(t.Conditions.Count);
            bool ok = true;
            foreach (var c in t.Conditions)
            {
                // One bad condition drops the whole transition; dropping just the condition would
                // let the transition fire more easily than authored.
                if (!ParameterIndex.TryGetValue(c.Parameter, out int p)) { ok = false; break; }
                bool isInt = Types[p] == AnimatorParameterType.Int;
                // The pattern covers both modes, so a Float parameter cannot be tested for
                // equality or inequality; Greater and Less remain.
                if (!isInt && c.Mode is ConditionMode.Equals or ConditionMode.NotEquals) { ok = false; break; }
                // An Int threshold of 1.9 becomes 1, so Equals matches a value of 1, and Less no
                // longer accepts 1.
                conditions.Add(new Condition(p, c.Mode, isInt ? MathF.Truncate(c.Threshold) : c.Threshold, isInt));
            }
            if (!ok) continue;
            result.Add(new Transition
            {
                To = to,
                Duration = MathF.Max(0, t.Duration),
                HasExitTime = t.HasExitTime,
                ExitTime = t.ExitTime,
                CanTransitionToSelf = t.CanTransitionToSelf,
                Conditions = conditions.ToArray(),
            });
        }
        return result.ToArray();
    }

    /// <summary>Finds every bone below <paramref name="root"/> by name and takes its current
    /// local pose as the rest pose. Bones not found are reported once and left alone.</summary>
    public void Bind(SceneObject root)
    {
        // Call this while the bones stand in their rest pose: whatever pose they hold now is
        // recorded as rest. A missing bone keeps a null entry in Bones, so users of that array
        // must check for it.
        for (int s = 0; s < SlotNames.Count; s++)
        {
            var bone = FindBelow(root, SlotNames[s]);
            Bones[s] = bone;
            if (bone is null)
            {
                Log.Warning($"animator on \"{root.Name}\": no node \"{SlotNames[s]}\" below it for controller \"{Controller.Name}\"");
                RestPosition[s] = Vector3.Zero;
                RestRotation[s] = Quaternion.Identity;
                continue;
            }
            RestPosition[s] = bone.LocalPosition;
            RestRotation[s] = bone.LocalRotation;
        }
        Bound = true;
    }

    /// <summary>
    /// Searches depth first and never tests the starting node itself. With duplicate names, a match
    /// inside the first child beats a direct second child of that name.
    /// </summary>
    private static SceneObject? FindBelow(SceneObject node, string name)
    {
        for (int i = 0; i < node.ChildCount; i++)
        {
            var c = node.GetChild(i);
            if (c.Name == name) return c;
            var deeper = FindBelow(c, name);
            if (deeper is not null) return deeper;
        }
        return null;
    }

    /// <summary>
    /// Int values are compared as floats, which are exact for whole numbers up to 16,777,216. The
    /// last arm handles Less.
    /// </summary>
    public bool Holds(in Condition c)
    {
        float v = Values[c.Parameter];
        return c.Mode switch
        {
            ConditionMode.Equals => v == c.Threshold,
            ConditionMode.NotEquals => v != c.Threshold,
            ConditionMode.Greater => v > c.Threshold,
            _ => v < c.Threshold,
        };
    }
}
