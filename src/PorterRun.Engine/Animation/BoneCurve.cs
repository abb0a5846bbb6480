using System.Numerics;

namespace PorterRun.Engine.Animation;

/// <summary>The keyframes of one bone in a clip: local rotations and local positions, each list
/// in time order (<see cref="AnimationClip.Validate"/> reports lists that are not). Either list may be empty.</summary>
public sealed class BoneCurve
{
    /// <summary>Name of the bone's node below the animator's object.</summary>
    public string Bone = "";
    public List<RotationKey> Rotations = new();
    public List<PositionKey> Positions = new();

    internal Quaternion SampleRotation(float t)
    {
        var keys = Rotations;
        if (t <= keys[0].Time) return keys[0].Value;
        if (t >= keys[^1].Time) return keys[^1].Value;
        int lo = 0, hi = keys.Count - 1; // keys[lo].Time <= t < keys[hi].Time
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= t) lo = mid; else hi = mid;
        }
        var a = keys[lo]; var b = keys[hi];
        float span = b.Time - a.Time;
        return span <= 0 ? b.Value : Quaternion.Slerp(a.Value, b.Value, (t - a.Time) / span);
    }

    internal Vector3 SamplePosition(float t)
    {
        var keys = Positions;
        if (t <= keys[0].Time) return keys[0].Value;
        if (t >= keys[^1].Time) return keys[^1].Value;
        int lo = 0, hi = keys.Count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= t) lo = mid; else hi = mid;
        }
        var a = keys[lo]; var b = keys[hi];
        float span = b.Time - a.Time;
        return span <= 0 ? b.Value : Vector3.Lerp(a.Value, b.Value, (t - a.Time) / span);
    }
}
