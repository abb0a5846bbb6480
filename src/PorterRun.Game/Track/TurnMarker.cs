/*
 * Labels a turn on the map by comparing the marker's own heading with that of its target object.
 */
namespace PorterRun.Game.Track;

/// <summary>A turn marker: the runner turns toward the rotation of <see cref="Direction"/>.</summary>
public class TurnMarker : Component, IMapped
{
    public static readonly MapLook Look = new("turn", "#FF9F1C", Alpha: 0.35f);
    public MapLook MapLook => Look;

    public string? MapLabel
    {
        get
        {
            if (Direction is null) return "turn";
            var f = Vector3.Transform(Vector3.UnitZ, Direction.Rotation);
            var ahead = Vector3.Transform(Vector3.UnitZ, Owner.Rotation);
            // Y of the cross product ahead × f: ahead (0,0,1) with f (1,0,0) gives 1, a right
            // turn; zero, as for equal headings, reads left.
            return ahead.Z * f.X - ahead.X * f.Z > 0 ? "turn right" : "turn left";
        }
    }

    public SceneObject? Direction;
    public bool Triggered;
}
