using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Tugtown.Tests;

/// <summary>
/// A program a test started (see <see cref="ChildProcess"/>): its standard input is closed at once, its output is
/// gathered line by line as it comes, and whatever a test says about it carries its exit code and the last lines it
/// wrote. Disposing it kills it (and what it started) if it is still running.
/// </summary>
internal sealed class RunningChild : IDisposable
{
    private readonly object _gate = new();
    private readonly StringBuilder _out = new();
    private readonly StringBuilder _err = new();
    private readonly List<string> _outLines = new();
    private int _ends;

    public RunningChild(ProcessStartInfo psi)
    {
        Command = ChildProcess.CommandOf(psi);
        Process = new Process { StartInfo = psi };
        Process.OutputDataReceived += (_, e) => Take(e.Data, _out, _outLines);
        Process.ErrorDataReceived += (_, e) => Take(e.Data, _err, null);
        Process.Start();
        if (psi.RedirectStandardInput)
        {
            // read from, it is at its end, as it is for a program started with its input from /dev/null
            Process.StandardInput.Close();
        }
        Process.BeginOutputReadLine();
        Process.BeginErrorReadLine();
    }

    /// <summary>The program and its arguments, for messages.</summary>
    public string Command { get; }

    public Process Process { get; }

    public int Id => Process.Id;

    public bool HasExited => Process.HasExited;

    /// <summary>What it has written on standard output so far.</summary>
    public string Out
    {
        get
        {
            lock (_gate)
            {
                return _out.ToString();
            }
        }
    }

    /// <summary>What it has written on standard error so far.</summary>
    public string Err
    {
        get
        {
            lock (_gate)
            {
                return _err.ToString();
            }
        }
    }

    /// <summary>Sends a signal (2 SIGINT, 15 SIGTERM, ...); false when it could not be sent.</summary>
    public bool Signal(int signal) => Kill(Process.Id, signal) == 0;

    /// <summary>
    /// After a SIGSTOP: waits until every thread of the program has stopped (a signal reaches the threads of a busy
    /// program one by one, a moment after it was sent); false when one still runs after <paramref name="timeout"/>.
    /// </summary>
    public bool WaitUntilStopped(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (true)
        {
            if (AllThreadsStopped(Process.Id))
            {
                return true;
            }
            if (DateTime.UtcNow >= deadline)
            {
                return false;
            }
            Thread.Sleep(1);
        }
    }

    private static bool AllThreadsStopped(int pid)
    {
        try
        {
            foreach (var task in Directory.GetDirectories($"/proc/{pid}/task"))
            {
                // the state is the first field after the command, which is in brackets and may hold spaces
                var stat = File.ReadAllText(Path.Combine(task, "stat"));
                var state = stat[(stat.LastIndexOf(')') + 2)..].TrimStart();
                if (state.Length == 0 || (state[0] != 'T' && state[0] != 't' && state[0] != 'Z' && state[0] != 'X'))
                {
                    return false;
                }
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a thread that ended while the list was read: look again
            return false;
        }
    }

    /// <summary>
    /// Waits for a line of standard output that <paramref name="match"/> takes, after the first <paramref name="skip"/>
    /// lines; returns it and its index, or fails the test (with the program's state) when the program ends or the time runs out.
    /// </summary>
    public (string Line, int Index) WaitForLine(Func<string, bool> match, TimeSpan timeout, int skip = 0)
    {
        var deadline = DateTime.UtcNow + timeout;
        var from = skip;
        while (true)
        {
            lock (_gate)
            {
                for (; from < _outLines.Count; from++)
                {
                    if (match(_outLines[from]))
                    {
                        return (_outLines[from], from);
                    }
                }
                if (_ends == 2)
                {
                    Assert.Fail($"the awaited line never came: {Describe()}");
                }
                if (DateTime.UtcNow >= deadline)
                {
                    Assert.Fail($"the awaited line did not come within {timeout}: {Describe()}");
                }
                Monitor.Wait(_gate, TimeSpan.FromMilliseconds(200));
            }
        }
    }

    /// <summary>The longest wait for the rest of the output once the program has ended.</summary>
    public static readonly TimeSpan OutputAfterExit = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Waits for the end; false when it is still running after <paramref name="timeout"/>. Then waits for the rest of
    /// its output, at most <paramref name="outputAfterExit"/> (<see cref="OutputAfterExit"/> unless given).
    /// </summary>
    public bool TryWaitForExit(TimeSpan timeout, TimeSpan? outputAfterExit = null)
    {
        if (!Process.WaitForExit(timeout))
        {
            return false;
        }
        // the output it wrote before it ended comes in a moment later; a program it left behind (a build server,
        // say) may keep the pipes open for good, so the wait for their end is bounded
        var until = DateTime.UtcNow + (outputAfterExit ?? OutputAfterExit);
        lock (_gate)
        {
            while (_ends < 2 && DateTime.UtcNow < until)
            {
                Monitor.Wait(_gate, TimeSpan.FromMilliseconds(100));
            }
        }
        return true;
    }

    /// <summary>Waits for the end and gives the run; one still running after <paramref name="timeout"/> is killed and fails the test.</summary>
    public ChildRun WaitForExit(TimeSpan timeout)
    {
        if (!TryWaitForExit(timeout))
        {
            var state = Describe();
            KillTree();
            Assert.Fail($"did not finish within {timeout}: {state}");
        }
        return new ChildRun(Command, Process.ExitCode, Out, Err);
    }

    /// <summary>The command, whether it runs or how it ended, and the last lines of its output: for a failure's message.</summary>
    public string Describe()
    {
        var state = Process.HasExited ? $"exit {Process.ExitCode}" : "still running";
        return $"{Command}: {state}{ChildRun.Tail("stderr", Err)}{ChildRun.Tail("stdout", Out)}";
    }

    public override string ToString() => Describe();

    public void Dispose()
    {
        if (!Process.HasExited)
        {
            KillTree();
        }
        Process.Dispose();
    }

    private void KillTree()
    {
        try
        {
            Process.Kill(entireProcessTree: true);
            // bounded: the end of the output is not waited for (see TryWaitForExit)
            Process.WaitForExit(TimeSpan.FromSeconds(30));
        }
        catch (InvalidOperationException)
        {
            // it ended on its own meanwhile
        }
    }

    private void Take(string? line, StringBuilder into, List<string>? lines)
    {
        lock (_gate)
        {
            if (line is null)
            {
                _ends++;
            }
            else
            {
                into.Append(line).Append('\n');
                lines?.Add(line);
            }
            Monitor.PulseAll(_gate);
        }
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
