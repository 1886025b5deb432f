using System.Diagnostics;

namespace Tugtown.Tests;

/// <summary>
/// How the tests start a program: every signal at its default disposition and standard input at its end, whatever
/// the test run itself was started with. A run started from <c>nohup</c> or as a background job of a script ignores
/// SIGHUP or SIGINT, and a child inherits that ignore: the game rightly keeps it (a player who asked for it means
/// it), so a test that signals the game must not hand it one. <c>env --default-signal</c> (GNU coreutils) puts every
/// signal back to its default and then runs the program in its own place, so the child's process id is the program's.
/// </summary>
internal static class ChildProcess
{
    private static readonly Lazy<string?> _envProblem = new(FindEnvProblem);

    /// <summary>
    /// The start of <paramref name="argv"/> (the program, then its arguments) with extra environment variables (a null
    /// value removes one) and the working folder (null: the current one).
    /// </summary>
    public static ProcessStartInfo Prepare(IReadOnlyList<string> argv, IReadOnlyDictionary<string, string?>? environment = null, string? workingDirectory = null)
    {
        ArgumentOutOfRangeException.ThrowIfZero(argv.Count);
        if (_envProblem.Value is { } problem)
        {
            throw new InvalidOperationException(problem);
        }
        var psi = new ProcessStartInfo("env")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (workingDirectory is not null)
        {
            psi.WorkingDirectory = workingDirectory;
        }
        psi.ArgumentList.Add("--default-signal");
        foreach (var a in argv)
        {
            psi.ArgumentList.Add(a);
        }
        foreach (var (k, v) in environment ?? new Dictionary<string, string?>())
        {
            if (v is null)
            {
                psi.Environment.Remove(k);
            }
            else
            {
                psi.Environment[k] = v;
            }
        }
        return psi;
    }

    /// <summary>Starts a prepared program; its output is gathered as it comes.</summary>
    public static RunningChild Start(ProcessStartInfo psi) => new(psi);

    /// <summary>Runs a prepared program to its end (killed after <paramref name="timeout"/>, which fails the test).</summary>
    public static ChildRun Run(ProcessStartInfo psi, TimeSpan timeout)
    {
        using var child = Start(psi);
        return child.WaitForExit(timeout);
    }

    /// <summary>The program and its arguments as a person would type them (for messages).</summary>
    public static string CommandOf(ProcessStartInfo psi) =>
        string.Join(' ', psi.ArgumentList.Skip(psi.FileName == "env" ? 1 : 0).Select(static a => a.Contains(' ', StringComparison.Ordinal) || a.Length == 0 ? $"'{a}'" : a));

    private static string? FindEnvProblem()
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("env", ["--default-signal", "true"]) { UseShellExecute = false, RedirectStandardError = true })!;
            var err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 ? null : $"the tests start programs with 'env --default-signal' (GNU coreutils 8.31 or later), which failed here: {err.Trim()}";
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return $"the tests start programs with 'env --default-signal' (GNU coreutils 8.31 or later): {e.Message}";
        }
    }
}
