namespace PorterRun.Game.Common;

/// <summary>A level-map legend entry: its text, its colour (#RRGGBB), its mark, an edge colour
/// when not the default, and how opaque its fill is.</summary>
public sealed record MapLook(string Legend, string Color, MapGlyph Mark = MapGlyph.Area, string? Edge = null, float Alpha = 1f);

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
