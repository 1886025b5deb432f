namespace Tugtown.Tests.Engine.Core;

/// <summary>The repository's C# sources, for the cases that read the code itself (build output left out).</summary>
internal static class RepoSources
{
    /// <summary>The folder holding Tugtown.sln, found above the test's own folder.</summary>
    public static string Root { get; } = FindRoot();

    /// <summary>The .cs files below the given folders of the repository, but none under obj or bin.</summary>
    public static IEnumerable<string> Under(params string[] folders) =>
        folders.SelectMany(f => Directory.EnumerateFiles(Path.Combine(Root, f), "*.cs", SearchOption.AllDirectories))
            .Where(static f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal));

    private static string FindRoot()
    {
        var dir = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(dir, "Tugtown.sln")))
        {
            dir = Path.GetDirectoryName(dir) ?? throw new InvalidOperationException("the repository holding Tugtown.sln was not found above the test's folder");
        }
        return dir;
    }
}
