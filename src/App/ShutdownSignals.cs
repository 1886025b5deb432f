using System.Runtime.InteropServices;

namespace Tugtown.App;

/// <summary>
/// SIGINT, SIGTERM and SIGHUP ask the run to end: the frame in progress finishes, the report is written,
/// the store and the log are closed, and the exit code says which signal it was (128 + its number). A
/// second signal of the same kind ends the process at once, as the system would. On Windows the console's
/// events stand for them (<see cref="WindowsConsoleSignals"/>).
/// </summary>
internal sealed class ShutdownSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private readonly WindowsConsoleSignals? _console;
    private volatile int _received;

    public ShutdownSignals()
    {
        _registrations = OperatingSystem.IsWindows()
            ? []
            : [Register(PosixSignal.SIGINT, 2), Register(PosixSignal.SIGTERM, 15), Register(PosixSignal.SIGHUP, 1)];
        _console = WindowsConsoleSignals.Install(Receive);
    }

    /// <summary>True once a signal asked the run to end.</summary>
    public bool Requested => _received != 0;

    /// <summary>The signal's name, e.g. "SIGTERM".</summary>
    public string Name => _received switch { 1 => "SIGHUP", 2 => "SIGINT", 15 => "SIGTERM", var n => "signal " + n };

    /// <summary>128 + the signal's number (129, 130, 143).</summary>
    public int ExitCode => 128 + _received;

    private PosixSignalRegistration Register(PosixSignal signal, int number) => PosixSignalRegistration.Create(signal, context =>
    {
        if (_received != 0)
        {
            // asked again: no more waiting
            context.Cancel = false;
            return;
        }
        _received = number;
        context.Cancel = true;
    });

    // a Windows console event as the signal it stands for: true when it is the first
    private bool Receive(int number)
    {
        if (_received != 0)
        {
            return false;
        }
        _received = number;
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
