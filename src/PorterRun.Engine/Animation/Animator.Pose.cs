/*
 * Computes a pose in the runtime's arrays and writes it to the bones only once all layers are
 * blended. Evaluate takes each layer in turn: pick a transition, advance time, then blend the
 * sampled clip over the layers below. Sample fills the layer buffers and stamps each slot it
 * writes with the evaluation number; PoseLayer reads those stamps to know which bones to blend, so
 * the marks need no clearing between layers.
 */
using System.Numerics;

namespace PorterRun.Engine.Animation;

// One animation pass of one animator: transitions, time, pose, root motion, IK handlers.
public sealed partial class Animator
{
    internal void Evaluate(float dt)
    {
        var rt = BoundRuntime();
        if (rt is null || rt.Layers.Length == 0) return;
        float step = dt * Speed;
        int n = rt.Bones.Length;
        // Each pass starts from the rest pose, so an unkeyed bone returns to rest and additive
        // layers do not pile onto the last frame's result.
        Array.Copy(rt.RestPosition, rt.Position, n);
        Array.Copy(rt.RestRotation, rt.Rotation, n);

        Vector3 rootDelta = default;
        int rootPinSlot = -1;
        Vector3 rootPin = default;
        for (int li = 0; li < rt.Layers.Length; li++)
        {
            var layer = rt.Layers[li];
            if (layer.States.Length == 0) continue;
            ChooseTransition(rt, layer);
            // Read after ChooseTransition, which sets Time to 0 when a state starts; read earlier,
            // root motion would measure from the old state's time on the new state's clip.
            float before = layer.Time;
            Advance(layer, step);
            if (li == 0 && ApplyRootMotion) rootPinSlot = RootMotion(rt, layer, before, out rootDelta, out rootPin);
            float weight = li == 0 ? 1f : layer.Weight;
            // A layer at weight 0 still changes state and keeps time; only its pose is left out.
            if (weight > 0f) PoseLayer(rt, layer, weight, additive: li > 0 && layer.Source.Blending == LayerBlending.Additive);
        }

        if (rootPinSlot >= 0)
        {
            // Y stays as posed, so the hips still rise and fall. The delta is turned by this
            // object's own rotation, giving a step in its parent's space.
            rt.Position[rootPinSlot].X = rootPin.X;
            rt.Position[rootPinSlot].Z = rootPin.Z;
            if (rootDelta.X != 0f || rootDelta.Z != 0f)
            {
                var self = Owner;
                self.LocalPosition += Vector3.Transform(new Vector3(rootDelta.X, 0f, rootDelta.Z), self.LocalRotation);
            }
        }

        for (int s = 0; s < n; s++)
        {
            var bone = rt.Bones[s];
            if (bone is null || bone.IsDestroyed) continue;
            var q = Quaternion.Normalize(rt.Rotation[s]);
            if (bone.LocalRotation != q) bone.LocalRotation = q;
            if (bone.LocalPosition != rt.Position[s]) bone.LocalPosition = rt.Position[s];
        }

        RunIK(rt);
    }

    /// <summary>
    /// Takes at most one transition per pass, with array order as the priority. A running fade does
    /// not block a new transition.
    /// </summary>
    private static void ChooseTransition(AnimatorRuntime rt, AnimatorRuntime.Layer layer)
    {
        var any = layer.Any;
        for (int i = 0; i < any.Length; i++)
        {
            var t = any[i];
            if (t.To == layer.Current && !t.CanTransitionToSelf) continue;
            if (Ready(rt, layer, t)) { Start(layer, t); return; }
        }
        var own = layer.States[layer.Current].Out;
        for (int i = 0; i < own.Length; i++)
            if (Ready(rt, layer, own[i])) { Start(layer, own[i]); return; }
    }

    private static bool Ready(AnimatorRuntime rt, AnimatorRuntime.Layer layer, AnimatorRuntime.Transition t)
    {
        if (t.HasExitTime)
        {
            float d = layer.States[layer.Current].Duration;
            // Layer time is not wrapped, so a looping state stays past its exit time on later
            // laps. With a 2 s clip and ExitTime 0.75 the test passes from 1.5 s on; a state
            // without length passes at once.
            float normalized = d > 0 ? layer.Time / d : float.PositiveInfinity;
            if (normalized < t.ExitTime) return false;
        }
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Length; i++)
            if (!rt.Holds(conditions[i])) return false;
        return true;
    }

    private static void Start(AnimatorRuntime.Layer layer, AnimatorRuntime.Transition t)
    {
        if (t.Duration > 0f)
        {
            // Only one outgoing state is kept: a new start in mid-fade makes the half-faded state
            // the outgoing one and drops the older.
            layer.Previous = layer.Current;
            layer.PreviousTime = layer.Time;
            layer.FadeDuration = t.Duration;
            layer.FadeElapsed = 0f;
        }
        else layer.Previous = -1;
        layer.Current = t.To;
        layer.Time = 0f;
    }

    private static void Advance(AnimatorRuntime.Layer layer, float step)
    {
        layer.Time += step * layer.States[layer.Current].Source.Speed;
        if (layer.Previous < 0) return;
        layer.PreviousTime += step * layer.States[layer.Previous].Source.Speed;
        // Fades follow the animator's speed, not the states': at Speed 2 a 0.5 s fade takes 0.25
        // s. The pass that completes it already poses the new state alone.
        layer.FadeElapsed += step;
        if (layer.FadeElapsed >= layer.FadeDuration) layer.Previous = -1;
    }

    /// <summary>The hips' horizontal travel between two state times (across loop wraps), and the
    /// slot to pin with the clip's start position; −1 when the clip does not move the hips.</summary>
    private static int RootMotion(AnimatorRuntime rt, AnimatorRuntime.Layer layer, float t0, out Vector3 delta, out Vector3 pin)
    {
        // During a fade only the incoming state moves the object.
        var state = layer.States[layer.Current];
        delta = default; pin = default;
        if (state.HipsCurve < 0 || state.Clip is null) return -1;
        var curve = state.Clip.Curves[state.HipsCurve];
        float d = state.Duration, t1 = layer.Time;
        pin = curve.SamplePosition(0f);
        delta = curve.SamplePosition(state.Clip.ClipTime(t1, d)) - curve.SamplePosition(state.Clip.ClipTime(t0, d));
        if (state.Loop && d > 0)
        {
            // Both samples use wrapped time, so a wrap looks like a jump back, and each lap
            // crossed adds the clip's whole travel. For a 1 s clip moving evenly from 0 to 2,
            // going from 0.9 s to 1.1 s gives 0.2 − 1.8 + 1 × 2 = 0.4.
            float laps = MathF.Floor(t1 / d) - MathF.Floor(t0 / d);
            if (laps != 0f) delta += laps * (curve.SamplePosition(d) - pin);
        }
        return rt.AvatarSlot[(int)HumanBone.Hips];
    }

    private static void PoseLayer(AnimatorRuntime rt, AnimatorRuntime.Layer layer, float weight, bool additive)
    {
        int id = ++rt.Evaluation;
        int touched = 0;
        var current = layer.States[layer.Current];
        if (layer.Previous >= 0)
        {
            float f = Math.Clamp(layer.FadeElapsed / layer.FadeDuration, 0f, 1f);
            var previous = layer.States[layer.Previous];
            // The old state must be sampled first, at full strength: the second call reads its
            // RotA and PosA marks to find what to fade from. 0.1 s into a 0.4 s fade, f is 0.25.
            Sample(rt, layer, previous, layer.PreviousTime, additive, id, 1f, rt.RotA, rt.PosA, ref touched);
            Sample(rt, layer, current, layer.Time, additive, id, f, rt.RotB, rt.PosB, ref touched);
            // Bones only the old state keyed fade back to what lies below this layer.
            var slots = previous.CurveSlot;
            for (int ci = 0; ci < slots.Length; ci++)
            {
                int s = slots[ci];
                if (s < 0) continue;
                if (rt.RotA[s] == id && rt.RotB[s] != id)
                    rt.LayerRotation[s] = Quaternion.Slerp(rt.LayerRotation[s], additive ? Quaternion.Identity : rt.Rotation[s], f);
                if (rt.PosA[s] == id && rt.PosB[s] != id)
                    rt.LayerPosition[s] = Vector3.Lerp(rt.LayerPosition[s], additive ? Vector3.Zero : rt.Position[s], f);
            }
        }
        else Sample(rt, layer, current, layer.Time, additive, id, 1f, rt.RotB, rt.PosB, ref touched);

        for (int k = 0; k < touched; k++)
        {
            int s = rt.Touched[k];
            bool rot = rt.RotA[s] == id || rt.RotB[s] == id;
            bool pos = rt.PosA[s] == id || rt.PosB[s] == id;
            if (additive)
            {
                // The offset multiplies on the right, so it turns the bone within the frame the
                // lower layers gave it.
                if (rot) rt.Rotation[s] = rt.Rotation[s] * (weight >= 1f ? rt.LayerRotation[s] : Quaternion.Slerp(Quaternion.Identity, rt.LayerRotation[s], weight));
                if (pos) rt.Position[s] += rt.LayerPosition[s] * weight;
            }
            else
            {
                if (rot) rt.Rotation[s] = weight >= 1f ? rt.LayerRotation[s] : Quaternion.Slerp(rt.Rotation[s], rt.LayerRotation[s], weight);
                if (pos) rt.Position[s] = weight >= 1f ? rt.LayerPosition[s] : Vector3.Lerp(rt.Position[s], rt.LayerPosition[s], weight);
            }
        }
    }

    /// <summary>Samples a state's clip into the layer buffers. With <paramref name="blend"/> below 1
    /// the sample is mixed into what an earlier sample of this evaluation left there (or into what
    /// lies below the layer).</summary>
    private static void Sample(AnimatorRuntime rt, AnimatorRuntime.Layer layer, AnimatorRuntime.State state, float stateTime,
        bool additive, int id, float blend, int[] rotMark, int[] posMark, ref int touched)
    {
        var clip = state.Clip;
        if (clip is null) return;
        float t = clip.ClipTime(stateTime, state.Duration);
        var mask = layer.Mask;
        var curves = clip.Curves;
        for (int ci = 0; ci < state.CurveSlot.Length && ci < curves.Count; ci++)
        {
            int s = state.CurveSlot[ci];
            if (s < 0 || (mask is not null && !mask[s])) continue;
            var curve = curves[ci];
            bool any = false;
            if (curve.Rotations.Count > 0)
            {
                var q = curve.SampleRotation(t);
                // An additive sample is the turn away from FirstRotation, so a pose equal to it
                // adds nothing. About one axis, 30° against 10° gives 20°.
                if (additive) q = Quaternion.Inverse(state.FirstRotation[ci]) * q;
                if (blend < 1f)
                {
                    // Without a mark from the outgoing state, the bone fades in from the layers
                    // below, or from no offset when additive.
                    var under = rt.RotA[s] == id ? rt.LayerRotation[s] : (additive ? Quaternion.Identity : rt.Rotation[s]);
                    q = Quaternion.Slerp(under, q, blend);
                }
                rt.LayerRotation[s] = q;
                rotMark[s] = id;
                any = true;
            }
            if (curve.Positions.Count > 0)
            {
                var p = curve.SamplePosition(t);
                if (additive) p -= state.FirstPosition[ci];
                if (blend < 1f)
                {
                    var under = rt.PosA[s] == id ? rt.LayerPosition[s] : (additive ? Vector3.Zero : rt.Position[s]);
                    p = Vector3.Lerp(under, p, blend);
                }
                rt.LayerPosition[s] = p;
                posMark[s] = id;
                any = true;
            }
            // Both samples of a fade can reach the same slot; listing it twice would apply an
            // additive offset twice.
            if (any && rt.Listed[s] != id)
            {
                rt.Listed[s] = id;
                rt.Touched[touched++] = s;
            }
        }
    }

    /// <summary>
    /// Runs after the bones are written, so a handler sees this frame's pose and the blend does not
    /// overwrite its changes. The layer's weight plays no part here.
    /// </summary>
    private void RunIK(AnimatorRuntime rt)
    {
        var self = Owner;
        var world = self.World;
        for (int li = 0; li < rt.Layers.Length; li++)
        {
            if (!rt.Layers[li].Source.IKPass) continue;
            var components = self._components;
            for (int i = 0; i < components.Count; i++)
            {
                if (!IsActiveAndEnabled) return; // a handler switched this animator off
                var c = components[i];
                if (!c.IsActiveAndEnabled) continue;
                // A failing handler is reported and the next one still runs; without a world the
                // exception leaves the pass.
                try { c.CallAnimatorIK(li); }
                catch (Exception ex) when (world is not null) { world.ReportException(ex, $"inverse-kinematics handler of {c.GetType().Name} on \"{self.Name}\""); }
            }
        }
    }
}
