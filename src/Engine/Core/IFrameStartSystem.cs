namespace Tugtown.Engine;

/// <summary>Runs first in the frame, once the clocks have moved on (the sound that the frame before asked for is mixed).</summary>
public interface IFrameStartSystem
{
    /// <summary>Does the system's work of the frame's start.</summary>
    void StartFrame();
}
