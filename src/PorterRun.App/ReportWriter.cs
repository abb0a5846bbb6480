using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;
using PorterRun.Engine;
using PorterRun.Game;

namespace PorterRun.App;

/// <summary>
/// <c>--report FILE</c>: one entry per level run entered, with the frames at which each game
/// status and each status of the player's runner was entered, written when the program ends.
/// Frames count from 0 at boot. The game is read after every frame; nothing in it is changed.
/// </summary>
public sealed class ReportWriter(string path) : IRunHook
{
    public sealed class StatusEntry
    {
        [JsonPropertyName("frame")] public long Frame { get; set; }
        [JsonPropertyName("status")] public string Status { get; set; } = "";
    }

    public sealed class RunEntry
    {
        [JsonPropertyName("level")] public int Level { get; set; }
        [JsonPropertyName("template")] public int Template { get; set; }
        [JsonPropertyName("outcome")] public string Outcome { get; set; } = "unfinished";
        [JsonPropertyName("bags")] public int Bags { get; set; }
        [JsonPropertyName("mult")] public int Mult { get; set; }
        [JsonPropertyName("goldBefore")] public int GoldBefore { get; set; }
        [JsonPropertyName("goldAfter")] public int GoldAfter { get; set; }
        [JsonPropertyName("frames")] public long Frames { get; set; }
        [JsonPropertyName("firstFrame")] public long FirstFrame { get; set; }
        [JsonPropertyName("gameStatus")] public List<StatusEntry> Phases { get; set; } = new();
        [JsonPropertyName("runnerStatus")] public List<StatusEntry> RunnerStatus { get; set; } = new();
        /// <summary>A hash of the runner's position and bag counts in every frame of the run:
        /// two reports with the same trace went the same way frame for frame.</summary>
        [JsonPropertyName("trace")] public string Trace { get; set; } = "";
        /// <summary>True on the run that was in progress when the program was interrupted.</summary>
        [JsonPropertyName("interrupted")]
        [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
        public bool Interrupted { get; set; }
        [JsonIgnore] internal ulong TraceHash = FnvOffset;
    }

    private const ulong FnvOffset = 14695981039346656037UL, FnvPrime = 1099511628211UL;

    public sealed class Report
    {
        [JsonPropertyName("runs")] public List<RunEntry> Runs { get; set; } = new();
        /// <summary>Exceptions thrown by component handlers during the whole session (the game
        /// logged each one and went on).</summary>
        [JsonPropertyName("errors")] public int Errors { get; set; }
        [JsonPropertyName("firstError")]
        [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
        public string? FirstError { get; set; }
        /// <summary>What cut the session short ("SIGINT", "SIGTERM", "quit"), or absent.</summary>
        [JsonPropertyName("interrupted")]
        [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
        public string? Interrupted { get; set; }
    }

    private readonly Report _report = new();
    private SceneObject? _level;
    private RunEntry? _current;
    private int _lastGold;

    public Report Result => _report;

    public void FrameDone(World world, ScriptedInput input)
    {
        var game = LevelRun.Instance;
        var data = DataManager.Instance;
        if (game is null || data is null) return;
        long frame = world.Clock.FrameCount;

        if (game.level is { } level && level.IsAlive() && level != _level)
        {
            Close(data.Gold);
            _level = level;
            _current = new RunEntry
            {
                Level = data.LevelId,
                Template = data.PlayedTemplate,
                GoldBefore = data.Gold,
                FirstFrame = frame,
            };
            _report.Runs.Add(_current);
        }
        if (_current is null) return;

        var status = ReportName(game.Phase);
        if (_current.Phases.Count == 0 || _current.Phases[^1].Status != status)
            _current.Phases.Add(new StatusEntry { Frame = frame, Status = status });
        var runner = game.players.Count > 0 && game.players[0].IsAlive() ? game.players[0].GetComponent<Runner>() : null;
        if (runner is not null)
        {
            var rs = ReportName(runner.State);
            if (_current.RunnerStatus.Count == 0 || _current.RunnerStatus[^1].Status != rs)
                _current.RunnerStatus.Add(new StatusEntry { Frame = frame, Status = rs });
            var p = runner.Owner.Position;
            ref ulong h = ref _current.TraceHash;
            Mix(ref h, BitConverter.SingleToUInt32Bits(p.X));
            Mix(ref h, BitConverter.SingleToUInt32Bits(p.Y));
            Mix(ref h, BitConverter.SingleToUInt32Bits(p.Z));
            Mix(ref h, (uint)(runner.LeftStack.Count << 16 | runner.RightStack.Count));
            _current.Outcome = runner.HasReachedEnd ? "complete" : runner.State == RunnerState.Dead ? "fail" : "unfinished";
        }
        // The run's figures are reset when the next one is entered: keep the last values seen.
        _current.Bags = data.BagsAtFinish;
        _current.Mult = data.Multiplier;
        _current.Frames = frame - _current.FirstFrame + 1;
        _lastGold = data.Gold;
    }

    // The report's status words are a file format read by scripts: they keep their first spelling.
    private static string ReportName(RunPhase phase) => phase switch
    {
        RunPhase.Waiting => "WAITIING",
        RunPhase.Playing => "GAMING",
        RunPhase.Ending => "READY_SETTLE",
        RunPhase.Result => "SETTLE",
        _ => phase.ToString(),
    };

    private static string ReportName(RunnerState state) => state switch
    {
        RunnerState.None => "NONE",
        RunnerState.Idle => "IDLE",
        RunnerState.Walk => "WALK",
        RunnerState.Dead => "DIE",
        RunnerState.Dance => "DANCE",
        RunnerState.InAir => "IN_AIR",
        RunnerState.SlowWalk => "SLOW_WALK",
        _ => state.ToString(),
    };

    private static void Mix(ref ulong hash, uint value)
    {
        for (int i = 0; i < 4; i++, value >>= 8) hash = (hash ^ (value & 0xff)) * FnvPrime;
    }

    private void Close(int gold)
    {
        if (_current is null) return;
        _current.GoldAfter = gold;
        _current.Trace = _current.TraceHash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Interrupted(World world, string cause)
    {
        _report.Interrupted = cause;
        if (_current is not null && _current.Outcome == "unfinished") _current.Interrupted = true;
    }

    public void Finished(World world)
    {
        _report.Errors = world.HandlerExceptionCount;
        _report.FirstError = world.FirstHandlerError;
        Close(DataManager.Instance?.Gold ?? _lastGold);
        var json = JsonSerializer.Serialize(_report, ReportJson.Default.Report);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(path, json + "\n");
    }
}

/// <summary>The report's JSON, written by generated code: no reflection, so the trimmed and
/// ahead-of-time compiled builds write the same bytes as the others.</summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(ReportWriter.Report))]
internal sealed partial class ReportJson : JsonSerializerContext;
