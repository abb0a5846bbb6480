namespace PorterRun.Game.Common;

/// <summary>How a designer's level map marks a kind of thing.</summary>
public enum MapMark
{
    /// <summary>Its ground rectangle, filled.</summary>
    Area,
    /// <summary>Filled, with a dark edge.</summary>
    EdgedArea,
    /// <summary>Filled see-through, with an edge in its own colour (what moves or is passed through).</summary>
    FaintArea,
    /// <summary>A round mark the size of the thing (a blade's reach, a tree).</summary>
    Ring,
    /// <summary>A small dot (a bag).</summary>
    Dot,
    /// <summary>A filled disc a little smaller than the thing (a tree or a rock).</summary>
    Disc,
}

/// <summary>A level-map legend entry: its text, its colour (#RRGGBB), its mark, an edge colour
/// when not the default, and how opaque its fill is.</summary>
public sealed record MapLook(string Legend, string Color, MapMark Mark = MapMark.Area, string? Edge = null, float Alpha = 1f);

/// <summary>A component the level map shows: how it looks there and what ground it covers.</summary>
public interface IMapped
{
    MapLook MapLook { get; }

    /// <summary>The ground it covers, given its collider's (null without one); null leaves it off the map.</summary>
    MapArea? MapAreaOf(MapArea? collider) => collider;

    /// <summary>Text drawn on it (a gate's multiplier).</summary>
    string? MapLabel => null;
}

/// <summary>A rectangle on the ground (engine x, z) turned by the world direction of its own x axis.</summary>
public readonly record struct MapArea(Vector2 Center, Vector2 Half, Vector2 Right);
