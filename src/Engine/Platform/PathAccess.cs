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

    /// <summary>
    /// Why no file can be made in the existing folder <paramref name="folder"/>, or null when one can: a file
    /// of a name no one uses is made and removed at once, which also finds what the access test cannot (a
    /// folder of /proc, a read-only mount, a full inode table). Where the system cannot be asked, null.
    /// </summary>
    public static string? WhyNoFileCanBeMade(string folder)
    {
        if (!Posix.Available)
        {
            return null;
        }
        var probe = Path.Combine(folder, $".tugtown-probe-{Environment.ProcessId}-{Environment.CurrentManagedThreadId}");
        var fd = Posix.Open(probe, Posix.OWrOnly | Posix.OCreat | Posix.OExcl | Posix.ONoFollow | Posix.OCloExec, 0x180);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            // a folder that takes no new names (as those of /proc) says the file is not there
            return errno == 17 ? null : errno == Posix.ENoEnt ? "no file can be made in it" : Posix.Describe(errno);
        }
        _ = Posix.Close(fd);
        _ = Posix.Unlink(probe);
        return null;
    }

    /// <summary>
    /// Where writing to <paramref name="path"/> would land, every link followed: a link at the path itself (one
    /// that leads nowhere too) is followed to its target, and the folders above are resolved as far as they
    /// exist. Gives the full path unchanged where links cannot be read.
    /// </summary>
    public static string Resolve(string path)
    {
        var full = Path.GetFullPath(path);
        for (var hops = 0; hops < 40 && FileProbe.IsLink(full); hops++)
        {
            string? target;
            try
            {
                target = new FileInfo(full).LinkTarget;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                break;
            }
            if (target is null)
            {
                break;
            }
            full = Path.GetFullPath(target, Path.GetDirectoryName(full) ?? "/");
        }
        if (!Posix.Available)
        {
            return full;
        }
        // the nearest folder above that exists, resolved, and the rest of the path after it
        var rest = new Stack<string>();
        var at = full;
        while (true)
        {
            if (Posix.RealPath(at) is { } real)
            {
                foreach (var part in rest)
                {
                    real = Path.Combine(real, part);
                }
                return real;
            }
            var up = Path.GetDirectoryName(at);
            if (up is null)
            {
                return full;
            }
            rest.Push(Path.GetFileName(at));
            at = up;
        }
    }

    /// <summary>True when the process runs as the superuser, whom file modes do not stop.</summary>
    public static bool IsSuperuser => Posix.Available && Posix.Geteuid() == 0;
}
