namespace PorterRun.Game.Hud;

/// <summary>
/// Where a point of the 3D scene shows on the HUD canvas (1080 × 1920 reference pixels, origin
/// at the centre, +y up), seen through a camera with a vertical field of view on the portrait
/// view. The engine's space looks down +Z with +X to the right.
/// </summary>
public static class CanvasProjection
{
    public const float CanvasWidth = 1080f, CanvasHeight = 1920f;

    /// <summary>False when the point is behind the camera.</summary>
    public static bool TryProject(Vector3 cameraPosition, Quaternion cameraRotation, float fieldOfViewDegrees, Vector3 point, out Vector2 canvas)
    {
        var d = point - cameraPosition;
        float z = Vector3.Dot(d, Vector3.Transform(Vector3.UnitZ, cameraRotation));
        canvas = default;
        if (z <= 0.01f) return false;
        float x = Vector3.Dot(d, Vector3.Transform(Vector3.UnitX, cameraRotation));
        float y = Vector3.Dot(d, Vector3.Transform(Vector3.UnitY, cameraRotation));
        float halfHeight = z * MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        float halfWidth = halfHeight * CanvasWidth / CanvasHeight;
        canvas = new Vector2(x / halfWidth * CanvasWidth / 2, y / halfHeight * CanvasHeight / 2);
        return true;
    }

    /// <summary>Through the scene's main camera; false without one.</summary>
    public static bool TryProject(Camera? camera, Vector3 point, out Vector2 canvas)
    {
        canvas = default;
        if (camera is null || !camera.IsAlive()) return false;
        var o = camera.Owner;
        return TryProject(o.Position, o.Rotation, camera.FieldOfView, point, out canvas);
    }
}
