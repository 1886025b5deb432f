using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Tugtown.Tests.EndToEnd.Package;

/// <summary>Facts of the repository the packages are made from: its folder, the package name and version, the
/// documented requirements and the released versions.</summary>
internal static partial class Repo
{
    /// <summary>The folder holding Tugtown.sln, found above the test's own folder.</summary>
    public static string Root { get; } = FindRoot();

    /// <summary>The package name set in Directory.Build.props.</summary>
    public static string PackageName => BuildProperty("TugtownPackage");

    /// <summary>The version set in Directory.Build.props.</summary>
    public static string Version => BuildProperty("Version");

    /// <summary>The oldest glibc the README's requirements line names ("glibc X.Y or newer").</summary>
    public static Version DocumentedGlibcFloor()
    {
        var readme = File.ReadAllText(Path.Combine(Root, "README.md"));
        var m = GlibcFloor().Match(readme);
        Assert.True(m.Success, "README.md names no \"glibc X.Y or newer\" requirement");
        return System.Version.Parse(m.Groups[1].Value);
    }

    /// <summary>Every released version in CHANGELOG.md with its date, newest first.</summary>
    public static IReadOnlyList<(string Version, string Date)> Releases() =>
        File.ReadLines(Path.Combine(Root, "CHANGELOG.md"))
            .Select(static l => ReleaseHeading().Match(l))
            .Where(static m => m.Success)
            .Select(static m => (m.Groups[1].Value, m.Groups[2].Value))
            .ToList();

    private static string BuildProperty(string name) =>
        XDocument.Load(Path.Combine(Root, "Directory.Build.props")).Descendants(name).Single().Value;

    private static string FindRoot()
    {
        var dir = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(dir, "Tugtown.sln")))
        {
            dir = Path.GetDirectoryName(dir) ?? throw new InvalidOperationException("the repository holding Tugtown.sln was not found above the test's folder");
        }
        return dir;
    }

    [GeneratedRegex(@"glibc (\d+\.\d+) or newer")]
    private static partial Regex GlibcFloor();

    [GeneratedRegex(@"^## \[(\d[^\]]*)\] - (\d{4}-\d{2}-\d{2})$")]
    private static partial Regex ReleaseHeading();
}
