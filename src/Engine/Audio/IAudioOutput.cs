namespace Tugtown.Engine;

/// <summary>
/// A sound device that plays the mixer's output: it asks for blocks of a fixed size as it plays them
/// (the window's audio stream). Its clock, not the frame's, then decides how much is mixed.
/// </summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>Samples in each block the device takes.</summary>
    int BlockSize { get; }

    /// <summary>True while the device has room for another block.</summary>
    bool WantsBlock { get; }

    /// <summary>Hands the device one block of <see cref="BlockSize"/> samples.</summary>
    void Write(ReadOnlySpan<short> block);
}
