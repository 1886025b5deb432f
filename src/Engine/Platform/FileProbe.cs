using System.Runtime.InteropServices;

namespace Tugtown.Engine;

/// <summary>
/// Learns what a path names (a regular file, a folder, a pipe, a device, ...) without opening it: opening a
/// named pipe for reading waits until something writes to it, and a device such as /dev/zero never ends, so
/// the kind must be known before the first open. On Linux this asks the kernel (statx, following links);
/// elsewhere it can tell folders and missing paths from files only.
/// </summary>
public static class FileProbe
{
    // whether this C library has statx, learned once for the process (an older one lacks it)
    private static readonly bool _statx = Posix.Available && HasStatx();

    /// <summary>The kind of what <paramref name="path"/> names (a link counts as what it points to).</summary>
    public static FileKind Kind(string path)
    {
        if (_statx)
        {
            return KindFromKernel(path);
        }
        if (Directory.Exists(path))
        {
            return FileKind.Directory;
        }
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    /// <summary>Words for a kind in a message ("a named pipe").</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "nothing",
        FileKind.Regular => "a regular file",
        FileKind.Directory => "a folder",
        FileKind.Pipe => "a named pipe",
        FileKind.Socket => "a socket",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        FileKind.LinkLoop => "a link that leads round in a loop",
        _ => "something the game cannot look at",
    };

    /// <summary>True when <paramref name="path"/> itself is a symbolic link (one that leads nowhere too).</summary>
    public static bool IsLink(string path)
    {
        if (_statx)
        {
            return Posix.Statx(Posix.AtFdCwd, path, Posix.AtSymlinkNoFollow, Posix.StatxType, out var st) == 0 && (st.Mode & 0xF000) == 0xA000;
        }
        try
        {
            return new FileInfo(path).LinkTarget is not null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool HasStatx()
    {
        try
        {
            _ = Posix.Statx(Posix.AtFdCwd, "/", 0, Posix.StatxType, out _);
            return true;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // fall back to what .NET can tell
            return false;
        }
    }

    private static FileKind KindFromKernel(string path)
    {
        if (Posix.Statx(Posix.AtFdCwd, path, 0, Posix.StatxType | Posix.StatxSize, out var st) != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            return errno is Posix.ENoEnt or Posix.ENotDir or Posix.ENameTooLong ? FileKind.Missing
                : errno == Posix.ELoop ? FileKind.LinkLoop
                : FileKind.Other;
        }
        return (st.Mode & 0xF000) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0x1000 => FileKind.Pipe,
            0xC000 => FileKind.Socket,
            0x2000 => FileKind.CharacterDevice,
            0x6000 => FileKind.BlockDevice,
            _ => FileKind.Other,
        };
    }
}
