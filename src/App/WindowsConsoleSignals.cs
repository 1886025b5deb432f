using System.Runtime.InteropServices;

namespace Tugtown.App;

/// <summary>
/// What a Windows console sends instead of signals, taken as the signal that means the same on Linux: Ctrl+C and
/// Ctrl+Break as SIGINT, closing the console as SIGHUP, logging off and shutting down as SIGTERM. The run then
/// ends as it does on Linux (the frame in progress, the report, the store and the log closed, exit code 130,
/// 129 or 143). After a close, log-off or shut-down the system ends the process as soon as the handler returns,
/// so the handler waits there (the system allows a few seconds) and the game's own exit ends the process first.
/// A second Ctrl+C, when the first has not ended the run yet, gets the system's own handling: the process ends.
/// </summary>
internal sealed unsafe partial class WindowsConsoleSignals : IDisposable
{
    private const uint CtrlC = 0;
    private const uint CtrlBreak = 1;
    private const uint CtrlClose = 2;
    private const uint CtrlLogoff = 5;
    private const uint CtrlShutdown = 6;

    // the system calls one function for the whole process, with no context: it finds the run's receiver here
    private static volatile Func<int, bool>? _receiver;

    private WindowsConsoleSignals()
    {
    }

    /// <summary>
    /// Installs the handler; <paramref name="receive"/> gets the signal's number (1, 2 or 15) and says whether
    /// this is the first (true) or the run was asked to end already (false).
    /// </summary>
    public static WindowsConsoleSignals? Install(Func<int, bool> receive)
    {
        if (!OperatingSystem.IsWindows())
        {
            return null;
        }
        _receiver = receive;
        _ = SetConsoleCtrlHandler(&Handle, 1);
        return new WindowsConsoleSignals();
    }

    /// <summary>The signal a console event stands for (0 for none).</summary>
    public static int SignalOf(uint ctrlType) => ctrlType switch
    {
        CtrlC or CtrlBreak => 2,
        CtrlClose => 1,
        CtrlLogoff or CtrlShutdown => 15,
        _ => 0,
    };

    public void Dispose()
    {
        _ = SetConsoleCtrlHandler(&Handle, 0);
        _receiver = null;
    }

    [UnmanagedCallersOnly]
    private static int Handle(uint ctrlType)
    {
        var signal = SignalOf(ctrlType);
        if (signal == 0 || _receiver is not { } receive)
        {
            return 0;
        }
        var first = receive(signal);
        if (ctrlType is CtrlClose or CtrlLogoff or CtrlShutdown)
        {
            // the system ends the process when this returns, whatever it says: the run that is ending (by this
            // event or by one before it) ends the process first, once it has closed everything, or the
            // system's own limit does
            Thread.Sleep(Timeout.Infinite);
        }
        return first ? 1 : 0;
    }

    [LibraryImport("kernel32.dll")]
    private static partial int SetConsoleCtrlHandler(delegate* unmanaged<uint, int> handler, int add);
}
