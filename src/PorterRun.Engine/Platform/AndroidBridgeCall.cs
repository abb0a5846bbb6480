namespace PorterRun.Engine.Platform;

/// <summary>One use of the bridge: for <see cref="AndroidBridgeCallKind.NewObject"/> the class
/// and constructor arguments; for a static read the class and field; for a call the method, its
/// target and its arguments. <see cref="Handle"/> is the object made or read, or the call's target.</summary>
public sealed record AndroidBridgeCall(AndroidBridgeCallKind Kind, string ClassName, string Member, object?[] Args, AndroidObject? Handle);
