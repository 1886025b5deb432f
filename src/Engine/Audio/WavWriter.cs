using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Tugtown.Engine;

/// <summary>
/// Writes samples as they come to a WAV file (16-bit PCM, mono). The header's sizes are brought up to date
/// every second of sound and at the end, so a run that is stopped leaves a file that plays. A write that fails
/// (a full disk) stops the recording with one line for the user; the game goes on, and <see cref="Problem"/>
/// says what happened.
/// </summary>
public sealed class WavWriter : IAudioSink, IDisposable
{
    private const int HeaderBytes = 44;

    private readonly FileStream _file;
    private readonly int _sampleRate;
    private readonly byte[] _bytes = new byte[8192];
    private readonly byte[] _size = new byte[4];
    private long _samples;
    private long _sinceHeader;
    private bool _closed;

    /// <summary>Creates (or replaces) the file; throws IOException or UnauthorizedAccessException where it cannot be written.</summary>
    public WavWriter(string path, int sampleRate)
    {
        _sampleRate = sampleRate;
        Path = System.IO.Path.GetFullPath(path);
        _file = new FileStream(Path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read, 1 << 16);
        Span<byte> h = stackalloc byte[HeaderBytes];
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], HeaderBytes - 8);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], 0);
        _file.Write(h);
    }

    /// <summary>The file's full path.</summary>
    public string Path { get; }

    /// <summary>Samples written so far.</summary>
    public long Samples => _samples;

    /// <summary>Why the recording stopped before its end, or null.</summary>
    public string? Problem { get; private set; }

    /// <inheritdoc />
    public void Write(ReadOnlySpan<short> samples)
    {
        if (_closed)
        {
            return;
        }
        try
        {
            WriteSamples(samples);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Stop(e);
        }
    }

    private void WriteSamples(ReadOnlySpan<short> samples)
    {
        while (samples.Length > 0)
        {
            var n = Math.Min(samples.Length, _bytes.Length / 2);
            var part = samples[..n];
            if (BitConverter.IsLittleEndian)
            {
                MemoryMarshal.AsBytes(part).CopyTo(_bytes);
            }
            else
            {
                for (var i = 0; i < n; i++)
                {
                    BinaryPrimitives.WriteInt16LittleEndian(_bytes.AsSpan(i * 2), part[i]);
                }
            }
            _file.Write(_bytes, 0, n * 2);
            samples = samples[n..];
            _samples += n;
            _sinceHeader += n;
        }
        if (_sinceHeader >= _sampleRate)
        {
            _sinceHeader = 0;
            UpdateHeader();
        }
    }

    /// <summary>Brings the header up to date and closes the file.</summary>
    public void Dispose()
    {
        if (_closed)
        {
            return;
        }
        _closed = true;
        try
        {
            UpdateHeader();
            _file.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Stop(e);
        }
    }

    // the recording ends where it is; what reached the file stays, and the game plays on
    private void Stop(Exception e)
    {
        _closed = true;
        Problem = e.Message;
        Log.ForUser(LogLevel.Error, $"Recording to {Path} stopped after {(_samples / (double)_sampleRate).ToString("0.#", System.Globalization.CultureInfo.InvariantCulture)} s of sound: {e.Message}; the game plays on without it");
        try
        {
            _file.Dispose();
        }
        catch (Exception again) when (again is IOException or UnauthorizedAccessException)
        {
            // the same fault again: the file is closed all the same
        }
    }

    private void UpdateHeader()
    {
        var data = (int)Math.Min(int.MaxValue - HeaderBytes, _samples * 2);
        var end = _file.Position;
        _file.Flush();
        _file.Position = 4;
        BinaryPrimitives.WriteInt32LittleEndian(_size, data + HeaderBytes - 8);
        _file.Write(_size);
        _file.Position = 40;
        BinaryPrimitives.WriteInt32LittleEndian(_size, data);
        _file.Write(_size);
        _file.Position = end;
        _file.Flush();
    }
}
