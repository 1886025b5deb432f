using System.Text;

namespace Tugtown.Engine;

/// <summary>
/// log.txt in the data folder, appended to (O_APPEND, see <see cref="AppendOnlyFile"/>) and bounded: once it
/// would grow past <see cref="RollOverBytes"/> it becomes log.txt.1 (replacing the one before) and a fresh
/// log.txt is begun, so the two together stay under twice the bound however long the game runs. Lines are
/// kept and written together at <see cref="Flush"/>.
/// </summary>
internal sealed class LogFile : IDisposable
{
    /// <summary>The file's name in the data folder.</summary>
    public const string FileName = "log.txt";

    /// <summary>The bound at which log.txt becomes log.txt.1: 10 MB.</summary>
    public const long RollOverBytes = 10L << 20;

    private readonly long _rollOverBytes;
    private AppendOnlyFile _file;
    private long _bytes;

    /// <summary>Opens log.txt in <paramref name="folder"/>; throws <see cref="IOException"/> when it cannot.</summary>
    public LogFile(string folder, long rollOverBytes)
    {
        Directory.CreateDirectory(folder);
        Path = System.IO.Path.Combine(folder, FileName);
        _rollOverBytes = rollOverBytes;
        _file = AppendOnlyFile.Open(Path);
        _bytes = new FileInfo(Path).Length;
    }

    public string Path { get; }

    public void KeepLine(ReadOnlySpan<char> line)
    {
        var bytes = Encoding.UTF8.GetByteCount(line) + 1;
        if (_bytes > 0 && _bytes + bytes > _rollOverBytes)
        {
            RollOver();
        }
        _file.KeepLine(line);
        _bytes += bytes;
    }

    public void Flush() => _file.Flush();

    public void Dispose() => _file.Dispose();

    private void RollOver()
    {
        _file.Dispose();
        File.Move(Path, Path + ".1", overwrite: true);
        _file = AppendOnlyFile.Open(Path);
        _bytes = 0;
    }
}
