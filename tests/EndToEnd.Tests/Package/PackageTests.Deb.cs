/*
 * Covers the Debian package: one case reads its control fields and file list, the other installs
 * it, runs the game and removes it again. Both take the path from the class fixture and list the
 * contents through DataEntries, whose keys are absolute paths with no trailing slash. The
 * installing case changes the machine, so it records the state first and compares it after the
 * removal.
 */
using System.Diagnostics;
using System.Formats.Tar;
using System.Text.Json;

namespace Tugtown.Tests.EndToEnd.Package;

public sealed partial class PackageTests
{
    [DpkgFact]
    public void The_debian_package_has_the_builds_name_and_version_the_documented_glibc_floor_and_the_tarballs_game_under_opt()
    {
        var name = Repo.PackageName;
        var (exit, fields, err) = Tool.Run("dpkg-deb", "-f", _package.Deb);
        Assert.True(exit == 0, $"dpkg-deb -f: exit {exit}: {err}");
        // A line that begins with a space continues the field above it and is dropped. The split
        // stops at two parts, so a value may itself contain a colon and a space: "Architecture:
        // amd64" gives the key Architecture and the value amd64.
        var control = fields.Split('\n').Where(l => l.Length > 0 && l[0] != ' ').Select(l => l.Split(": ", 2)).ToDictionary(p => p[0], p => p[1]);
        Assert.Equal(name, control["Package"]);
        Assert.Equal(Repo.Version, control["Version"]);
        Assert.Equal("amd64", control["Architecture"]);
        Assert.True(int.Parse(control["Installed-Size"], System.Globalization.CultureInfo.InvariantCulture) > 10_000, "Installed-Size is not the game's size in KiB");
        var depends = control["Depends"].Split(", ");
        Assert.Contains($"libc6 (>= {Repo.DocumentedGlibcFloor()})", depends);
        Assert.Contains("libgl1", depends);

        var entries = DataEntries(_package.Deb);
        Assert.All(entries.Values, e => Assert.True(e.Uid == 0 && e.Gid == 0, $"{e.Name} is not owned by root"));
        Assert.Equal($"/opt/{name}/{name}", entries[$"/usr/bin/{name}"].LinkName);
        Assert.True(entries[$"/opt/{name}/{name}"].Mode.HasFlag(UnixFileMode.OtherExecute), "the launcher is not executable");
        foreach (var path in new[] { $"/usr/share/applications/{name}.desktop", $"/usr/share/metainfo/{MetainfoName}", $"/usr/share/doc/{name}/copyright", "/usr/share/icons/hicolor/scalable/apps/tugtown.svg" }
            .Concat(IconSizes.Select(s => $"/usr/share/icons/hicolor/{s}x{s}/apps/tugtown.png")))
        {
            Assert.True(entries.ContainsKey(path), $"the package lacks {path}");
        }
        // the same game as the tarball's
        var game = entries.Keys.Where(k => k.StartsWith($"/opt/{name}/lib/", StringComparison.Ordinal)).Select(k => k[$"/opt/{name}/lib/".Length..].TrimEnd('/')).Where(k => k.Length > 0);
        var lib = Path.Combine(_package.Root, "lib");
        // Both lists hold sorted paths relative to lib, folders included, so an entry missing on
        // either side fails. Names are compared here, not contents.
        Assert.Equal(Listing(lib), game.Order(StringComparer.Ordinal).ToList());
    }

    [DpkgFact(installs: true)]
    public void Installed_with_dpkg_it_runs_60_headless_frames_as_usr_bin_tugtown_and_dpkg_r_leaves_nothing_behind()
    {
        // Held until the method returns, past the last comparison: another test process installing
        // meanwhile would change the folders being compared.
        using var held = MachineLock.Take("dpkg");
        var entries = DataEntries(_package.Deb);
        // The archive's root entry "./" becomes an empty key once its slash is trimmed, and is
        // left out here.
        var paths = entries.Keys.Where(k => k.Length > 0).ToList();
        var present = paths.Where(Present).ToHashSet();
        var files = paths.Where(p => entries[p].EntryType != TarEntryType.Directory).ToList();
        // Checked before the try block, so on a machine that has such a file neither the install
        // nor the removal runs.
        Assert.True(files.All(f => !present.Contains(f)), $"files of the package are on this machine already: {string.Join(", ", files.Where(present.Contains).Take(5))}");
        // the folders the package shares with the rest of the system hold the same things afterwards
        var shared = present.Where(Directory.Exists).ToDictionary(d => d, Folder);

        using var data = new TempDir();
        try
        {
            Dpkg("-i", _package.Deb);
            var report = data.File("r.json");
            // PATH holds system folders only and DOTNET_ROOT is blank, so the game cannot lean on
            // a .NET that these variables point the tests to.
            var (exit, output, err) = Tool.Run($"/usr/bin/{Repo.PackageName}", TimeSpan.FromMinutes(2), new Dictionary<string, string> { ["PATH"] = "/usr/bin:/bin", ["HOME"] = data.Path, ["DOTNET_ROOT"] = "" },
                "--headless", "--frames", "60", "--data-dir", data.Path, "--report", report);
            Assert.True(exit == 0, $"the installed game: exit {exit}: {Tail(err + output)}");
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            Assert.Equal(60, doc.RootElement.GetProperty("frames").GetInt32());
        }
        finally
        {
            // Runs even when the install or the game failed, so a failing case does not leave the
            // package installed.
            Dpkg("-r", Repo.PackageName);
        }

        // Of the package's own paths, those present now must be those present before: a left-over
        // file and a lost system folder both fail.
        Assert.Equal(present.Order(StringComparer.Ordinal), paths.Where(Present).Order(StringComparer.Ordinal));
        // Catches what the check above cannot: an entry the package does not list, left directly
        // in a shared folder.
        Assert.All(shared, d => Assert.Equal(d.Value, Folder(d.Key)));
        Assert.DoesNotContain("installed", Tool.Run("dpkg-query", "-W", "-f=${Status}", Repo.PackageName).Out, StringComparison.Ordinal);
    }

    /// <summary>The package's files as dpkg would unpack them, by absolute path (folders end in a slash).</summary>
    private static Dictionary<string, TarEntry> DataEntries(string deb)
    {
        var psi = new ProcessStartInfo("dpkg-deb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("--fsys-tarfile");
        psi.ArgumentList.Add(deb);
        using var p = Process.Start(psi)!;
        // Stderr is drained in the background while stdout is read below; otherwise a full stderr
        // pipe would block dpkg-deb and then this reader.
        var err = p.StandardError.ReadToEndAsync();
        var entries = new Dictionary<string, TarEntry>();
        var output = p.StandardOutput.BaseStream;
        using (var tar = new TarReader(output, leaveOpen: true))
        {
            while (tar.GetNextEntry() is { } e)
            {
                // "./usr/bin/" becomes "/usr/bin/" here and is stored as "/usr/bin".
                var path = e.Name.StartsWith("./", StringComparison.Ordinal) ? e.Name[1..] : "/" + e.Name;
                entries[path.TrimEnd('/')] = e;
            }
        }
        // the archive's end marker comes before the padding of its last record: read to the end, or dpkg-deb
        // writes the rest into a closed pipe and fails
        output.CopyTo(Stream.Null);
        output.Dispose();
        // ExitCode throws while the process is running, so it is read only after WaitForExit has
        // returned true.
        Assert.True(p.WaitForExit(TimeSpan.FromMinutes(2)) && p.ExitCode == 0, $"dpkg-deb --fsys-tarfile: {err.Result}");
        return entries;
    }

    // dpkg waits for no one: while another install on this machine holds its lock, try again
    private static void Dpkg(params string[] args)
    {
        // Only a failure that mentions a lock is tried again. Attempts 0 to 59 each wait 2
        // seconds, so a held lock gets at least two minutes before attempt 60 fails the case;
        // other errors fail at once.
        for (var attempt = 0; ; attempt++)
        {
            var (exit, output, err) = Tool.Run("dpkg", TimeSpan.FromMinutes(3), null, args);
            if (exit == 0)
            {
                return;
            }
            if (attempt < 60 && (err + output).Contains("lock", StringComparison.OrdinalIgnoreCase))
            {
                Thread.Sleep(2000);
                continue;
            }
            Assert.Fail($"dpkg {string.Join(' ', args)}: exit {exit}: {Tail(err + output)}");
        }
    }

    private static List<string> Folder(string path) => Directory.GetFileSystemEntries(path).Order(StringComparer.Ordinal).ToList();

    /// <summary>
    /// The last test looks at the link itself, so a link whose target is gone still counts as
    /// present.
    /// </summary>
    private static bool Present(string path) => File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget is not null;

    private static string Tail(string text) => string.Join('\n', text.Split('\n').TakeLast(20));
}
