using System.Runtime.InteropServices;

namespace Tugtown.App;

/// <summary>
/// SIGINT, SIGTERM and SIGHUP ask the program to end, from the first moment of its start: a wait is ended at
/// once (<see cref="Token"/>), the frame in progress finishes, the report is written, the store and the log are
/// closed, and the exit code says which signal it was (128 + its number). SIGUSR1 and SIGUSR2 are taken as
/// SIGTERM; SIGQUIT keeps the system's own meaning. A second signal of the same kind ends the process at
/// once, as the system would. On Windows the console's events stand for them (<see cref="WindowsConsoleSignals"/>).
/// </summary>
internal sealed class ShutdownSignals : IDisposable
{
    private const int SigUsr1 = 10;
    private const int SigUsr2 = 12;

    private readonly PosixSignalRegistration[] _registrations;
    private readonly WindowsConsoleSignals? _console;
    // never disposed: a signal can still be on its way through a handler while the registrations are removed,
    // and its Cancel must not throw there; the source has no timer and no wait handle, so nothing is held
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA2213:Disposable fields should be disposed",
        Justification = "a late signal's handler may still cancel it after Dispose; it holds nothing to release")]
    private readonly CancellationTokenSource _asked = new();
    private volatile int _received;
    private volatile string _name = "";

    public ShutdownSignals()
    {
        _registrations = OperatingSystem.IsWindows() ? [] : RegisterAll();
        _console = WindowsConsoleSignals.Install(Receive);
    }

    /// <summary>True once a signal asked the program to end.</summary>
    public bool Requested => _received != 0;

    /// <summary>The signal's name, e.g. "SIGTERM".</summary>
    public string Name => _name;

    /// <summary>128 + the signal's number (129, 130, 143; SIGUSR1 and SIGUSR2 give 143).</summary>
    public int ExitCode => 128 + _received;

    /// <summary>Cancelled by the first signal: waits (for a locked save) end at once.</summary>
    public CancellationToken Token => _asked.Token;

    // all five or none: one the system refuses removes those taken before it
    private PosixSignalRegistration[] RegisterAll()
    {
        var taken = new List<PosixSignalRegistration>(5);
        try
        {
            taken.Add(Register(PosixSignal.SIGINT, 2, "SIGINT"));
            taken.Add(Register(PosixSignal.SIGTERM, 15, "SIGTERM"));
            taken.Add(Register(PosixSignal.SIGHUP, 1, "SIGHUP"));
            taken.Add(Register((PosixSignal)SigUsr1, 15, "SIGUSR1"));
            taken.Add(Register((PosixSignal)SigUsr2, 15, "SIGUSR2"));
            return [.. taken];
        }
        catch
        {
            foreach (var r in taken)
            {
                r.Dispose();
            }
            throw;
        }
    }

    private PosixSignalRegistration Register(PosixSignal signal, int actsAs, string name) => PosixSignalRegistration.Create(signal, context =>
    {
        if (_received != 0)
        {
            // asked again: no more waiting
            context.Cancel = false;
            return;
        }
        _name = name;
        _received = actsAs;
        context.Cancel = true;
        _asked.Cancel();
    });

    // a Windows console event as the signal it stands for: true when it is the first
    private bool Receive(int number)
    {
        if (_received != 0)
        {
            return false;
        }
        _name = number switch { 1 => "SIGHUP", 2 => "SIGINT", _ => "SIGTERM" };
        _received = number;
        _asked.Cancel();
        return true;
    }

    public void Dispose()
    {
        _console?.Dispose();
        foreach (var r in _registrations)
        {
            r.Dispose();
        }
    }
}
