namespace PorterRun.Engine.Assets;

/// <summary>How a level map draws a shape: the game says it per kind of thing, the desktop draws it.</summary>
public enum MapGlyph
{
    /// <summary>Its rectangle filled (see-through below an alpha of 1).</summary>
    Area,
    /// <summary>Filled, with an edge (dark unless given).</summary>
    EdgedArea,
    /// <summary>Filled see-through, edged in its own colour unless given.</summary>
    FaintArea,
    /// <summary>A see-through disc as wide as the shape, with a rim and a hub.</summary>
    Ring,
    /// <summary>A small dot with a rim.</summary>
    Dot,
    /// <summary>A filled disc a little smaller than the shape.</summary>
    Disc,
}
