namespace Tugtown.Engine;

/// <summary>Where a touch is in its life.</summary>
public enum TouchPhase
{
    /// <summary>The finger went down this frame.</summary>
    Began,

    /// <summary>The finger moved since the last frame.</summary>
    Moved,

    /// <summary>The finger is down and did not move.</summary>
    Stationary,

    /// <summary>The finger went up this frame (the touch is gone next frame).</summary>
    Ended,
}
