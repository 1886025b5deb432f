/*
 * Tests the players' tarball as it stands after unpacking: its start, native code, menu entry,
 * icons and AppStream file. The cases share one Unpacked fixture, which xunit builds before the
 * first case and disposes after the last, so they must leave its folder unchanged and write into a
 * TempDir of their own. The fixture's constructor finds or makes the tarball, extracts it and sets
 * Root and Deb, from which the cases build their paths. The Debian cases in the same partial class
 * also use Listing, IconSizes and MetainfoName.
 */
using System.Formats.Tar;
using System.IO.Compression;
using System.Text.Json;
using System.Xml.Linq;

namespace Tugtown.Tests.EndToEnd.Package;

/// <summary>
/// The player's packages that <c>packaging/package.sh</c> makes: the tarball, unpacked into an empty folder and
/// started from there by its launcher with no .NET on the PATH, and the Debian package beside it. CI makes them
/// once before the tests and names the tarball in <c>TUGTOWN_PACKAGE</c>; without it the fixture makes them itself.
/// </summary>
public sealed partial class PackageTests : IClassFixture<PackageTests.Unpacked>
{
    private static readonly int[] IconSizes = [16, 24, 32, 48, 64, 128, 256];

    private const string MetainfoName = "town.tugtown.game.metainfo.xml";

    private readonly Unpacked _package;

    public PackageTests(Unpacked package) => _package = package;

    [Fact]
    public void The_unpacked_package_runs_60_headless_frames_without_dotnet_on_the_path()
    {
        using var data = new TempDir();
        using var empty = new TempDir();
        var report = data.File("r.json");
        // started from elsewhere: the launcher finds its own folder
        var psi = ChildProcess.Prepare([Path.Combine(_package.Root, "tugtown"), "--headless", "--frames", "60", "--data-dir", data.Path, "--report", report],
            workingDirectory: empty.Path);
        // Inherited DOTNET_ and MSBUILD settings could point the game at the runtime the tests
        // use. The keys are copied first, so removing entries does not disturb the loop.
        foreach (var key in psi.Environment.Keys.ToList())
        {
            if (key.StartsWith("DOTNET_", StringComparison.Ordinal) || key.StartsWith("MSBUILD", StringComparison.Ordinal) || key == "PATH")
            {
                psi.Environment.Remove(key);
            }
        }
        // With an empty folder as the PATH, a launcher that calls dotnet, or another tool by bare
        // name, fails here.
        psi.Environment["PATH"] = empty.Path;
        psi.Environment["HOME"] = data.Path;

        ChildProcess.Run(psi, TimeSpan.FromMinutes(2)).Expect(0);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(60, doc.RootElement.GetProperty("frames").GetInt32());
    }

    [Fact]
    public void The_package_is_one_native_executable_with_only_this_platforms_native_libraries()
    {
        var lib = Path.Combine(_package.Root, "lib");
        Assert.True(IsElfX64(Path.Combine(lib, "tugtown")), "lib/tugtown is not a linux-x64 executable");
        // compiled ahead of time: no runtime, no assemblies, no runtime configuration beside it
        Assert.False(File.Exists(Path.Combine(lib, "tugtown.runtimeconfig.json")), "the package carries a runtime configuration: it is not the native build");
        Assert.False(File.Exists(Path.Combine(lib, "libcoreclr.so")), "the package carries the JIT runtime");
        // Searches the whole package, not just lib, so a stray assembly or symbol file in another
        // folder fails too.
        var files = Directory.GetFiles(_package.Root, "*", SearchOption.AllDirectories);
        Assert.DoesNotContain(files, f => f.EndsWith(".dll", StringComparison.Ordinal) || f.EndsWith(".pdb", StringComparison.Ordinal) || f.EndsWith(".dbg", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(lib, "libraylib.so")), "the window library is missing");
        Assert.True(File.Exists(Path.Combine(lib, "libe_sqlite3.so")), "the save's library is missing");
        Assert.False(Directory.Exists(Path.Combine(lib, "runtimes")), "native libraries of other platforms are in the package");
        // The .dylib files are gathered as well, so that a macOS library fails the ELF check below
        // rather than going unnoticed.
        var natives = files.Where(f => f.EndsWith(".so", StringComparison.Ordinal) || f.EndsWith(".dylib", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(natives);
        Assert.All(natives, f => Assert.True(IsElfX64(f), $"{Path.GetRelativePath(_package.Root, f)} is not a linux-x64 library"));
        foreach (var f in new[] { "tugtown", "tugtown.desktop", "install-desktop.sh", "uninstall-desktop.sh", "LICENSE", "CHANGELOG.md", MetainfoName, "lib/assets/data/NPCData.json", "lib/assets/fonts" })
        {
            // The list mixes files and folders (lib/assets/fonts is a folder), so either kind will
            // do.
            Assert.True(File.Exists(Path.Combine(_package.Root, f)) || Directory.Exists(Path.Combine(_package.Root, f)), $"the package lacks {f}");
        }
    }

    [Fact]
    public void The_packaged_native_code_needs_no_glibc_newer_than_the_readme_requires()
    {
        var floor = Repo.DocumentedGlibcFloor();
        var lib = Path.Combine(_package.Root, "lib");
        // The executable has no .so ending, so the pattern misses it and it is added by hand.
        var needs = Directory.GetFiles(lib, "*.so").Append(Path.Combine(lib, "tugtown"))
            .Select(f => (File: Path.GetFileName(f), Glibc: ElfVersions.NewestGlibc(f)))
            .ToList();
        // the game's own executable needs some glibc: finding none means the reading went wrong, not that all is well
        Assert.Contains(needs, n => n.File == "tugtown" && n.Glibc is not null);
        // A null version is never greater than the floor, so files that need no glibc drop out.
        // Versions compare number by number: 2.4 is older than 2.35, which a text comparison would
        // turn round.
        var over = needs.Where(n => n.Glibc > floor).Select(n => $"{n.File} needs GLIBC_{n.Glibc}").ToList();
        Assert.True(over.Count == 0, $"README.md says glibc {floor} or newer, but {string.Join(", ", over)}");
    }

    [Fact]
    public void The_menu_entry_installs_every_icon_size_on_a_fresh_home_and_uninstalling_takes_away_exactly_that()
    {
        using var home = new TempDir();
        // what was there before stays: another program's entry in a folder the installer finds made
        var other = Path.Combine(home.Path, ".local", "share", "applications", "other.desktop");
        Directory.CreateDirectory(Path.GetDirectoryName(other)!);
        File.WriteAllText(other, "[Desktop Entry]\n");
        // Taken after the other program's entry is written, so the final comparison demands that
        // this entry survives and that nothing else stays, empty folders included.
        var before = Listing(home.Path);

        RunScript("install-desktop.sh", home.Path);
        var data = Path.Combine(home.Path, ".local", "share");
        var entry = File.ReadAllLines(Path.Combine(data, "applications", "tugtown.desktop"));
        // The entry must name this unpacked copy by its absolute path, since a menu does not start
        // it from the package's folder; the quotes keep a path with spaces in one piece.
        Assert.Contains($"Exec=\"{Path.Combine(_package.Root, "tugtown")}\"", entry);
        Assert.Contains("Icon=tugtown", entry);
        Assert.Contains("StartupWMClass=tugtown", entry);
        Assert.Contains("Type=Application", entry);
        foreach (var size in IconSizes)
        {
            var icon = Path.Combine(data, "icons", "hicolor", $"{size}x{size}", "apps", "tugtown.png");
            Assert.True(File.Exists(icon), $"no {size}x{size} icon installed");
            Assert.Equal((size, size), PngSize.Of(icon));
        }
        Assert.True(File.Exists(Path.Combine(data, "icons", "hicolor", "scalable", "apps", "tugtown.svg")));
        // a second install over the first is the same install
        RunScript("install-desktop.sh", home.Path);

        // One uninstall follows two installs. The second install finds the folders the first one
        // made, and those must still be taken away as the installer's own.
        RunScript("uninstall-desktop.sh", home.Path);
        Assert.Equal(before, Listing(home.Path));
    }

    [Fact]
    public void The_packaged_icons_are_the_drawing_rendered_at_every_menu_size()
    {
        var hicolor = Path.Combine(_package.Root, "icons", "hicolor");
        // The folder names must match exactly, so an extra size fails as well as a missing one.
        Assert.Equal(
            IconSizes.Select(s => $"{s}x{s}").Append("scalable").Order(StringComparer.Ordinal),
            Directory.GetDirectories(hicolor).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        foreach (var size in IconSizes)
        {
            Assert.Equal((size, size), PngSize.Of(Path.Combine(hicolor, $"{size}x{size}", "apps", "tugtown.png")));
        }
        // The scalable icon must be the repository's drawing byte for byte; the rendered sizes
        // above are checked only by their dimensions.
        Assert.Equal(
            File.ReadAllBytes(Path.Combine(Repo.Root, "packaging", "icons", "tugtown.svg")),
            File.ReadAllBytes(Path.Combine(hicolor, "scalable", "apps", "tugtown.svg")));
    }

    [Fact]
    public void The_appstream_file_lists_the_changelogs_releases_and_passes_appstreamcli_where_it_is_installed()
    {
        var path = Path.Combine(_package.Root, MetainfoName);
        var component = XDocument.Load(path).Root!;
        Assert.Equal("town.tugtown.game", component.Element("id")?.Value);
        Assert.Equal("tugtown.desktop", component.Element("launchable")?.Value);
        Assert.NotEmpty(component.Element("screenshots")!.Elements("screenshot"));
        var releases = component.Element("releases")!.Elements("release")
            .Select(r => ((string)r.Attribute("version")!, (string)r.Attribute("date")!))
            .ToList();
        // Compared in order as pairs of version and date, so a release that is missing, misdated
        // or out of place in either list fails.
        Assert.Equal(Repo.Releases(), releases);
        Assert.Contains(releases, r => r.Item1 == Repo.Version);

        // Debian's appstream package brings the validator; .ci/run installs it
        if (FindOnPath("appstreamcli") is { } validator)
        {
            // --no-net keeps the validator from fetching the addresses in the file, so the result
            // does not depend on the network. Where the tool is not on the PATH, the checks above
            // decide alone.
            var (exit, output, err) = Tool.Run(validator, "validate", "--no-net", "--explain", path);
            Assert.True(exit == 0, $"appstreamcli validate: exit {exit}\n{err}{output}");
        }
    }

    /// <summary>
    /// HOME sends the script into the case's temporary folder. XDG_DATA_HOME is blanked because an
    /// inherited value would lead to the tester's real data folder; blank counts as unset, which
    /// leaves .local/share under HOME. Starting it through sh needs no execute permission on the
    /// script.
    /// </summary>
    private void RunScript(string script, string home)
    {
        var (exit, output, err) = Tool.Run("sh", TimeSpan.FromSeconds(30), new Dictionary<string, string> { ["HOME"] = home, ["XDG_DATA_HOME"] = "" }, Path.Combine(_package.Root, script));
        Assert.True(exit == 0, $"{script}: exit {exit}: {err}{output}");
    }

    /// <summary>
    /// Lists files and folders at every depth, relative to the root, so trees in different places
    /// can be compared. The file system promises no order, hence the sort.
    /// </summary>
    private static List<string> Listing(string root) =>
        Directory.EnumerateFileSystemEntries(root, "*", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(root, p))
            .Order(StringComparer.Ordinal)
            .ToList();

    /// <summary>
    /// The first folder on the PATH that holds the file wins, as in a shell; null means that none
    /// does.
    /// </summary>
    private static string? FindOnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, tool))
            .FirstOrDefault(File.Exists);

    private static bool IsElfX64(string path)
    {
        // Twenty bytes reach just past the two-byte machine field at offset 18. The length is
        // tested first below, so a shorter file gives false instead of an index error.
        var h = ReadHead(path, 20);
        // ELF magic, 64-bit class, little-endian, machine 0x3E (x86-64)
        return h.Length == 20 && h[0] == 0x7f && h[1] == (byte)'E' && h[2] == (byte)'L' && h[3] == (byte)'F' && h[4] == 2 && h[5] == 1 && h[18] == 0x3e && h[19] == 0;
    }

    private static byte[] ReadHead(string path, int n)
    {
        using var f = File.OpenRead(path);
        var buf = new byte[n];
        // A single Read may return less than asked, so this reads on until n bytes are there or
        // the file ends; a 5-byte file gives a 5-byte array.
        var read = f.ReadAtLeast(buf, n, throwOnEndOfStream: false);
        return buf[..read];
    }

    /// <summary>The tarball unpacked once into an empty folder for all the cases, and the Debian package beside it.</summary>
    public sealed class Unpacked : IDisposable
    {
        private readonly string _folder = Directory.CreateTempSubdirectory("tugtown-package-").FullName;

        /// <summary>
        /// Runs once for the class, so an exception here fails all of its cases. Deb is only a path
        /// at this point; the Debian cases are the first to open it.
        /// </summary>
        public Unpacked()
        {
            var tarball = Environment.GetEnvironmentVariable("TUGTOWN_PACKAGE");
            if (string.IsNullOrEmpty(tarball))
            {
                // The first use of Files in this process runs package.sh, which can take minutes;
                // the tarball is the last name it prints.
                tarball = PackagesMade.Files[^1];
            }
            // package.sh writes the Debian package beside the tarball
            Deb = Path.Combine(Path.GetDirectoryName(tarball)!, $"{Repo.PackageName}_{Repo.Version}_amd64.deb");
            var into = Path.Combine(_folder, "unpacked");
            Directory.CreateDirectory(into);
            using (var file = File.OpenRead(tarball))
            using (var gz = new GZipStream(file, CompressionMode.Decompress))
            {
                // Unpacks while decompressing, with no .tar file on disk. The Unix modes in the
                // archive are applied, which keeps the launcher executable. An entry that would
                // overwrite a file throws.
                TarFile.ExtractToDirectory(gz, into, overwriteFiles: false);
            }
            Root = Path.Combine(into, Repo.PackageName);
        }

        /// <summary>The package's top folder (the launcher, the menu entry, lib/).</summary>
        public string Root { get; }

        /// <summary>The Debian package made with the tarball.</summary>
        public string Deb { get; }

        public void Dispose()
        {
            try
            {
                // Clean-up is best effort: an IOException leaves the folder behind rather than
                // failing cases that have passed.
                Directory.Delete(_folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
