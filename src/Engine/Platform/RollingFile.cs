using System.Text;

namespace Tugtown.Engine;

/// <summary>
/// A text file that is appended to (O_APPEND, see <see cref="AppendOnlyFile"/>) and bounded: once it would
/// grow past its bound it becomes FILE.1 (replacing the one before) and a fresh FILE is begun, so the two
/// together stay under twice the bound however long the game runs. The log (log.txt) and the services'
/// journal (events.jsonl) are kept this way. Lines are kept and written together at <see cref="Flush"/>, or
/// written at once with <see cref="Write"/>.
/// </summary>
public sealed class RollingFile : IDisposable
{
    /// <summary>The bound at which a file rolls over: 10 MB.</summary>
    public const long DefaultBytes = 10L << 20;

    private readonly long _rollOverBytes;
    private AppendOnlyFile _file;
    private long _bytes;

    private RollingFile(string path, long rollOverBytes, AppendOnlyFile file)
    {
        Path = path;
        _rollOverBytes = rollOverBytes;
        _file = file;
        _bytes = new FileInfo(path).Length;
    }

    /// <summary>The file.</summary>
    public string Path { get; }

    /// <summary>
    /// Opens (or creates) <paramref name="path"/> for appending, bounded by <paramref name="rollOverBytes"/>;
    /// throws <see cref="IOException"/> with the system's reason (a link is refused, see <see cref="AppendOnlyFile"/>).
    /// </summary>
    public static RollingFile Open(string path, long rollOverBytes = DefaultBytes)
    {
        if (System.IO.Path.GetDirectoryName(path) is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
        }
        return new RollingFile(path, rollOverBytes, AppendOnlyFile.Open(path));
    }

    /// <summary>Keeps one line (a line end is added) for the next <see cref="Flush"/>, rolling over first when it would pass the bound.</summary>
    public void KeepLine(ReadOnlySpan<char> line)
    {
        var bytes = Encoding.UTF8.GetByteCount(line) + 1;
        Room(bytes);
        _file.KeepLine(line);
        _bytes += bytes;
    }

    /// <summary>Appends whole lines at once, rolling over first when they would pass the bound.</summary>
    public void Write(ReadOnlySpan<byte> lines)
    {
        Room(lines.Length);
        _file.Write(lines);
        _bytes += lines.Length;
    }

    /// <summary>Writes the kept lines in one append.</summary>
    public void Flush() => _file.Flush();

    /// <summary>Writes what is kept and closes the file.</summary>
    public void Dispose() => _file.Dispose();

    private void Room(long bytes)
    {
        if (_bytes > 0 && _bytes + bytes > _rollOverBytes)
        {
            try
            {
                _file.Dispose();
            }
            catch (IOException)
            {
                // lines kept for a full disk are lost with the file that rolls over; the new one goes on
            }
            // a rename replaces a link at FILE.1 itself, never what it points to
            File.Move(Path, Path + ".1", overwrite: true);
            _file = AppendOnlyFile.Open(Path);
            _bytes = 0;
        }
    }
}
