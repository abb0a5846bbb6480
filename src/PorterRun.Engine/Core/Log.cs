namespace PorterRun.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The engine's log. Lines go to every sink; tests add a <see cref="LogCapture"/>, the app adds
/// the console. Static so that game code logs without holding a reference.
/// </summary>
public static class Log
{
    private static readonly List<Action<LogEntry>> _sinks = new();

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        lock (_sinks)
        {
            for (int i = 0; i < _sinks.Count; i++) _sinks[i](entry);
        }
    }

    public static IDisposable AddSink(Action<LogEntry> sink)
    {
        lock (_sinks) _sinks.Add(sink);
        return new Removal(sink);
    }

    private sealed class Removal(Action<LogEntry> sink) : IDisposable
    {
        public void Dispose() { lock (_sinks) _sinks.Remove(sink); }
    }
}

/// <summary>Collects log lines while alive; dispose to stop.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly IDisposable _registration;
    public List<LogEntry> Entries { get; } = new();

    public LogCapture() => _registration = Log.AddSink(e => { lock (Entries) Entries.Add(e); });

    public IEnumerable<string> Messages(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);

    public void Dispose() => _registration.Dispose();
}
