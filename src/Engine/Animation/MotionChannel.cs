namespace Tugtown.Engine;

/// <summary>What a <see cref="PartMotion"/> moves.</summary>
public enum MotionChannel
{
    /// <summary>The part's local rotation: Euler degrees applied on top of its rest rotation.</summary>
    Rotation,

    /// <summary>The part's local position: an offset from its rest position.</summary>
    Position,

    /// <summary>A UI element's anchored position: an offset (x, y) from its rest position.</summary>
    AnchoredPosition,

    /// <summary>The opacity of a <see cref="CanvasGroup"/> on the part (made when missing), in x; not an offset.</summary>
    Alpha,
}
