using System.Diagnostics;

namespace Tugtown.Tests.EndToEnd;

/// <summary>
/// Runs the built <c>tugtown</c> as a child process with a temporary data folder: the build beside the tests
/// (<c>dotnet tugtown.dll</c>), or, when <c>TUGTOWN_APP</c> names one, a native executable such as the player's
/// package's <c>lib/tugtown</c>, so that the same cases check the build that ships.
/// </summary>
internal static class AppProcess
{
    /// <summary>The app the cases run: tugtown.dll beside the tests, or the executable that TUGTOWN_APP names.</summary>
    public static string AppDll { get; } = Environment.GetEnvironmentVariable("TUGTOWN_APP") is { Length: > 0 } app
        ? Path.GetFullPath(app)
        : Path.Combine(AppContext.BaseDirectory, "tugtown.dll");

    /// <summary>The app as words of a shell command (for <c>$TUGTOWN args</c>; the path holds no blank): <c>dotnet tugtown.dll</c>, or the executable's path.</summary>
    public static string ShellCommand => AppDll.EndsWith(".dll", StringComparison.Ordinal) ? $"dotnet {AppDll}" : AppDll;

    public static (int Exit, string Out, string Err) Run(params string[] args) => Run(TimeSpan.FromMinutes(3), args);

    public static (int Exit, string Out, string Err) Run(TimeSpan timeout, params string[] args) => RunDll(AppDll, timeout, args);

    /// <summary>Runs with extra environment variables (null for none).</summary>
    public static (int Exit, string Out, string Err) Run(TimeSpan timeout, IReadOnlyDictionary<string, string>? environment, params string[] args) =>
        Wait(Start(AppDll, environment, args), timeout, args);

    public static (int Exit, string Out, string Err) RunDll(string appDll, params string[] args) => RunDll(appDll, TimeSpan.FromMinutes(3), args);

    /// <summary>Copies the app (its files, this platform's native libraries and the assets) into a folder; gives the app to run.</summary>
    public static string CopyApp(string folder)
    {
        var from = Path.GetDirectoryName(AppDll)!;
        foreach (var f in Directory.GetFiles(from))
        {
            File.Copy(f, System.IO.Path.Combine(folder, System.IO.Path.GetFileName(f)));
        }
        foreach (var dir in new[] { "assets", System.IO.Path.Combine("runtimes", "linux-x64") })
        {
            var src = System.IO.Path.Combine(from, dir);
            if (!Directory.Exists(src))
            {
                continue;
            }
            foreach (var f in Directory.GetFiles(src, "*", SearchOption.AllDirectories))
            {
                var dst = System.IO.Path.Combine(folder, System.IO.Path.GetRelativePath(from, f));
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(dst)!);
                File.Copy(f, dst);
            }
        }
        var copy = System.IO.Path.Combine(folder, System.IO.Path.GetFileName(AppDll));
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(copy, File.GetUnixFileMode(AppDll));
        }
        return copy;
    }

    public static (int Exit, string Out, string Err) RunDll(string appDll, TimeSpan timeout, params string[] args) =>
        Wait(Start(appDll, null, args), timeout, args);

    /// <summary>The start of a child run of the app, for tests that manage the process themselves.</summary>
    public static ProcessStartInfo Start(IReadOnlyDictionary<string, string>? environment, params string[] args) => Start(AppDll, environment, args);

    private static ProcessStartInfo Start(string appDll, IReadOnlyDictionary<string, string>? environment, string[] args)
    {
        // a .dll runs on the dotnet host; anything else is an executable of its own
        var managed = appDll.EndsWith(".dll", StringComparison.Ordinal);
        var psi = new ProcessStartInfo(managed ? "dotnet" : appDll)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = System.IO.Path.GetDirectoryName(appDll)!,
        };
        if (managed)
        {
            psi.ArgumentList.Add(appDll);
        }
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

    private static (int Exit, string Out, string Err) Wait(ProcessStartInfo psi, TimeSpan timeout, string[] args)
    {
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
