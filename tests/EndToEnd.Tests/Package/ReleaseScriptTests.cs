namespace Tugtown.Tests.EndToEnd.Package;

/// <summary>
/// packaging/release.sh in a small repository of its own (the build's props, a changelog and the script): it tags
/// the version once its changelog entry is dated and complete, and refuses everything else without tagging.
/// </summary>
public sealed class ReleaseScriptTests
{
    private const string Dated = "# Changelog\n\n## [Unreleased]\n\n## [1.2.0] - 2027-01-04\n\n### Added\n\n- Ropes.\n\n## [1.1.0] - 2026-12-25\n";

    public static TheoryData<string, string, string, int, string> Cases => new()
    {
        // case, changelog, what else is done first, exit code, what the script says
        { "dated entry", Dated, "", 0, "tagged v1.2.0" },
        { "run again on the tagged commit", Dated, "tag here", 0, "v1.2.0 is already on this commit" },
        { "the tag is on another commit", Dated, "tag an older commit", 1, "the tag v1.2.0 is on " },
        { "no entry for the version", "# Changelog\n\n## [Unreleased]\n\n## [1.1.0] - 2026-12-25\n", "", 1, "CHANGELOG.md has no entry for 1.2.0" },
        { "entry without a date", "# Changelog\n\n## [1.2.0]\n\n- Ropes.\n", "", 1, "entry for 1.2.0 has no date" },
        { "unreleased items", Dated.Replace("## [Unreleased]\n", "## [Unreleased]\n\n- Knots.\n", StringComparison.Ordinal), "", 1, "lists unreleased changes" },
        { "uncommitted changes", Dated, "change a file", 1, "uncommitted changes" },
    };

    [GitTheory]
    [MemberData(nameof(Cases))]
    public void Tags_a_dated_complete_version_once_and_refuses_the_rest(string @case, string changelog, string first, int exit, string says)
    {
        using var dir = new TempDir();
        var repo = dir.Path;
        Directory.CreateDirectory(Path.Combine(repo, "packaging"));
        File.Copy(Path.Combine(Repo.Root, "packaging", "release.sh"), Path.Combine(repo, "packaging", "release.sh"));
        File.WriteAllText(Path.Combine(repo, "Directory.Build.props"), "<Project>\n  <PropertyGroup>\n    <Version>1.2.0</Version>\n  </PropertyGroup>\n</Project>\n");
        File.WriteAllText(Path.Combine(repo, "CHANGELOG.md"), changelog);
        Git(repo, "init", "-q");
        Git(repo, "add", "-A");
        Git(repo, "commit", "-q", "-m", "first");
        switch (first)
        {
            case "tag here":
                Git(repo, "tag", "-a", "v1.2.0", "-m", "Tugtown 1.2.0");
                break;
            case "tag an older commit":
                Git(repo, "tag", "-a", "v1.2.0", "-m", "Tugtown 1.2.0");
                Git(repo, "commit", "-q", "--allow-empty", "-m", "second");
                break;
            case "change a file":
                File.AppendAllText(Path.Combine(repo, "CHANGELOG.md"), "\n");
                break;
        }
        var taggedBefore = Git(repo, "tag", "--points-at", "HEAD");

        var (code, output, err) = Tool.Run("bash", TimeSpan.FromMinutes(1), Identity, Path.Combine(repo, "packaging", "release.sh"), "--tag-only");

        Assert.True(code == exit, $"{@case}: exit {code}, not {exit}: {err}{output}");
        Assert.Contains(says, err + output, StringComparison.Ordinal);
        var tagged = Git(repo, "tag", "--points-at", "HEAD");
        if (exit == 0)
        {
            Assert.Equal("v1.2.0", tagged.Trim());
            Assert.Contains("Tugtown 1.2.0", Git(repo, "tag", "-n1", "v1.2.0"), StringComparison.Ordinal);
        }
        else
        {
            Assert.Equal(taggedBefore, tagged);
        }
    }

    private static readonly Dictionary<string, string> Identity = new()
    {
        ["GIT_AUTHOR_NAME"] = "Test",
        ["GIT_AUTHOR_EMAIL"] = "test@example.org",
        ["GIT_COMMITTER_NAME"] = "Test",
        ["GIT_COMMITTER_EMAIL"] = "test@example.org",
        ["GIT_CONFIG_GLOBAL"] = "/dev/null",
        ["GIT_CONFIG_NOSYSTEM"] = "1",
    };

    private static string Git(string repo, params string[] args)
    {
        var (exit, output, err) = Tool.Run("git", TimeSpan.FromMinutes(1), Identity, ["-C", repo, .. args]);
        Assert.True(exit == 0, $"git {string.Join(' ', args)}: {err}");
        return output;
    }
}
