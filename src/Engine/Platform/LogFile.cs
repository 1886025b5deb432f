using System.Text;

namespace Tugtown.Engine;

/// <summary>
/// log.txt in the data folder, appended to and bounded: once it would grow past <see cref="RollOverBytes"/>
/// it becomes log.txt.1 (replacing the one before) and a fresh log.txt is begun, so the two together stay
/// under twice the bound however long the game runs. Lines are buffered; <see cref="Flush"/> writes them.
/// </summary>
internal sealed class LogFile : IDisposable
{
    /// <summary>The file's name in the data folder.</summary>
    public const string FileName = "log.txt";

    private readonly string _path;
    private readonly long _rollOverBytes;
    private StreamWriter _writer;
    private long _bytes;

    public LogFile(string folder, long rollOverBytes)
    {
        Directory.CreateDirectory(folder);
        _path = System.IO.Path.Combine(folder, FileName);
        _rollOverBytes = rollOverBytes;
        _writer = Open(_path, out _bytes);
    }

    /// <summary>The bound at which log.txt becomes log.txt.1: 10 MB.</summary>
    public const long RollOverBytes = 10L << 20;

    public string Path => _path;

    public void WriteLine(ReadOnlySpan<char> line)
    {
        var bytes = Encoding.UTF8.GetByteCount(line) + 1;
        if (_bytes > 0 && _bytes + bytes > _rollOverBytes)
        {
            RollOver();
        }
        _writer.Write(line);
        _writer.Write('\n');
        _bytes += bytes;
    }

    public void Flush() => _writer.Flush();

    public void Dispose() => _writer.Dispose();

    private void RollOver()
    {
        _writer.Dispose();
        File.Move(_path, _path + ".1", overwrite: true);
        _writer = Open(_path, out _bytes);
    }

    private static StreamWriter Open(string path, out long length)
    {
        // lines are buffered and flushed at the end of every frame (and on close), so a busy frame costs one write
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
        length = stream.Length;
        return new StreamWriter(stream, new UTF8Encoding(false), 1 << 16);
    }
}
