namespace Tugtown.Engine;

/// <summary>Reads input at step 1 of the frame (the window, or a script in tests and autoplay).</summary>
public interface IInputSource
{
    /// <summary>Takes this frame's input.</summary>
    void ReadInput();
}
