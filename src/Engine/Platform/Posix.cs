using System.Runtime.InteropServices;

namespace Tugtown.Engine;

/// <summary>
/// The few C library calls that .NET does not offer: files opened for appending (O_APPEND, which .NET's
/// FileMode.Append does not set), advisory locks held for the life of a descriptor, and the access test.
/// Linux values; <see cref="Available"/> says whether they apply.
/// </summary>
internal static unsafe partial class Posix
{
    public const int ORdOnly = 0x0;
    public const int OWrOnly = 0x1;
    public const int ORdWr = 0x2;
    public const int OCreat = 0x40;
    public const int OAppend = 0x400;
    public const int OCloExec = 0x80000;
    public const int ONoFollow = 0x20000;
    public const int OExcl = 0x80;
    public const int OTrunc = 0x200;
    public const int LockEx = 2;
    public const int LockNb = 4;
    public const int WOk = 2;
    public const int XOk = 1;
    public const int EIntr = 4;
    public const int EWouldBlock = 11;

    /// <summary>True where these calls and values are the system's (Linux).</summary>
    public static bool Available => OperatingSystem.IsLinux();

    /// <summary>The error text of an errno value.</summary>
    public static string Describe(int errno) => Marshal.GetPInvokeErrorMessage(errno);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    public static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    public static partial int Flock(int fd, int operation);

    [LibraryImport("libc", EntryPoint = "ftruncate", SetLastError = true)]
    public static partial int Ftruncate(int fd, long length);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    public static partial nint Write(int fd, byte* buffer, nint count);

    [LibraryImport("libc", EntryPoint = "pread", SetLastError = true)]
    public static partial nint Pread(int fd, byte* buffer, nint count, long offset);

    [LibraryImport("libc", EntryPoint = "unlink", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int Unlink(string path);

    [LibraryImport("libc", EntryPoint = "access", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int Access(string path, int mode);

    [LibraryImport("libc", EntryPoint = "realpath", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint Realpath(string path, nint resolved);

    [LibraryImport("libc", EntryPoint = "free")]
    private static partial void Free(nint block);

    /// <summary>The path with every link and ".." resolved (it must exist), or null.</summary>
    public static string? RealPath(string path)
    {
        var p = Realpath(path, 0);
        if (p == 0)
        {
            return null;
        }
        try
        {
            return Marshal.PtrToStringUTF8(p);
        }
        finally
        {
            Free(p);
        }
    }

    [LibraryImport("libc", EntryPoint = "geteuid")]
    public static partial uint Geteuid();

    public const int AtFdCwd = -100;
    public const uint StatxType = 0x0001;
    public const uint StatxSize = 0x0200;
    public const int ENoEnt = 2;
    public const int ENotDir = 20;
    public const int ENameTooLong = 36;
    public const int ELoop = 40;
    public const int AtSymlinkNoFollow = 0x100;

    /// <summary>struct statx of the Linux kernel: the same layout on every architecture, 256 bytes long.</summary>
    [StructLayout(LayoutKind.Sequential, Size = 256)]
    public struct StatxBuffer
    {
        public uint Mask;
        public uint BlockSize;
        public ulong Attributes;
        public uint Links;
        public uint Uid;
        public uint Gid;
        public ushort Mode;
    }

    /// <summary>What a path names, without opening it (links followed); needs a C library of 2018 or later.</summary>
    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int Statx(int dirfd, string path, int flags, uint mask, out StatxBuffer buffer);

    /// <summary>Writes all of <paramref name="bytes"/> (a write cut short by a signal goes on); returns 0 or the errno.</summary>
    public static int WriteAll(int fd, ReadOnlySpan<byte> bytes) => WriteSome(fd, bytes).Errno;

    /// <summary>Writes as much of <paramref name="bytes"/> as the file takes (a write cut short by a signal goes on); returns the errno (0 when all went) and the bytes written.</summary>
    public static (int Errno, int Written) WriteSome(int fd, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* start = bytes)
        {
            var done = 0;
            while (done < bytes.Length)
            {
                var n = Write(fd, start + done, bytes.Length - done);
                if (n < 0)
                {
                    var errno = Marshal.GetLastPInvokeError();
                    if (errno == EIntr)
                    {
                        continue;
                    }
                    return (errno, done);
                }
                done += (int)n;
            }
            return (0, done);
        }
    }

    /// <summary>Reads up to <paramref name="buffer"/>'s length from the start of the file; returns the count, or -1.</summary>
    public static int ReadFromStart(int fd, Span<byte> buffer)
    {
        fixed (byte* start = buffer)
        {
            return (int)Pread(fd, start, buffer.Length, 0);
        }
    }
}
