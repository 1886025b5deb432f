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
    public void The_unpacked_package_runs_60_headless_frames_without_dotnet_on_the_path()
    {
        using var data = new TempDir();
        using var empty = new TempDir();
        var report = data.File("r.json");
        // started from elsewhere: the launcher finds its own folder
        var psi = ChildProcess.Prepare([Path.Combine(_package.Root, "tugtown"), "--headless", "--frames", "60", "--data-dir", data.Path, "--report", report],
            workingDirectory: empty.Path);
        foreach (var key in psi.Environment.Keys.ToList())
        {
            if (key.StartsWith("DOTNET_", StringComparison.Ordinal) || key.StartsWith("MSBUILD", StringComparison.Ordinal) || key == "PATH")
            {
                psi.Environment.Remove(key);
            }
        }
        psi.Environment["PATH"] = empty.Path;
        psi.Environment["HOME"] = data.Path;

        ChildProcess.Run(psi, TimeSpan.FromMinutes(2)).Expect(0);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(60, doc.RootElement.GetProperty("frames").GetInt32());
    }

    [Fact]
    public void The_package_carries_its_own_runtime_and_only_this_platforms_native_libraries()
    {
        var lib = Path.Combine(_package.Root, "lib");
        using (var config = JsonDocument.Parse(File.ReadAllText(Path.Combine(lib, "tugtown.runtimeconfig.json"))))
        {
            Assert.True(config.RootElement.GetProperty("runtimeOptions").TryGetProperty("includedFrameworks", out _), "the runtime is not part of the package");
        }
        Assert.True(File.Exists(Path.Combine(lib, "libcoreclr.so")));
        Assert.True(File.Exists(Path.Combine(lib, "libraylib.so")), "the window library is missing");
        Assert.True(File.Exists(Path.Combine(lib, "libe_sqlite3.so")), "the save's library is missing");
        Assert.False(Directory.Exists(Path.Combine(lib, "runtimes")), "native libraries of other platforms are in the package");
        var natives = Directory.GetFiles(_package.Root, "*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".so", StringComparison.Ordinal) || f.EndsWith(".dll", StringComparison.Ordinal) || f.EndsWith(".dylib", StringComparison.Ordinal))
            .Where(IsNative)
            .ToList();
        Assert.NotEmpty(natives);
        Assert.All(natives, f => Assert.True(IsElfX64(f), $"{Path.GetRelativePath(_package.Root, f)} is not a linux-x64 library"));
        foreach (var f in new[] { "tugtown", "tugtown.desktop", "tugtown.png", "install-desktop.sh", "lib/assets/data/NPCData.json", "lib/assets/fonts" })
        {
            Assert.True(File.Exists(Path.Combine(_package.Root, f)) || Directory.Exists(Path.Combine(_package.Root, f)), $"the package lacks {f}");
        }
    }

    [Fact]
    public void The_menu_entry_installer_points_the_entry_at_the_unpacked_folder()
    {
        using var home = new TempDir();
        var psi = ChildProcess.Prepare(["sh", Path.Combine(_package.Root, "install-desktop.sh")], new Dictionary<string, string?> { ["XDG_DATA_HOME"] = home.Path });
        ChildProcess.Run(psi, TimeSpan.FromSeconds(60)).Expect(0);

        var entry = File.ReadAllLines(Path.Combine(home.Path, "applications", "tugtown.desktop"));
        Assert.Contains($"Exec=\"{Path.Combine(_package.Root, "tugtown")}\"", entry);
        Assert.Contains($"Icon={Path.Combine(home.Path, "icons", "hicolor", "256x256", "apps", "tugtown.png")}", entry);
        Assert.Contains("Type=Application", entry);
        Assert.True(File.Exists(Path.Combine(home.Path, "icons", "hicolor", "256x256", "apps", "tugtown.png")));
    }

    // managed assemblies are .dll files too: only one that the runtime cannot read is a native library
    private static bool IsNative(string path) => !path.EndsWith(".dll", StringComparison.Ordinal) || !IsManaged(path);

    private static bool IsManaged(string path)
    {
        try
        {
            System.Reflection.AssemblyName.GetAssemblyName(path);
            return true;
        }
        catch (BadImageFormatException)
        {
            return false;
        }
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
            // the build leaves no servers behind it (they would keep the pipes of this run open)
            using var p = ChildProcess.Start(ChildProcess.Prepare(["bash", Path.Combine(repo, "packaging", "package.sh"), outDir],
                new Dictionary<string, string?> { ["MSBUILDDISABLENODEREUSE"] = "1" }));
            if (!p.TryWaitForExit(TimeSpan.FromMinutes(10)) || p.Process.ExitCode != 0)
            {
                throw new InvalidOperationException($"packaging/package.sh failed: {p.Describe()}");
            }
            return Path.Combine(outDir, "tugtown-linux-x64.tar.gz");
        }
    }
}
