namespace PorterRun.Game.Track;

/// <summary>Marks a door frame; the runner hides it once she has passed through.</summary>
public class Doorframe : Component;
