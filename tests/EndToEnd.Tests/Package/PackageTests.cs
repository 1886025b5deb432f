using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using System.Text.Json;

namespace Tugtown.Tests.EndToEnd.Package;

/// <summary>
/// The player's package: the tarball that <c>packaging/package.sh</c> makes, unpacked into an empty folder and
/// started from there by its launcher, with no .NET on the PATH. CI makes the tarball once before the tests and
/// names it in <c>TUGTOWN_PACKAGE</c>; without it the fixture makes one itself.
/// </summary>
public sealed class PackageTests : IClassFixture<PackageTests.Unpacked>
{
    private readonly Unpacked _package;

    public PackageTests(Unpacked package) => _package = package;

    [Fact]
    public async Task The_unpacked_package_runs_60_headless_frames_without_dotnet_on_the_path()
    {
        using var data = new TempDir();
        using var empty = new TempDir();
        var report = data.File("r.json");
        var psi = new ProcessStartInfo(Path.Combine(_package.Root, "tugtown"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            // started from elsewhere: the launcher finds its own folder
            WorkingDirectory = empty.Path,
        };
        foreach (var a in new[] { "--headless", "--frames", "60", "--data-dir", data.Path, "--report", report })
        {
            psi.ArgumentList.Add(a);
        }
        foreach (var key in psi.Environment.Keys.ToList())
        {
            if (key.StartsWith("DOTNET_", StringComparison.Ordinal) || key.StartsWith("MSBUILD", StringComparison.Ordinal) || key == "PATH")
            {
                psi.Environment.Remove(key);
            }
        }
        psi.Environment["PATH"] = empty.Path;
        psi.Environment["HOME"] = data.Path;

        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(TimeSpan.FromMinutes(2)), "the packaged game did not finish 60 frames in 2 minutes");

        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {await stderr}{await stdout}");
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
        var files = Directory.GetFiles(_package.Root, "*", SearchOption.AllDirectories);
        Assert.DoesNotContain(files, f => f.EndsWith(".dll", StringComparison.Ordinal) || f.EndsWith(".pdb", StringComparison.Ordinal) || f.EndsWith(".dbg", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(lib, "libraylib.so")), "the window library is missing");
        Assert.True(File.Exists(Path.Combine(lib, "libe_sqlite3.so")), "the save's library is missing");
        Assert.False(Directory.Exists(Path.Combine(lib, "runtimes")), "native libraries of other platforms are in the package");
        var natives = files.Where(f => f.EndsWith(".so", StringComparison.Ordinal) || f.EndsWith(".dylib", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(natives);
        Assert.All(natives, f => Assert.True(IsElfX64(f), $"{Path.GetRelativePath(_package.Root, f)} is not a linux-x64 library"));
        foreach (var f in new[] { "tugtown", "tugtown.desktop", "tugtown.png", "install-desktop.sh", "lib/assets/data/NPCData.json", "lib/assets/fonts" })
        {
            Assert.True(File.Exists(Path.Combine(_package.Root, f)) || Directory.Exists(Path.Combine(_package.Root, f)), $"the package lacks {f}");
        }
    }

    [Fact]
    public async Task The_menu_entry_installer_points_the_entry_at_the_unpacked_folder()
    {
        using var home = new TempDir();
        var psi = new ProcessStartInfo("sh") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(_package.Root, "install-desktop.sh"));
        psi.Environment["XDG_DATA_HOME"] = home.Path;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.True(p.ExitCode == 0, await err);

        var entry = File.ReadAllLines(Path.Combine(home.Path, "applications", "tugtown.desktop"));
        Assert.Contains($"Exec=\"{Path.Combine(_package.Root, "tugtown")}\"", entry);
        Assert.Contains($"Icon={Path.Combine(home.Path, "icons", "hicolor", "256x256", "apps", "tugtown.png")}", entry);
        Assert.Contains("Type=Application", entry);
        Assert.True(File.Exists(Path.Combine(home.Path, "icons", "hicolor", "256x256", "apps", "tugtown.png")));
    }

    private static bool IsElfX64(string path)
    {
        var h = ReadHead(path, 20);
        // ELF magic, 64-bit class, little-endian, machine 0x3E (x86-64)
        return h.Length == 20 && h[0] == 0x7f && h[1] == (byte)'E' && h[2] == (byte)'L' && h[3] == (byte)'F' && h[4] == 2 && h[5] == 1 && h[18] == 0x3e && h[19] == 0;
    }

    private static byte[] ReadHead(string path, int n)
    {
        using var f = File.OpenRead(path);
        var buf = new byte[n];
        var read = f.ReadAtLeast(buf, n, throwOnEndOfStream: false);
        return buf[..read];
    }

    /// <summary>The tarball unpacked once into an empty folder for all the cases.</summary>
    public sealed class Unpacked : IDisposable
    {
        private readonly string _folder = Directory.CreateTempSubdirectory("tugtown-package-").FullName;

        public Unpacked()
        {
            var tarball = Environment.GetEnvironmentVariable("TUGTOWN_PACKAGE");
            if (string.IsNullOrEmpty(tarball))
            {
                tarball = Make(Path.Combine(_folder, "made"));
            }
            var into = Path.Combine(_folder, "unpacked");
            Directory.CreateDirectory(into);
            using (var file = File.OpenRead(tarball))
            using (var gz = new GZipStream(file, CompressionMode.Decompress))
            {
                TarFile.ExtractToDirectory(gz, into, overwriteFiles: false);
            }
            Root = Path.Combine(into, "tugtown");
        }

        /// <summary>The package's top folder (the launcher, the menu entry, lib/).</summary>
        public string Root { get; }

        public void Dispose()
        {
            try
            {
                Directory.Delete(_folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }

        private static string Make(string outDir)
        {
            var repo = AppContext.BaseDirectory;
            while (!File.Exists(Path.Combine(repo, "Tugtown.sln")))
            {
                repo = Path.GetDirectoryName(repo) ?? throw new InvalidOperationException("the repository holding Tugtown.sln was not found above the test's folder");
            }
            var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(Path.Combine(repo, "packaging", "package.sh"));
            psi.ArgumentList.Add(outDir);
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(TimeSpan.FromMinutes(10)) || p.ExitCode != 0)
            {
                throw new InvalidOperationException($"packaging/package.sh failed: {stderr.Result}{stdout.Result}");
            }
            return Path.Combine(outDir, "tugtown-linux-x64.tar.gz");
        }
    }
}
