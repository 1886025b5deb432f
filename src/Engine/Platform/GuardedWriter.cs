using System.Text;

namespace Tugtown.Engine;

/// <summary>
/// A writer over standard output or standard error that a closed or full stream cannot stop: a write that
/// fails (the stream was closed, a disk or pipe is full) is dropped and remembered in <see cref="Failed"/>,
/// so the program ends with its own exit code rather than an abort.
/// </summary>
public sealed class GuardedWriter : TextWriter
{
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA2213:Disposable fields should be disposed",
        Justification = "the inner writer is the process's console stream, which a guard must never close")]
    private readonly TextWriter _inner;

    /// <summary>Guards <paramref name="inner"/>.</summary>
    public GuardedWriter(TextWriter inner) => _inner = inner;

    /// <summary>True once a write failed.</summary>
    public bool Failed { get; private set; }

    /// <inheritdoc/>
    public override Encoding Encoding => _inner.Encoding;

    /// <inheritdoc/>
    public override void Write(char value) => Guard(value, static (w, c) => w.Write(c));

    /// <inheritdoc/>
    public override void Write(string? value) => Guard(value, static (w, s) => w.Write(s));

    /// <inheritdoc/>
    public override void Write(ReadOnlySpan<char> buffer)
    {
        try
        {
            _inner.Write(buffer);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Failed = true;
        }
    }

    /// <inheritdoc/>
    public override void WriteLine(string? value) => Guard(value, static (w, s) => w.WriteLine(s));

    /// <inheritdoc/>
    public override void WriteLine() => Guard(0, static (w, _) => w.WriteLine());

    /// <inheritdoc/>
    public override void Flush() => Guard(0, static (w, _) => w.Flush());

    private void Guard<T>(T value, Action<TextWriter, T> write)
    {
        try
        {
            write(_inner, value);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Failed = true;
        }
    }
}
