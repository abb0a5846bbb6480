namespace PorterRun.Game;

/// <summary>A delivery point: two figures that each take one bag.</summary>
public class Chamberlain : Component
{
    public bool isTrigger;
}
