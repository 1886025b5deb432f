namespace Tugtown.Tests.EndToEnd;

/// <summary>
/// Runs the built <c>tugtown</c> as a child process (started as <see cref="ChildProcess"/> starts every program: signals
/// at their defaults, standard input at its end), usually with a temporary data folder: the build beside the tests
/// (<c>dotnet tugtown.dll</c>), or, when <c>TUGTOWN_APP</c> names one, a native executable such as the player's
/// package's <c>lib/tugtown</c>, so that the same cases check the build that ships. What it gives says the command,
/// the exit code and the last lines of output in any failure's message.
/// </summary>
internal static class AppProcess
{
    public static readonly TimeSpan DefaultLimit = TimeSpan.FromMinutes(3);

    /// <summary>The app the cases run: tugtown.dll beside the tests, or the executable that TUGTOWN_APP names.</summary>
    public static string AppDll { get; } = Environment.GetEnvironmentVariable("TUGTOWN_APP") is { Length: > 0 } app
        ? Path.GetFullPath(app)
        : Path.Combine(AppContext.BaseDirectory, "tugtown.dll");

    /// <summary>The app as words of a shell command (for <c>$TUGTOWN args</c>; the path holds no blank): <c>dotnet tugtown.dll</c>, or the executable's path.</summary>
    public static string ShellCommand => AppDll.EndsWith(".dll", StringComparison.Ordinal) ? $"dotnet {AppDll}" : AppDll;

    /// <summary>The program and arguments that run <paramref name="appDll"/> with <paramref name="args"/>: a .dll on the dotnet host, anything else as an executable of its own.</summary>
    public static List<string> Argv(string appDll, IEnumerable<string> args) =>
        appDll.EndsWith(".dll", StringComparison.Ordinal) ? ["dotnet", appDll, .. args] : [appDll, .. args];

    public static ChildRun Run(params string[] args) => Run(DefaultLimit, args);

    public static ChildRun Run(TimeSpan timeout, params string[] args) => RunDll(AppDll, timeout, args);

    /// <summary>Runs with extra environment variables (null for none; a null value removes a variable).</summary>
    public static ChildRun Run(TimeSpan timeout, IReadOnlyDictionary<string, string?>? environment, params string[] args) =>
        ChildProcess.Run(Start(AppDll, environment, args), timeout);

    public static ChildRun RunDll(string appDll, params string[] args) => RunDll(appDll, DefaultLimit, args);

    public static ChildRun RunDll(string appDll, TimeSpan timeout, params string[] args) =>
        ChildProcess.Run(Start(appDll, null, args), timeout);

    /// <summary>Starts a run of the app that the test manages itself (signals, kills, reading the log as it goes).</summary>
    public static RunningChild StartChild(IReadOnlyDictionary<string, string?>? environment, params string[] args) =>
        ChildProcess.Start(Start(AppDll, environment, args));

    /// <summary>The start of a run of the app, for a test that changes it before it starts it.</summary>
    public static System.Diagnostics.ProcessStartInfo Start(IReadOnlyDictionary<string, string?>? environment, params string[] args) =>
        Start(AppDll, environment, args);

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

    private static System.Diagnostics.ProcessStartInfo Start(string appDll, IReadOnlyDictionary<string, string?>? environment, string[] args) =>
        ChildProcess.Prepare(Argv(appDll, args), environment, System.IO.Path.GetDirectoryName(appDll)!);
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
