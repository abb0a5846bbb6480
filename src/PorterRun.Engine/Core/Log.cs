namespace PorterRun.Engine;

/// <summary>
/// The engine's log. Lines go to every sink of the flow of control that writes them: a sink
/// added in a flow sees what that flow, and any work it starts afterwards, writes. So a test's
/// <see cref="LogCapture"/> and a run's console sink see only their own run's lines while other
/// tests run beside them. Static so that game code logs without holding a reference.
/// </summary>
public static class Log
{
    // Immutable arrays: adding or removing swaps the flow's array, so writing needs no lock.
    private static readonly AsyncLocal<Action<LogEntry>[]?> _sinks = new();

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Debug(string message) => Write(LogLevel.Debug, message);

    public static void Write(LogLevel level, string message)
    {
        var sinks = _sinks.Value;
        if (sinks is null) return;
        var entry = new LogEntry(level, message);
        for (int i = 0; i < sinks.Length; i++) sinks[i](entry);
    }

    public static IDisposable AddSink(Action<LogEntry> sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        _sinks.Value = [.. _sinks.Value ?? [], sink];
        return new Removal(sink);
    }

    private sealed class Removal(Action<LogEntry> sink) : IDisposable
    {
        public void Dispose()
        {
            var sinks = _sinks.Value;
            if (sinks is null) return;
            int at = Array.IndexOf(sinks, sink);
            if (at < 0) return;
            _sinks.Value = sinks.Length == 1 ? null : [.. sinks[..at], .. sinks[(at + 1)..]];
        }
    }
}
