namespace PorterRun.Engine.Bundles;

/// <summary>A bundle file that is not in the bundle format; the message names the file and line.</summary>
public sealed class BundleFormatException(string message) : Exception(message);
