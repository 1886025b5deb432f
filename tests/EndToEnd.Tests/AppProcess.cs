using System.Diagnostics;

namespace Tugtown.Tests.EndToEnd;

/// <summary>Runs the built <c>tugtown</c> as a child process with a temporary data folder.</summary>
internal static class AppProcess
{
    public static string AppDll => Path.Combine(AppContext.BaseDirectory, "tugtown.dll");

    public static (int Exit, string Out, string Err) Run(params string[] args) => Run(TimeSpan.FromMinutes(3), args);

    public static (int Exit, string Out, string Err) Run(TimeSpan timeout, params string[] args) => Run(timeout, null, args);

    /// <summary>Runs with extra environment variables (null for none).</summary>
    public static (int Exit, string Out, string Err) Run(TimeSpan timeout, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        var psi = Start(environment, args);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"tugtown {string.Join(' ', args)} did not finish within {timeout}");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>The start of a child run of the app, for tests that manage the process themselves.</summary>
    public static ProcessStartInfo Start(IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(AppDll);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        foreach (var (k, v) in environment ?? new Dictionary<string, string>())
        {
            psi.Environment[k] = v;
        }
        return psi;
    }
}

/// <summary>A temporary data folder, deleted afterwards.</summary>
internal sealed class TempDir : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("tugtown-e2e-").FullName;

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // a child that is still closing its files may hold the folder a moment longer
        }
    }
}
