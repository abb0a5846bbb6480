namespace PorterRun.Engine;

/// <summary>Thrown when a destroyed object or component is used as if alive.</summary>
public sealed class ObjectDestroyedException(string message) : InvalidOperationException(message);
