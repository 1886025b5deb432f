using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Tugtown.Engine;

/// <summary>
/// An exclusive lock on a data folder: one game (or one writing command) per folder. The lock is an advisory
/// lock on the file <see cref="FileName"/> in the folder (on Windows the file held open for writing by one
/// process, <see cref="ShareModeLock"/>), held for as long as this object (in practice the process) lives, and
/// freed by the system when the process dies, however it dies. The file holds the
/// holder's process id so that a second game can say who has the folder.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file's name, next to the preference store.</summary>
    public const string FileName = "tugtown.lock";

    private int _fd = -1;
    private FileStream? _fallback;

    private DataFolderLock(string folder) => Folder = folder;

    /// <summary>The locked folder.</summary>
    public string Folder { get; }

    /// <summary>
    /// Takes the lock of <paramref name="folder"/> (which must exist). Throws <see cref="SaveInUseException"/>
    /// when another process holds it, and <see cref="IOException"/> when the lock file cannot be made.
    /// </summary>
    public static DataFolderLock Take(string folder)
    {
        var path = Path.Combine(folder, FileName);
        var held = new DataFolderLock(folder);
        if (!Posix.Available)
        {
            held._fallback = ShareModeLock.Take(path, out var other) ?? throw InUse(folder, other);
            return held;
        }
        // never through a link: a linked lock file would truncate and overwrite whatever it points to
        var fd = Posix.Open(path, Posix.ORdWr | Posix.OCreat | Posix.OCloExec | Posix.ONoFollow, 0x1A4);
        var writable = fd >= 0;
        var errno = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
        if (fd < 0 && errno != Posix.ELoop && File.Exists(path))
        {
            // a lock file of another user (say from a run as root) still locks; it just cannot take our id
            fd = Posix.Open(path, Posix.ORdOnly | Posix.OCloExec | Posix.ONoFollow, 0);
            errno = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
        }
        if (fd < 0)
        {
            throw new IOException(errno == Posix.ELoop
                ? $"{path} is a link; the game does not write through links"
                : $"{path} cannot be made: {Posix.Describe(errno)}");
        }
        if (Posix.Flock(fd, Posix.LockEx | Posix.LockNb) != 0)
        {
            errno = Marshal.GetLastPInvokeError();
            var holder = errno == Posix.EWouldBlock ? ReadHolder(fd) : null;
            _ = Posix.Close(fd);
            if (errno == Posix.EWouldBlock)
            {
                throw InUse(folder, holder);
            }
            throw new IOException($"{path} cannot be locked: {Posix.Describe(errno)}");
        }
        held._fd = fd;
        // the id of the holder, for the next one who tries; a file that cannot take it still locks
        var id = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
        if (writable && Posix.Ftruncate(fd, 0) == 0)
        {
            _ = Posix.WriteAll(fd, id);
        }
        return held;
    }

    private static SaveInUseException InUse(string folder, int? holder) => new(
        holder is { } pid
            ? $"the save in {folder} is in use by another tugtown (process {pid}); close that one first"
            : $"the save in {folder} is in use by another tugtown; close that one first",
        folder, holder);

    private static int? ReadHolder(int fd)
    {
        Span<byte> text = stackalloc byte[32];
        var n = Posix.ReadFromStart(fd, text);
        if (n <= 0)
        {
            return null;
        }
        return int.TryParse(Encoding.ASCII.GetString(text[..n]).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var pid) && pid > 0 ? pid : null;
    }

    /// <summary>Frees the lock (the file stays: removing it could let two holders lock two different files).</summary>
    public void Dispose()
    {
        if (_fd >= 0)
        {
            _ = Posix.Close(_fd);
            _fd = -1;
        }
        _fallback?.Dispose();
        _fallback = null;
    }
}
