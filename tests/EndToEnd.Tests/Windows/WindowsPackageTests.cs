/*
 * Inspects the unpacked Windows zip purely by reading its files, so no Windows machine is needed
 * and the game is never started. WindowsZip unpacks the package on first use, and the tests then
 * share that one folder, so they must leave it unchanged. File names, the runtime config and line
 * ends are checked directly, while PeImage supplies the machine, subsystem, icons and version
 * strings from the executables.
 */
using System.Reflection.PortableExecutable;
using System.Text.Json;
using Tugtown.Tests.EndToEnd.Package;

namespace Tugtown.Tests.EndToEnd.Windows;

/// <summary>
/// The Windows zip as a player unpacks it: one folder with the self-contained game, Windows' own native libraries
/// and nothing built for Linux, and a tugtown.exe that Windows starts without a console window, showing the game's
/// icon and naming the game and its version.
/// </summary>
public sealed class WindowsPackageTests
{
    [Fact]
    public void The_zip_holds_one_folder_with_the_game_its_own_runtime_the_assets_and_the_players_texts()
    {
        var root = WindowsZip.Root;
        // The parent of the root is the folder the zip was extracted into, so a stray file or
        // second folder at the top of the zip fails here.
        Assert.Equal([Repo.PackageName], Directory.GetFileSystemEntries(Path.GetDirectoryName(root)!).Select(Path.GetFileName));
        using (var config = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "tugtown.runtimeconfig.json"))))
        {
            // The .NET SDK writes includedFrameworks for a self-contained program; one that relies
            // on an installed runtime names its framework under another key.
            Assert.True(config.RootElement.GetProperty("runtimeOptions").TryGetProperty("includedFrameworks", out _), "the runtime is not part of the package");
        }
        foreach (var f in new[] { "tugtown.exe", "coreclr.dll", "raylib.dll", "e_sqlite3.dll", "LICENSE.txt", "README.txt", "CHANGELOG.md", "assets/data/NPCData.json", "assets/fonts/DejaVuSans.ttf", "assets/fonts/LICENSE-DejaVu.txt", "assets/icons/tugtown-256.png" })
        {
            Assert.True(File.Exists(Path.Combine(root, f)), $"the zip lacks {f}");
        }
        // what a Windows player opens in Notepad has Windows line ends
        foreach (var text in new[] { "README.txt", "LICENSE.txt" })
        {
            var bytes = File.ReadAllBytes(Path.Combine(root, text));
            var lineEnds = bytes.Count(b => b == '\n');
            // Counts each LF that opens the file or has no CR before it: "a\r\nb\n" gives one, for
            // its last line end. Requiring more than three line ends keeps an empty or truncated
            // text from passing.
            Assert.True(lineEnds > 3 && bytes.Where((b, i) => b == '\n' && (i == 0 || bytes[i - 1] != '\r')).Count() == 0, $"{text} has lines that end without CR LF");
        }
    }

    [Fact]
    public void Every_native_library_in_the_zip_is_for_64_bit_Windows_and_nothing_is_built_for_Linux()
    {
        var files = Directory.GetFiles(WindowsZip.Root, "*", SearchOption.AllDirectories);
        // Judged by the first bytes of every file, so a Linux binary is found whatever its name or
        // extension.
        var elf = files.Where(IsElf).Select(f => Path.GetRelativePath(WindowsZip.Root, f)).ToList();
        Assert.True(elf.Count == 0, "built for Linux: " + string.Join(", ", elf));
        Assert.False(Directory.Exists(Path.Combine(WindowsZip.Root, "runtimes")), "native libraries of other platforms are in the zip");
        // Managed assemblies are left out because their header may name another machine though
        // they run on 64-bit Windows. A file that is no PE image at all gives null, stays in the
        // list and fails the machine check below.
        var natives = files.Where(f => f.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".exe", StringComparison.OrdinalIgnoreCase))
            .Select(f => (File: f, Image: PeImage.TryRead(f)))
            .Where(x => x.Image is not { IsManaged: true })
            .ToList();
        // These two names prove that the filter kept the native libraries; the check on all of
        // them would also pass on an empty list.
        Assert.Contains(natives, n => Path.GetFileName(n.File) == "raylib.dll");
        Assert.Contains(natives, n => Path.GetFileName(n.File) == "e_sqlite3.dll");
        Assert.All(natives, n => Assert.True(n.Image?.Machine == Machine.Amd64, $"{Path.GetRelativePath(WindowsZip.Root, n.File)} is not a 64-bit Windows library"));
    }

    [Fact]
    public void Tugtown_exe_is_a_windowed_program_with_the_games_icon_and_version()
    {
        var exe = PeImage.TryRead(WindowsZip.Exe)!;
        Assert.Equal(Machine.Amd64, exe.Machine);
        // the graphical subsystem: Windows opens no console window for a double-click
        Assert.Equal(Subsystem.WindowsGui, exe.Subsystem);

        var icons = exe.Icons();
        // Compares the order as well as the sizes, which the use of the last icon below relies on.
        // The 256 is stored as 0 in the icon group and translated by PeImage.
        Assert.Equal([16, 24, 32, 48, 64, 128, 256], icons.Select(i => i.Width));
        Assert.All(icons, i => Assert.True(i.Width == i.Height && i.Bits == 32, $"the {i.Width} px icon is {i.Width}x{i.Height} at {i.Bits} bits"));
        // the large icon is the drawing's render, as the window shows it (assets/icons, from packaging/icons/render.sh)
        Assert.Equal(File.ReadAllBytes(Path.Combine(Repo.Root, "assets", "icons", "tugtown-256.png")), icons[^1].Image);

        var version = exe.VersionStrings();
        // A missing string comes back as null and fails as a comparison instead of throwing for
        // the key.
        Assert.Equal("Tugtown", version.GetValueOrDefault("ProductName"));
        Assert.Equal(Repo.Version, version.GetValueOrDefault("ProductVersion"));
        Assert.StartsWith(Repo.Version, version.GetValueOrDefault("FileVersion"), StringComparison.Ordinal);
        Assert.Contains("Tugtown authors", version.GetValueOrDefault("LegalCopyright"), StringComparison.Ordinal);
    }

    private static bool IsElf(string path)
    {
        using var f = File.OpenRead(path);
        Span<byte> head = stackalloc byte[4];
        // A file shorter than four bytes yields a smaller count and is simply not ELF.
        return f.Read(head) == 4 && head[0] == 0x7f && head[1] == 'E' && head[2] == 'L' && head[3] == 'F';
    }
}
