namespace Tugtown.Tests.EndToEnd.Package;

/// <summary>
/// A case that reads the Debian package with dpkg-deb, or (with <see cref="Installs"/>) installs it on this
/// machine with dpkg: skipped, with the reason, where dpkg is missing, where the tests do not run as root, or where
/// a tugtown package is installed already (the case would replace and then remove it).
/// </summary>
public sealed class DpkgFactAttribute : FactAttribute
{
    public DpkgFactAttribute(bool installs = false)
    {
        Installs = installs;
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/dpkg-deb"))
        {
            Skip = "dpkg-deb is missing: not a Debian-like machine";
        }
        else if (installs && !Environment.IsPrivilegedProcess)
        {
            Skip = "installing a package needs root (CI runs the tests as root)";
        }
        else if (installs && Tool.Run("dpkg-query", "-W", "-f=${Status}", "tugtown").Out.Contains("installed", StringComparison.Ordinal))
        {
            Skip = "a tugtown package is installed on this machine already: the case would replace and remove it";
        }
    }

    /// <summary>Whether the case installs the package.</summary>
    public bool Installs { get; }
}
