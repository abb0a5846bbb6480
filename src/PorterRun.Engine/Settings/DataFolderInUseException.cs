namespace PorterRun.Engine.Settings;

/// <summary>Another process holds the data folder's lock.</summary>
public sealed class DataFolderInUseException(string message) : IOException(message);
