using System.Runtime.InteropServices;
using System.Text;

namespace Tugtown.Engine;

/// <summary>
/// A text file that is only ever appended to, opened with O_APPEND: every write lands at the end of the file
/// as it is at that moment, whoever else appends, so whole lines written in one call are never torn or
/// overwritten. Lines can be written at once (<see cref="Write"/>) or kept and written together at
/// <see cref="Flush"/>; either way each write holds whole lines only.
/// </summary>
public sealed class AppendOnlyFile : IDisposable
{
    private const int FlushAt = 1 << 16;

    // what is kept while the file takes nothing (a full disk) is bounded: past it, new lines are dropped (counted)
    private const int MaxKept = 4 << 20;
    private bool _failing;
    private int _fd = -1;
    private FileStream? _fallback;
    private byte[] _buffer = new byte[4096];
    private int _used;

    private AppendOnlyFile(string path) => Path = path;

    /// <summary>The file.</summary>
    public string Path { get; }

    /// <summary>
    /// Opens (or creates) the file for appending; throws <see cref="IOException"/> with the system's reason. A
    /// link is never written through: a link at the path (even one that leads nowhere) is refused, and its
    /// target is neither written nor made.
    /// </summary>
    public static AppendOnlyFile Open(string path)
    {
        var file = new AppendOnlyFile(path);
        if (Posix.Available)
        {
            file._fd = Posix.Open(path, Posix.OWrOnly | Posix.OAppend | Posix.OCreat | Posix.OCloExec | Posix.ONoFollow, 0x1A4);
            if (file._fd < 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                throw new IOException(errno == Posix.ELoop ? $"{path} is a link; the game does not write through links" : $"{path}: {Posix.Describe(errno)}");
            }
        }
        else
        {
            file._fallback = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        }
        return file;
    }

    /// <summary>
    /// Appends whole lines at once (what was kept for <see cref="Flush"/> goes first). Throws
    /// <see cref="IOException"/> when the file does not take them (a full disk): they are kept, and go with the next
    /// write or flush that succeeds.
    /// </summary>
    public void Write(ReadOnlySpan<byte> lines)
    {
        if (Room(lines.Length))
        {
            lines.CopyTo(_buffer.AsSpan(_used));
            _used += lines.Length;
        }
        Flush();
    }

    /// <summary>Keeps one line (a line end is added) to be written at the next <see cref="Flush"/>.</summary>
    public void KeepLine(ReadOnlySpan<char> line)
    {
        var need = Encoding.UTF8.GetMaxByteCount(line.Length) + 1;
        if (_buffer.Length - _used < need && _used > 0 && _used + need > FlushAt && !_failing)
        {
            Flush();
        }
        if (!Room(need))
        {
            return;
        }
        _used += Encoding.UTF8.GetBytes(line, _buffer.AsSpan(_used));
        _buffer[_used++] = (byte)'\n';
    }

    /// <summary>Lines dropped because the file took nothing for so long that the bound of what is kept was reached.</summary>
    public long DroppedLines { get; private set; }

    // room for `need` more bytes in the buffer; while the file takes nothing, what is kept stays bounded
    private bool Room(int need)
    {
        if (_buffer.Length - _used >= need)
        {
            return true;
        }
        if (_used + need > MaxKept)
        {
            DroppedLines++;
            return false;
        }
        Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _used + need));
        return true;
    }

    /// <summary>
    /// Writes the kept lines in one append. Throws <see cref="IOException"/> when the file does not take them (a full
    /// disk): what was not written is kept for the next flush.
    /// </summary>
    public void Flush()
    {
        if (_used == 0)
        {
            return;
        }
        if (_fallback is not null)
        {
            var n = _used;
            _used = 0;
            _fallback.Write(_buffer, 0, n);
            return;
        }
        if (_fd < 0)
        {
            throw new ObjectDisposedException(Path);
        }
        var (errno, written) = Posix.WriteSome(_fd, _buffer.AsSpan(0, _used));
        if (written > 0)
        {
            _buffer.AsSpan(written, _used - written).CopyTo(_buffer);
            _used -= written;
        }
        _failing = errno != 0;
        if (errno != 0)
        {
            throw new IOException($"{Path}: {Posix.Describe(errno)}");
        }
    }

    /// <summary>Writes what is kept and closes the file.</summary>
    public void Dispose()
    {
        try
        {
            Flush();
        }
        finally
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
}
