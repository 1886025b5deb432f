using System.IO.Compression;
using Tugtown.Tests.EndToEnd.Package;

namespace Tugtown.Tests.EndToEnd.Windows;

/// <summary>
/// The Windows zip that <c>packaging/package.sh</c> makes, unpacked once for the test process into an empty folder.
/// CI makes the packages before the tests and names the Windows one in <c>TUGTOWN_WINDOWS_PACKAGE</c> (the zip is
/// also found beside the tarball of <c>TUGTOWN_PACKAGE</c>); without either, the script is run here.
/// </summary>
internal static class WindowsZip
{
    private static readonly Lazy<(string Zip, string Root)> _unpacked = new(Unpack, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The zip file.</summary>
    public static string Zip => _unpacked.Value.Zip;

    /// <summary>The folder the zip unpacks to (tugtown.exe, the assets, the README).</summary>
    public static string Root => _unpacked.Value.Root;

    /// <summary>The game's executable.</summary>
    public static string Exe => Path.Combine(Root, Repo.PackageName + ".exe");

    private static (string, string) Unpack()
    {
        var zip = Environment.GetEnvironmentVariable("TUGTOWN_WINDOWS_PACKAGE");
        var folder = Directory.CreateTempSubdirectory("tugtown-winzip-").FullName;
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
        if (string.IsNullOrEmpty(zip) && Environment.GetEnvironmentVariable("TUGTOWN_PACKAGE") is { Length: > 0 } tarball)
        {
            zip = Path.Combine(Path.GetDirectoryName(tarball)!, $"{Repo.PackageName}-win-x64.zip");
        }
        if (string.IsNullOrEmpty(zip) || !File.Exists(zip))
        {
            zip = Package.PackagesMade.Ending(".zip");
        }
        var into = Path.Combine(folder, "unpacked");
        ZipFile.ExtractToDirectory(zip, into);
        return (zip, Path.Combine(into, Repo.PackageName));
    }
}
