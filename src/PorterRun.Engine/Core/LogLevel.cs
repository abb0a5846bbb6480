namespace PorterRun.Engine;

/// <summary>How much a line matters. <see cref="Debug"/> is for developers: the player's console
/// leaves it out, a test's <see cref="LogCapture"/> sees it.</summary>
public enum LogLevel { Info, Warning, Error, Debug }
