using Tugtown.Engine;

namespace Tugtown.Tests.EndToEnd;

/// <summary>
/// The game run as the user nobody, for the cases about files another user owns. As the superuser the case runs
/// a copy of the app that nobody can read (the build's own folder may lie in a folder only its owner can enter, as
/// /root is); where even that copy cannot run, <see cref="Problem"/> says why and the case says it was not run.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
internal static class AsNobody
{
    public const int Id = 65534;

    private static readonly Lazy<(string Folder, string? App, string? Problem)> _copy = new(CopyForNobody);

    /// <summary>Why the game cannot run as nobody here (null when it can, or when the tests do not run as the superuser).</summary>
    public static string? Problem => PathAccess.IsSuperuser ? _copy.Value.Problem : null;

    /// <summary>The start of the game as nobody with <paramref name="args"/> (extra variables in <paramref name="env"/>; null removes one).</summary>
    public static System.Diagnostics.ProcessStartInfo Prepare(IReadOnlyDictionary<string, string?>? env, IReadOnlyList<string> args)
    {
        var (folder, app, problem) = _copy.Value;
        if (app is null)
        {
            throw new InvalidOperationException(problem);
        }
        // nobody's home is not there to be read; the copy's folder is
        var environment = new Dictionary<string, string?>(env ?? new Dictionary<string, string?>())
        {
            ["HOME"] = folder,
            ["DOTNET_CLI_HOME"] = folder,
        };
        return ChildProcess.Prepare(["setpriv", "--clear-groups", $"--regid={Id}", $"--reuid={Id}", .. AppProcess.Argv(app, args)], environment, folder);
    }

    private static (string Folder, string? App, string? Problem) CopyForNobody()
    {
        var folder = Directory.CreateTempSubdirectory("tugtown-e2e-nobody-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        };
        var app = AppProcess.CopyApp(folder);
        const UnixFileMode open = (UnixFileMode)0x1ED;
        File.SetUnixFileMode(folder, open);
        foreach (var sub in Directory.GetDirectories(folder, "*", SearchOption.AllDirectories))
        {
            File.SetUnixFileMode(sub, open);
        }
        foreach (var file in Directory.GetFiles(folder, "*", SearchOption.AllDirectories))
        {
            File.SetUnixFileMode(file, File.GetUnixFileMode(file) | UnixFileMode.OtherRead | UnixFileMode.GroupRead);
        }
        // the way there must be open to nobody too, and the runtime must be one that nobody may run
        var probe = ChildProcess.Run(ChildProcess.Prepare(
            ["setpriv", "--clear-groups", $"--regid={Id}", $"--reuid={Id}", .. AppProcess.Argv(app, ["--version"])],
            new Dictionary<string, string?> { ["HOME"] = folder, ["DOTNET_CLI_HOME"] = folder }, folder), AppProcess.DefaultLimit);
        return probe.Exit == 0
            ? (folder, app, null)
            : (folder, null, $"the user nobody cannot run the game copied to {folder} (the temporary folder or the dotnet runtime may be closed to it): {probe.Describe()}");
    }
}
