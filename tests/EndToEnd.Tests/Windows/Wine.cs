using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Tugtown.Tests.EndToEnd.Windows;

/// <summary>
/// Runs the Windows game of the zip under Wine (Debian's wine64), in one Wine prefix made for this test process
/// (in the temporary folder, removed when the cases are done, or by the next test process when this one was stopped first),
/// so that no case touches a prefix or a save of the machine's. Paths are given to the game the Windows way:
/// <see cref="WindowsPath"/> turns a Linux path into one on drive Z: (Wine's view of /) with backslashes.
/// </summary>
internal static class Wine
{
    private const string PrefixPattern = "tugtown-wine-";
    private const string OwnerFile = "tugtown-tests.pid";

    private static readonly Lazy<string> _prefix = new(MakePrefix, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<string> _windowPrefix = new(MakePrefix, LazyThreadSafetyMode.ExecutionAndPublication);

    // set on the thread of a window case (they run synchronously, one thread each; see InWindowPrefix)
    [ThreadStatic]
    private static bool _windowStrand;

    /// <summary>Wine's 64-bit loader, or null where Wine is not installed.</summary>
    public static string? Loader { get; } = FindLoader();

    /// <summary>Why the Windows cases cannot run here, or null when they can.</summary>
    public static string? Missing => Loader is null ? "wine64 is not installed (Debian: apt-get install wine64; .ci/run installs it)" : null;

    /// <summary>The test process's own Wine prefix, made on first use (the window cases' own one on their thread).</summary>
    public static string Prefix => _windowStrand ? _windowPrefix.Value : _prefix.Value;

    /// <summary>
    /// Until disposed, the Wine programs this thread starts run in a second prefix, with a Wine server of its own.
    /// The window cases run beside the console cases: two Wine programs at once under one server now and then
    /// crashed the one with the window (Wine 8: "Unhandled page fault on execute access", about one start in
    /// four under load); each strand with its own server, neither does.
    /// </summary>
    public static IDisposable InWindowPrefix()
    {
        _windowStrand = true;
        return new WindowStrand();
    }

    private sealed class WindowStrand : IDisposable
    {
        public void Dispose() => _windowStrand = false;
    }

    /// <summary>The Windows user's roaming application data folder in the prefix (%APPDATA%), as a Linux path.</summary>
    public static string AppData => Path.Combine(Prefix, "drive_c", "users", Environment.UserName, "AppData", "Roaming");

    /// <summary>The Windows user's local application data folder in the prefix (%LOCALAPPDATA%), as a Linux path.</summary>
    public static string LocalAppData => Path.Combine(Prefix, "drive_c", "users", Environment.UserName, "AppData", "Local");

    /// <summary>Wine's own Windows programs (cmd.exe, wineconsole.exe), as a Linux path.</summary>
    public static string SystemFolder => Path.Combine(Prefix, "drive_c", "windows", "system32");

    /// <summary>A Linux path as the Windows game sees it: Z:\tmp\...</summary>
    public static string WindowsPath(string linuxPath) => "Z:" + Path.GetFullPath(linuxPath).Replace('/', '\\');

    /// <summary>Runs <paramref name="program"/> (a Windows program, given as a Linux path) to its end.</summary>
    public static WineRun Run(string program, TimeSpan timeout, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        using var running = Launch(program, environment, args);
        return running.Finish(timeout);
    }

    /// <summary>
    /// True when the run ended the way Wine ends a program that faulted inside it: killed (137), with the low byte
    /// of Windows' access-violation code (5), or with Wine's "Unhandled page fault" in its output.
    /// </summary>
    public static bool Crashed(WineRun run) =>
        run.Exit is 137 or 5 || (run.Err + run.Out).Contains("Unhandled page fault", StringComparison.Ordinal);

    /// <summary>Starts <paramref name="program"/> with its input at its end; the caller finishes or kills it.</summary>
    public static Running Launch(string program, IReadOnlyDictionary<string, string>? environment, params string[] args) =>
        new(Start(program, environment, args), args);

    /// <summary>The start of a Windows program under Wine, for cases that manage the process themselves.</summary>
    public static ProcessStartInfo Start(string program, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        var psi = new ProcessStartInfo(Loader ?? throw new InvalidOperationException(Missing))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(program)!,
        };
        psi.ArgumentList.Add(program);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        Into(psi, Prefix);
        foreach (var (k, v) in environment ?? new Dictionary<string, string>())
        {
            psi.Environment[k] = v;
        }
        return psi;
    }

    private static void Into(ProcessStartInfo psi, string prefix)
    {
        psi.Environment["WINEPREFIX"] = prefix;
        psi.Environment["WINEDEBUG"] = "-all";
        // the machine may have no sound device; Wine's sound drivers would only print why
        // and a program that crashes in Wine ends at once instead of waiting in Wine's debugger
        psi.Environment["WINEDLLOVERRIDES"] = "winealsa.drv=d;winepulse.drv=d;winedbg.exe=d";
        // the runtime maps its generated code twice (writable, executable) through memory placeholders, which
        // Windows 10 has and Wine 8 does not do fully: freeing such code (a dynamic method collected) ends the
        // process with an internal runtime error after some seconds of play under Wine, never on Windows
        psi.Environment["DOTNET_EnableWriteXorExecute"] = "0";
    }

    private static string? FindLoader()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        // Debian's wine64 puts its loader outside the PATH; the wine package links it as wine or wine64
        var candidates = new List<string> { "/usr/lib/wine/wine64" };
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            candidates.Add(Path.Combine(dir, "wine64"));
            candidates.Add(Path.Combine(dir, "wine"));
        }
        return candidates.FirstOrDefault(File.Exists);
    }

    private static string Server => Path.Combine(Path.GetDirectoryName(Loader!)!, "wineserver");

    private static string MakePrefix()
    {
        RemoveStalePrefixes();
        var prefix = Directory.CreateTempSubdirectory(PrefixPattern).FullName;
        File.WriteAllText(Path.Combine(prefix, OwnerFile), Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        // no offer to fetch Wine's own .NET Framework or browser engine (a dialog on a display, a wait without
        // one); the game brings its own runtime and needs neither
        Quietly(prefix, "mscoree=d;mshtml=d", Loader!, "wineboot", "--init");
        // until the server that made the prefix has ended and written it, a game's window takes seconds to open
        Quietly(prefix, null, Server, "-w");
        // removed with the test process (a run that was stopped leaves it to the next run, see RemoveStalePrefixes)
        AppDomain.CurrentDomain.ProcessExit += (_, _) => RemovePrefix(prefix);
        return prefix;
    }

    // runs a Wine tool to its end with its streams on /dev/null (what it starts keeps those, not ours)
    private static void Quietly(string prefix, string? overrides, string tool, params string[] args)
    {
        var psi = new ProcessStartInfo("/bin/sh") { UseShellExecute = false };
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add("exec \"$0\" \"$@\" </dev/null >/dev/null 2>&1");
        psi.ArgumentList.Add(tool);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        Into(psi, prefix);
        if (overrides is not null)
        {
            psi.Environment["WINEDLLOVERRIDES"] = overrides;
        }
        using var p = Process.Start(psi)!;
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)) || p.ExitCode != 0)
        {
            throw new InvalidOperationException($"{Path.GetFileName(tool)} {string.Join(' ', args)} did not prepare the Wine prefix {prefix} (exit {(p.HasExited ? p.ExitCode : -1)})");
        }
    }

    private static void RemovePrefix(string prefix)
    {
        try
        {
            var psi = new ProcessStartInfo(Server) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            psi.ArgumentList.Add("-k");
            psi.Environment["WINEPREFIX"] = prefix;
            using (var p = Process.Start(psi)!)
            {
                p.WaitForExit(TimeSpan.FromSeconds(20));
            }
            Directory.Delete(prefix, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception)
        {
            // the next test process removes it
        }
    }

    // prefixes of test processes that were stopped before they could remove their own (each is some 700 MB)
    private static void RemoveStalePrefixes()
    {
        foreach (var dir in Directory.GetDirectories(Path.GetTempPath(), PrefixPattern + "*"))
        {
            var owner = Path.Combine(dir, OwnerFile);
            if (File.Exists(owner) && int.TryParse(File.ReadAllText(owner), out var pid) && !Directory.Exists($"/proc/{pid}"))
            {
                RemovePrefix(dir);
            }
        }
    }

    /// <summary>
    /// A Windows program running under Wine, its two streams read as they come. A Windows program that Wine starts
    /// on the way (the desktop's window, a service) keeps the streams of the program that started it, so the end of
    /// the streams is waited for only briefly: what the program wrote is in by the time it has ended.
    /// </summary>
    public sealed class Running : IDisposable
    {
        private readonly StringBuilder _out = new();
        private readonly StringBuilder _err = new();
        // both streams' ends; one may come after the run was disposed (a helper Wine started keeps the streams),
        // so nothing here needs disposing
        private readonly TaskCompletionSource _ended = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private int _openStreams = 2;
        private readonly string[] _args;

        public Running(ProcessStartInfo start, string[] args)
        {
            _args = args;
            Process = new Process { StartInfo = start };
            Process.OutputDataReceived += (_, e) => Take(_out, e.Data);
            Process.ErrorDataReceived += (_, e) => Take(_err, e.Data);
            Process.Start();
            Process.BeginOutputReadLine();
            Process.BeginErrorReadLine();
            Process.StandardInput.Close();
        }

        public Process Process { get; }

        /// <summary>Waits for the end (killing the program at <paramref name="timeout"/>) and says how it ended.</summary>
        public WineRun Finish(TimeSpan timeout)
        {
            if (!Process.WaitForExit(timeout))
            {
                Process.Kill(entireProcessTree: true);
                Process.WaitForExit(TimeSpan.FromSeconds(10));
                return new WineRun(null, Text(_out), Text(_err), _args);
            }
            _ended.Task.Wait(TimeSpan.FromSeconds(5));
            return new WineRun(Process.ExitCode, Text(_out), Text(_err), _args);
        }

        /// <summary>Ends the program at once, as Task Manager's End task does.</summary>
        public void Kill()
        {
            if (!Process.HasExited)
            {
                Process.Kill();
            }
            Process.WaitForExit(TimeSpan.FromSeconds(10));
        }

        public void Dispose()
        {
            if (!Process.HasExited)
            {
                Process.Kill(entireProcessTree: true);
            }
            Process.Dispose();
        }

        private static string Text(StringBuilder b)
        {
            lock (b)
            {
                return b.ToString();
            }
        }

        private void Take(StringBuilder into, string? line)
        {
            if (line is null)
            {
                if (Interlocked.Decrement(ref _openStreams) == 0)
                {
                    _ended.TrySetResult();
                }
                return;
            }
            lock (into)
            {
                into.Append(line).Append('\n');
            }
        }
    }
}
