/*
 * Gathers in memory the lines logged by the constructing flow and by work it starts afterwards.
 */
namespace PorterRun.Engine;

/// <summary>Collects log lines while alive; dispose to stop.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly IDisposable _registration;
    public List<LogEntry> Entries { get; } = new();

    /// <summary>
    /// The lock is needed because work started by this flow may log from several threads at once.
    /// </summary>
    public LogCapture() => _registration = Log.AddSink(e => { lock (Entries) Entries.Add(e); });

    public IEnumerable<string> Messages(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);

    /// <summary>
    /// Removal edits the sink array of the calling flow, so dispose in the flow that constructed
    /// the capture.
    /// </summary>
    public void Dispose() => _registration.Dispose();
}
