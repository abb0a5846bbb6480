namespace PorterRun.Engine.Platform;

/// <summary>A handle to an object on the Android side of the bridge. On the desktop it stands for
/// nothing; it only records which class it would be.</summary>
public sealed class AndroidObject(string className, int id)
{
    public string ClassName { get; } = className;
    /// <summary>Tells handles of one bridge apart (unique per bridge).</summary>
    public int Id { get; } = id;
    public override string ToString() => $"{ClassName}#{Id}";
}
