using System.Text;
using System.Text.Json;

namespace PorterRun.Engine.Platform;

/// <summary>
/// The desktop analytics service: every progression event is appended as one JSON line to
/// <see cref="FileName"/> in the data folder, for example
/// <c>{"time":"2025-05-01T10:00:00.000Z","status":"complete","progression":"4","score":340}</c>.
/// Events before <see cref="Initialize"/> are dropped with a warning, as a real service would
/// ignore them. A file that cannot be written is reported once and the game goes on.
/// </summary>
public sealed class JsonlAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";

    private readonly Func<DateTimeOffset> _clock;
    private readonly Func<bool>? _mayWrite;
    private bool _writeFailureReported;

    /// <param name="dataFolder">The folder of the log file; created by the first event.</param>
    /// <param name="clock">The wall clock of each line's "time" (the system clock unless given).</param>
    /// <param name="mayWrite">Asked before each line (the folder lock's hold): false drops it quietly.</param>
    public JsonlAnalytics(string dataFolder, Func<DateTimeOffset>? clock = null, Func<bool>? mayWrite = null)
    {
        _mayWrite = mayWrite;
        DataFolder = Path.GetFullPath(dataFolder);
        FilePath = Path.Combine(DataFolder, FileName);
        _clock = clock ?? (() => DateTimeOffset.UtcNow);
    }

    public string DataFolder { get; }
    public string FilePath { get; }
    public bool IsInitialized { get; private set; }

    public void Initialize() => IsInitialized = true;

    public void TrackProgression(ProgressionStatus status, string progression, int? score)
    {
        if (!IsInitialized)
        {
            Log.Warning($"analytics: {status} of \"{progression}\" dropped: the service is not initialised");
            return;
        }
        Append(FormatLine(_clock(), status, progression, score));
    }

    internal static string FormatLine(DateTimeOffset time, ProgressionStatus status, string progression, int? score)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'"));
            w.WriteString("status", status switch
            {
                ProgressionStatus.Start => "start",
                ProgressionStatus.Complete => "complete",
                _ => "fail",
            });
            w.WriteString("progression", progression);
            if (score is int s) w.WriteNumber("score", s);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private void Append(string line)
    {
        if (_mayWrite is { } may && !may()) return;
        try
        {
            Directory.CreateDirectory(DataFolder);
            File.AppendAllText(FilePath, line + "\n");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (_writeFailureReported) return;
            _writeFailureReported = true;
            Log.Warning($"analytics: cannot write {FilePath} ({ex.Message}); events are dropped");
        }
    }
}
