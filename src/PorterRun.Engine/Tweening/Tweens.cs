using System.Numerics;

namespace PorterRun.Engine.Tweening;

/// <summary>
/// Makes tweens in the current world. Every tween starts at once (see <see cref="Tween"/> for
/// when it reads its start values and how it advances); a tween of a scene object is targeted
/// at it, so it stops quietly when the object is destroyed. Durations are seconds of game time
/// and must be zero or more; a tween takes <see cref="Tween.DefaultEase"/> unless given another.
/// </summary>
public static class Tweens
{
    /// <summary>Moves the world position to <paramref name="worldEnd"/>.</summary>
    public static Tween MoveTo(SceneObject o, Vector3 worldEnd, float duration) =>
        Transform(o, TransformChannel.Position, worldEnd, duration);

    /// <summary>Moves the local position to <paramref name="localEnd"/>.</summary>
    public static Tween LocalMoveTo(SceneObject o, Vector3 localEnd, float duration) =>
        Transform(o, TransformChannel.LocalPosition, localEnd, duration);

    /// <summary>Moves the local x coordinate only.</summary>
    public static Tween LocalMoveXTo(SceneObject o, float x, float duration) =>
        Transform(o, TransformChannel.LocalX, new Vector3(x, 0, 0), duration);

    /// <summary>Moves the local z coordinate only.</summary>
    public static Tween LocalMoveZTo(SceneObject o, float z, float duration) =>
        Transform(o, TransformChannel.LocalZ, new Vector3(z, 0, 0), duration);

    /// <summary>Moves the world y coordinate only.</summary>
    public static Tween MoveYTo(SceneObject o, float worldY, float duration) =>
        Transform(o, TransformChannel.WorldY, new Vector3(worldY, 0, 0), duration);

    /// <summary>Turns the world rotation to the Euler angles <paramref name="worldEuler"/> (degrees),
    /// the shorter way.</summary>
    public static Tween RotateTo(SceneObject o, Vector3 worldEuler, float duration) =>
        Transform(o, TransformChannel.Rotation, worldEuler, duration);

    /// <summary>Turns the local rotation to the Euler angles <paramref name="localEuler"/> (degrees),
    /// the shorter way.</summary>
    public static Tween LocalRotateTo(SceneObject o, Vector3 localEuler, float duration) =>
        Transform(o, TransformChannel.LocalRotation, localEuler, duration);

    /// <summary>Scales the local scale to <paramref name="end"/>.</summary>
    public static Tween ScaleTo(SceneObject o, Vector3 end, float duration) =>
        Transform(o, TransformChannel.LocalScale, end, duration);

    /// <summary>Scales the local scale to <paramref name="uniform"/> on all three axes.</summary>
    public static Tween ScaleTo(SceneObject o, float uniform, float duration) =>
        Transform(o, TransformChannel.LocalScale, new Vector3(uniform), duration);

    /// <summary>Drives a float from <paramref name="getter"/>'s value when the tween begins to
    /// <paramref name="end"/>, writing through <paramref name="setter"/>. Give it a target with
    /// <see cref="Tween.SetTarget"/> when the value lives on an object that may die.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Register(new FloatTween(getter, 0f, setter, end, duration));
    }

    /// <summary>Drives a vector from <paramref name="getter"/>'s value when the tween begins to
    /// <paramref name="end"/>, writing through <paramref name="setter"/>.</summary>
    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Register(new VectorTween(getter, setter, end, duration));
    }

    /// <summary>Drives a float from <paramref name="from"/> to <paramref name="to"/>, handing each
    /// value to <paramref name="onValue"/>.</summary>
    public static Tween Float(float from, float to, float duration, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        return Register(new FloatTween(null, from, onValue, to, duration));
    }

    /// <summary>Fades a fade group's opacity (<see cref="FadeGroup.Alpha"/>) to <paramref name="alpha"/>;
    /// targeted at the group.</summary>
    public static Tween FadeTo(FadeGroup group, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(group);
        if (group.IsDestroyed) throw new ObjectDestroyedException("cannot fade a destroyed fade group");
        var tween = new FloatTween(() => group.Alpha, 0f, a => group.Alpha = a, alpha, duration);
        tween.SetTarget(group);
        return Register(tween);
    }

    /// <summary>An empty sequence, running: append its elements in the frame that made it.</summary>
    public static Sequence Sequence() => Register(new Sequence());

    private static Tween Transform(SceneObject o, TransformChannel channel, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(o);
        o.ThrowIfDestroyed();
        // A tween of an object runs in that object's world, whichever world is current.
        return Register(new TransformTween(o, channel, end, duration), o.World);
    }

    private static T Register<T>(T tween, World? world = null) where T : Tween
    {
        world ??= World.Current ?? throw new InvalidOperationException("no world: tweens run in a world's frame loop");
        tween._world = world;
        System(world).Add(tween);
        return tween;
    }

    internal static TweenSystem System(World world) => world.GetOrAddSystem(static w => new TweenSystem(w));

    internal static float CheckDuration(float seconds)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a tween's duration must be a finite number of seconds, zero or more");
        return seconds;
    }
}
