namespace PorterRun.Game.Level;

/// <summary>What a level asks for its bag star, on the level's root node: about the bags a
/// careful player keeps to the finish. A level without it asks <see cref="LevelAims.DefaultBagShare"/>
/// of its bags.</summary>
public sealed class LevelGoal : Component
{
    public int BagTarget;
}
