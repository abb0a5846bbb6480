using System.Numerics;

namespace PorterRun.Engine.Animation;

/// <summary>
/// Keyframed local rotations and positions of bones, found by node name. Plain data: content
/// builds clips from files, code with <see cref="Create"/> and the fluent key methods. Values
/// between keys are interpolated (rotations spherically); before the first key and after the
/// last a curve holds its end value. A looping clip wraps its time at <see cref="Duration"/>;
/// another holds its last pose. Clips are shared between animators and never change while
/// they play.
/// </summary>
[SharedWhenCopied]
public sealed class AnimationClip
{
    public string Name = "";
    /// <summary>Seconds; 0 or less means the time of the last key.</summary>
    public float Length;
    public bool Loop;
    public List<BoneCurve> Curves = new();

    /// <summary>A new clip; add keys with <see cref="Rotation(string, float, Vector3)"/> and <see cref="Position"/>.</summary>
    public static AnimationClip Create(string name, float length = 0, bool loop = false) => new() { Name = name, Length = length, Loop = loop };

    /// <summary>The clip's length in seconds.</summary>
    public float Duration
    {
        get
        {
            if (Length > 0) return Length;
            float last = 0;
            foreach (var c in Curves)
            {
                if (c.Rotations.Count > 0) last = MathF.Max(last, c.Rotations[^1].Time);
                if (c.Positions.Count > 0) last = MathF.Max(last, c.Positions[^1].Time);
            }
            return last;
        }
    }

    /// <summary>Adds a rotation key given as Euler angles in degrees (the engine's convention).</summary>
    public AnimationClip Rotation(string bone, float time, Vector3 eulerDegrees) => Rotation(bone, time, EulerAngles.ToQuaternion(eulerDegrees));

    public AnimationClip Rotation(string bone, float time, Quaternion localRotation)
    {
        var keys = CurveFor(bone).Rotations;
        int at = keys.Count;
        while (at > 0 && keys[at - 1].Time > time) at--;
        keys.Insert(at, new RotationKey { Time = time, Value = Quaternion.Normalize(localRotation) });
        return this;
    }

    public AnimationClip Position(string bone, float time, Vector3 localPosition)
    {
        var keys = CurveFor(bone).Positions;
        int at = keys.Count;
        while (at > 0 && keys[at - 1].Time > time) at--;
        keys.Insert(at, new PositionKey { Time = time, Value = localPosition });
        return this;
    }

    /// <summary>The curve of <paramref name="bone"/>, or null.</summary>
    public BoneCurve? Curve(string bone)
    {
        foreach (var c in Curves) if (c.Bone == bone) return c;
        return null;
    }

    /// <summary>Problems that keep the clip from playing as authored, for content checks.</summary>
    public IReadOnlyList<string> Validate()
    {
        var errors = new List<string>();
        var seen = new HashSet<string>();
        foreach (var c in Curves)
        {
            if (string.IsNullOrEmpty(c.Bone)) errors.Add($"clip \"{Name}\": a curve has no bone name");
            else if (!seen.Add(c.Bone)) errors.Add($"clip \"{Name}\": bone \"{c.Bone}\" has two curves");
            for (int i = 1; i < c.Rotations.Count; i++)
                if (c.Rotations[i].Time < c.Rotations[i - 1].Time) { errors.Add($"clip \"{Name}\": rotation keys of \"{c.Bone}\" are not in time order"); break; }
            for (int i = 1; i < c.Positions.Count; i++)
                if (c.Positions[i].Time < c.Positions[i - 1].Time) { errors.Add($"clip \"{Name}\": position keys of \"{c.Bone}\" are not in time order"); break; }
            if (c.Rotations.Exists(k => !float.IsFinite(k.Time) || k.Time < 0) || c.Positions.Exists(k => !float.IsFinite(k.Time) || k.Time < 0))
                errors.Add($"clip \"{Name}\": a key of \"{c.Bone}\" has a negative or non-finite time");
        }
        return errors;
    }

    /// <summary>The time within the clip for <paramref name="stateTime"/> seconds of play.</summary>
    internal float ClipTime(float stateTime) => ClipTime(stateTime, Duration);

    internal float ClipTime(float stateTime, float d)
    {
        if (d <= 0) return 0;
        if (!Loop) return Math.Clamp(stateTime, 0, d);
        float t = stateTime % d;
        return t < 0 ? t + d : t;
    }

    private BoneCurve CurveFor(string bone)
    {
        var c = Curve(bone);
        if (c is null) { c = new BoneCurve { Bone = bone }; Curves.Add(c); }
        return c;
    }
}
