using System.Numerics;

namespace PorterRun.Engine.Cameras;

/// <summary>
/// Sits on the main camera's object. Each frame, after the virtual cameras have moved, it gives
/// its object the pose of the live <see cref="VirtualCamera"/> plus the sum of the running
/// camera shakes, and hands the virtual camera's field of view to the <see cref="Camera"/> on the
/// same object. Without a live virtual camera the object keeps its own pose (shakes still apply).
/// </summary>
public sealed class CameraBrain : Component
{
    [NotCopied] private VirtualCamera? _live;
    [NotCopied] private Vector3 _appliedShake;

    /// <summary>The virtual camera placed on this frame; null when none is enabled.</summary>
    public VirtualCamera? LiveCamera => _live;
    /// <summary>The shake offset added this frame.</summary>
    public Vector3 Shake => _appliedShake;

    protected override void OnEnable() => Owner.World?.GetOrAddSystem(static w => new CameraSystem(w)).Add(this);
    protected override void OnDisable() => Owner.World?.GetSystem<CameraSystem>()?.Remove(this);

    internal void Place(VirtualCamera? live, Vector3 shake)
    {
        var self = Owner;
        _live = live;
        if (live is not null)
        {
            var source = live.Owner;
            self.Position = source.Position + shake;
            self.Rotation = source.Rotation;
            if (live.FieldOfView > 0 && GetComponent<Camera>() is { } camera) camera.FieldOfView = live.FieldOfView;
        }
        else if (shake != _appliedShake)
        {
            self.Position = self.Position - _appliedShake + shake;
        }
        _appliedShake = shake;
    }
}
