namespace PorterRun.Game.Hazards;

/// <summary>A fixed block on the track.</summary>
public class Barrier : Hazard;
