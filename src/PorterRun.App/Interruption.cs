using System.Runtime.InteropServices;

namespace PorterRun.App;

/// <summary>
/// SIGINT and SIGTERM while a run is on: the first one asks the run to stop after the current
/// frame, so the report and the recording are written and no write to the save is cut short; a
/// second one ends the process at once, as usual. Before the run's frames begin (content, boot)
/// there is nothing to finish: a signal then ends the process at once, whatever start-up is doing.
/// </summary>
public sealed class Interruption : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile string? _signal;

    public Interruption()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsBrowser()) return;
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
            _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
    }

    /// <summary>Set when the run's frames begin; until then a signal is not held back.</summary>
    public bool Running { get; set; }

    /// <summary>"SIGINT" or "SIGTERM" once one has arrived, else null.</summary>
    public string? Signal => _signal;

    /// <summary>The conventional exit code of a run ended by <paramref name="signal"/> (128 + its
    /// number); null for anything else that ended it.</summary>
    public static int? ExitCodeOf(string? signal) => signal switch { "SIGINT" => 130, "SIGTERM" => 143, _ => null };

    private void OnSignal(PosixSignalContext context)
    {
        if (_signal is not null || !Running) return;
        _signal = context.Signal == PosixSignal.SIGINT ? "SIGINT" : "SIGTERM";
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
