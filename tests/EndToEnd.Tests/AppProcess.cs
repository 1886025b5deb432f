/*
 * Starts the built app through dotnet, waits for it to end, and hands back its exit code and both
 * output streams for tests to assert on. The shorter overloads only fill in the dll path or a
 * three-minute limit; the work is in the RunDll that takes a timeout. Tests pass a TempDir's path
 * as the data folder, so it must stay undisposed until the child has ended and its files have been
 * read.
 */
using System.Diagnostics;

namespace Tugtown.Tests.EndToEnd;

/// <summary>Runs the built <c>tugtown</c> as a child process with a temporary data folder.</summary>
internal static class AppProcess
{
    public static string AppDll => Path.Combine(AppContext.BaseDirectory, "tugtown.dll");

    public static (int Exit, string Out, string Err) Run(params string[] args) => Run(TimeSpan.FromMinutes(3), args);

    public static (int Exit, string Out, string Err) Run(TimeSpan timeout, params string[] args) => RunDll(AppDll, timeout, args);

    public static (int Exit, string Out, string Err) RunDll(string appDll, params string[] args) => RunDll(appDll, TimeSpan.FromMinutes(3), args);

    /// <summary>Copies the app (its files, this platform's native libraries and the assets) into a folder; gives the dll to run.</summary>
    public static string CopyApp(string folder)
    {
        var from = AppContext.BaseDirectory;
        foreach (var f in Directory.GetFiles(from))
        {
            // Copy without the overwrite flag throws when the name is taken, so the target folder
            // must already exist and hold none of these files.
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
                // The path relative to the base folder keeps the layout, so a file in
                // runtimes/linux-x64 lands in the same subfolders of the copy.
                var dst = System.IO.Path.Combine(folder, System.IO.Path.GetRelativePath(from, f));
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(dst)!);
                File.Copy(f, dst);
            }
        }
        return System.IO.Path.Combine(folder, "tugtown.dll");
    }

    public static (int Exit, string Out, string Err) RunDll(string appDll, TimeSpan timeout, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = System.IO.Path.GetDirectoryName(appDll)!,
        };
        psi.ArgumentList.Add(appDll);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the child runs; if they were read only after the wait, a
        // child that filled a pipe's buffer would block on its write until the timeout.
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
