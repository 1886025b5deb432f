namespace Tugtown.Tests.EndToEnd.Package;

/// <summary>
/// The player's packages made by <c>packaging/package.sh</c> once for the test process, when CI has not made them
/// (<c>TUGTOWN_PACKAGE</c> unset): the cases of the tarball, the Debian package and the Windows zip share the one
/// build, which two builds at once in the same tree would trip over (they write the same intermediate files).
/// </summary>
internal static class PackagesMade
{
    private static readonly Lazy<string[]> _made = new(Make);

    /// <summary>The files package.sh made (the Windows zip, the Debian package, the tarball last).</summary>
    public static IReadOnlyList<string> Files => _made.Value;

    /// <summary>The made file whose name ends with <paramref name="ending"/>.</summary>
    public static string Ending(string ending) => _made.Value.Single(f => f.EndsWith(ending, StringComparison.Ordinal));

    private static string[] Make()
    {
        var folder = Directory.CreateTempSubdirectory("tugtown-packages-").FullName;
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
        // the build leaves no servers behind it (they would keep the pipes of this run open)
        var (exit, output, err) = Tool.Run("bash", TimeSpan.FromMinutes(15), new Dictionary<string, string> { ["MSBUILDDISABLENODEREUSE"] = "1" },
            Path.Combine(Repo.Root, "packaging", "package.sh"), folder);
        if (exit != 0)
        {
            throw new InvalidOperationException($"packaging/package.sh failed (exit {exit}): {err}{output}");
        }
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }
}
