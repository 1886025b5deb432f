using System.Runtime.InteropServices;

namespace Tugtown.Engine;

/// <summary>Asks the system, without writing anything, whether a path can be written.</summary>
public static class PathAccess
{
    /// <summary>
    /// Why <paramref name="path"/> cannot be written (for a folder: why files cannot be made in it), or null
    /// when the system allows it. Where the system cannot be asked, null.
    /// </summary>
    public static string? WhyNotWritable(string path)
    {
        if (!Posix.Available)
        {
            return null;
        }
        var mode = Directory.Exists(path) ? Posix.WOk | Posix.XOk : Posix.WOk;
        return Posix.Access(path, mode) == 0 ? null : Posix.Describe(Marshal.GetLastPInvokeError());
    }

    /// <summary>True when the process runs as the superuser, whom file modes do not stop.</summary>
    public static bool IsSuperuser => Posix.Available && Posix.Geteuid() == 0;
}
