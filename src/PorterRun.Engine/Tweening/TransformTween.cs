using System.Numerics;

namespace PorterRun.Engine.Tweening;

/// <summary>What part of a scene object's transform a <see cref="TransformTween"/> drives.</summary>
internal enum TransformChannel { Position, LocalPosition, LocalX, LocalZ, WorldY, Rotation, LocalRotation, LocalScale }

/// <summary>
/// A tween of a scene object's transform. Single-coordinate channels write only their
/// coordinate, reading the others fresh each time, so physics or another tween may move the
/// object along the other axes meanwhile. Rotations go by spherical interpolation (the shorter
/// way) from the rotation held when the tween begins.
/// </summary>
internal sealed class TransformTween : Tween
{
    private SceneObject _object;
    private readonly TransformChannel _channel;
    private readonly float _duration;
    private Vector3 _to;
    private Quaternion _rotationTo;
    private Vector3 _from;
    private Quaternion _rotationFrom;

    public TransformTween(SceneObject target, TransformChannel channel, Vector3 to, float duration)
    {
        _object = target;
        _channel = channel;
        _duration = Tweens.CheckDuration(duration);
        Aim(target, to);
    }

    private void Aim(SceneObject target, Vector3 to)
    {
        _object = target;
        _to = to;
        if (_channel is TransformChannel.Rotation or TransformChannel.LocalRotation) _rotationTo = EulerAngles.ToQuaternion(to);
        SetTarget(target);
    }

    private protected override void AimAt(SceneObject target, Vector3 end) => Aim(target, end);

    public override float Duration => _duration;

    private protected override void Begin()
    {
        var o = _object;
        switch (_channel)
        {
            case TransformChannel.Position: _from = o.Position; break;
            case TransformChannel.LocalPosition: _from = o.LocalPosition; break;
            case TransformChannel.LocalX: _from.X = o.LocalPosition.X; break;
            case TransformChannel.LocalZ: _from.X = o.LocalPosition.Z; break;
            case TransformChannel.WorldY: _from.X = o.Position.Y; break;
            case TransformChannel.Rotation: _rotationFrom = o.Rotation; break;
            case TransformChannel.LocalRotation: _rotationFrom = o.LocalRotation; break;
            case TransformChannel.LocalScale: _from = o.LocalScale; break;
        }
    }

    private protected override void Evaluate(double elapsed, double dt)
    {
        float t = EasedProgress(elapsed);
        switch (_channel)
        {
            case TransformChannel.Rotation:
            case TransformChannel.LocalRotation:
                Write(Vector3.Zero, Quaternion.Slerp(_rotationFrom, _rotationTo, t));
                break;
            case TransformChannel.LocalX:
            case TransformChannel.LocalZ:
            case TransformChannel.WorldY:
                Write(new Vector3(_from.X + (_to.X - _from.X) * t, 0, 0), default);
                break;
            default:
                Write(Vector3.Lerp(_from, _to, t), default);
                break;
        }
    }

    // The end value itself, not a lerp at 1, so the object lands exactly on it.
    private protected override void Finish() => Write(_to, _rotationTo);

    // For single-coordinate channels the value sits in x.
    private void Write(Vector3 value, Quaternion rotation)
    {
        var o = _object;
        switch (_channel)
        {
            case TransformChannel.Position: o.Position = value; break;
            case TransformChannel.LocalPosition: o.LocalPosition = value; break;
            case TransformChannel.LocalX: { var p = o.LocalPosition; p.X = value.X; o.LocalPosition = p; break; }
            case TransformChannel.LocalZ: { var p = o.LocalPosition; p.Z = value.X; o.LocalPosition = p; break; }
            case TransformChannel.WorldY: { var p = o.Position; p.Y = value.X; o.Position = p; break; }
            case TransformChannel.Rotation: o.Rotation = rotation; break;
            case TransformChannel.LocalRotation: o.LocalRotation = rotation; break;
            case TransformChannel.LocalScale: o.LocalScale = value; break;
        }
    }
}
