namespace PorterRun.Engine;

/// <summary>
/// A class whose objects <see cref="World.Instantiate"/> never copies: copies share the one
/// object, as they share an <see cref="Asset"/>. For definitions loaded once and only read while
/// the game runs (an animator controller, an animation clip).
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class SharedWhenCopiedAttribute : Attribute;
