namespace PorterRun.LevelGen;

/// <summary>
/// One straight stretch of track: its origin in the world and its heading (degrees about +Y,
/// 0 along +z, 90 along +x). Track coordinates are s along the stretch and l across it
/// (positive to her right).
/// </summary>
public readonly record struct Frame(Vector3 Origin, int Yaw)
{
    public Vector3 Forward => Yaw switch
    {
        0 => Vector3.UnitZ,
        90 => Vector3.UnitX,
        -90 => -Vector3.UnitX,
        180 or -180 => -Vector3.UnitZ,
        _ => throw new ArgumentOutOfRangeException(nameof(Yaw), Yaw, "a stretch runs along a world axis"),
    };

    public Vector3 Right => Vector3.Cross(Vector3.UnitY, Forward);

    public Vector3 World(float s, float l, float y = 0) => Origin + Forward * s + Right * l + Vector3.UnitY * y;

    public (float S, float L) Local(Vector3 world)
    {
        var d = world - Origin;
        return (Vector3.Dot(d, Forward), Vector3.Dot(d, Right));
    }

    /// <summary>The stretch after a corner <paramref name="s"/> along this one.</summary>
    public Frame Turned(float s, bool right) => new(World(s, 0), Normalize(Yaw + (right ? 90 : -90)));

    public static int Normalize(int yaw)
    {
        yaw %= 360;
        if (yaw > 180) yaw -= 360;
        if (yaw <= -180) yaw += 360;
        return yaw;
    }
}
