namespace Tugtown.Tests.EndToEnd.Package;

/// <summary>Runs an outside program (a script, dpkg, a validator) to its end, started as the tests start every program.</summary>
internal static class Tool
{
    public static (int Exit, string Out, string Err) Run(string tool, params string[] args) =>
        Run(tool, TimeSpan.FromMinutes(3), null, args);

    /// <summary>Runs with a time limit and extra environment variables (null for none; an empty value removes one).</summary>
    public static (int Exit, string Out, string Err) Run(string tool, TimeSpan timeout, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        var env = environment?.ToDictionary(static e => e.Key, static e => e.Value.Length == 0 ? null : (string?)e.Value);
        var run = ChildProcess.Run(ChildProcess.Prepare([tool, .. args], env), timeout);
        return (run.Exit, run.Out, run.Err);
    }
}
