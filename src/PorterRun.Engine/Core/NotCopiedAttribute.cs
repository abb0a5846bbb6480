namespace PorterRun.Engine;

/// <summary>A component field that <see cref="World.Instantiate"/> does not copy: the copy keeps
/// what its constructor set (runtime state such as physics handles or streams). Content loading
/// does not set such fields either.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute;
