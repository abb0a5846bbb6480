namespace PorterRun.Game.Track;

/// <summary>A spot on a bridge that takes one bag.</summary>
public class ThrowTrigger : Component, IMapped
{
    public static readonly MapLook Look = new("throw spot (takes one bag)", "#FFFFFF", MapGlyph.EdgedArea);
    public MapLook MapLook => Look;

    public bool HasBags;
}
