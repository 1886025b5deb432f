namespace Tugtown.Engine;

/// <summary>Takes a copy of everything the mixer produced (the WAV recording of <c>--record-audio</c>, or a test's buffer).</summary>
public interface IAudioSink
{
    /// <summary>Takes the next samples.</summary>
    void Write(ReadOnlySpan<short> samples);
}
