namespace PorterRun.Game.Track;

/// <summary>Marks a door frame; the runner hides it once she has passed through.</summary>
public class Doorframe : Component, IMapped
{
    public static readonly MapLook Look = new("door frame", "#3A3F4A");
    public MapLook MapLook => Look;
}
