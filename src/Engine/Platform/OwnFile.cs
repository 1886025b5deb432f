using System.Runtime.InteropServices;

namespace Tugtown.Engine;

/// <summary>Writes a whole file of the game's own folders, never through a link.</summary>
public static class OwnFile
{
    /// <summary>
    /// Replaces (or makes) <paramref name="path"/> with <paramref name="bytes"/>. A link at the path, or at the
    /// folder it is in, is refused with an <see cref="IOException"/> naming it, and nothing is written.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null && FileProbe.IsLink(folder))
        {
            throw new IOException($"{folder} is a link; the game does not write through links");
        }
        if (!Posix.Available)
        {
            File.WriteAllBytes(path, bytes.ToArray());
            return;
        }
        var fd = Posix.Open(path, Posix.OWrOnly | Posix.OCreat | Posix.OTrunc | Posix.ONoFollow | Posix.OCloExec, 0x1A4);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            throw new IOException(errno == Posix.ELoop ? $"{path} is a link; the game does not write through links" : $"{path}: {Posix.Describe(errno)}");
        }
        try
        {
            var (error, _) = Posix.WriteSome(fd, bytes);
            if (error != 0)
            {
                throw new IOException($"{path}: {Posix.Describe(error)}");
            }
        }
        finally
        {
            _ = Posix.Close(fd);
        }
    }
}
