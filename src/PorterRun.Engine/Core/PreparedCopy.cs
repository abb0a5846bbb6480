namespace PorterRun.Engine;

/// <summary>A copy of a template made ahead by <see cref="World.PrepareCopy"/>, waiting outside
/// the world to be brought to life by <see cref="World.InstantiatePrepared"/>.
/// One left unused is simply dropped: nothing of it is in any world.</summary>
public sealed class PreparedCopy
{
    internal PreparedCopy(SceneObject original, SceneObject root)
    {
        Original = original;
        Root = root;
    }

    /// <summary>What it is a copy of.</summary>
    public SceneObject Original { get; }

    /// <summary>The copy's root: out of any world until it is brought to life.</summary>
    public SceneObject Root { get; }

    /// <summary>True once it was brought into a world.</summary>
    public bool Taken { get; internal set; }
}
