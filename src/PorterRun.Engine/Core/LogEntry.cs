/*
 * Carries one line from Log.Write to the sinks, compared by value.
 */
namespace PorterRun.Engine;

public readonly record struct LogEntry(LogLevel Level, string Message);
