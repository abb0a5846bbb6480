namespace PorterRun.Engine.Settings;

/// <summary>The settings file exists but cannot be read; it has been left where it is.</summary>
public sealed class SettingsUnreadableException(string message) : IOException(message);
