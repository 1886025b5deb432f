using System.Diagnostics;

namespace Tugtown.Tests.EndToEnd.Package;

/// <summary>Runs an outside program (a script, dpkg, a validator) to its end.</summary>
internal static class Tool
{
    public static (int Exit, string Out, string Err) Run(string tool, params string[] args) =>
        Run(tool, TimeSpan.FromMinutes(3), null, args);

    /// <summary>Runs with a time limit and extra environment variables (null for none; an empty value removes one).</summary>
    public static (int Exit, string Out, string Err) Run(string tool, TimeSpan timeout, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        foreach (var (k, v) in environment ?? new Dictionary<string, string>())
        {
            if (v.Length == 0)
            {
                psi.Environment.Remove(k);
            }
            else
            {
                psi.Environment[k] = v;
            }
        }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{tool} {string.Join(' ', args)} did not finish within {timeout}");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
