using System.Numerics;

namespace Tugtown.Engine;

/// <summary>A press of one finger as the UI sees it.</summary>
/// <param name="FingerId">The finger (0 is the mouse).</param>
/// <param name="Position">Pixels from the window's lower-left corner, y up.</param>
/// <param name="CanvasPosition">The same point in units of <paramref name="Canvas"/>.</param>
/// <param name="Canvas">The canvas that took the press.</param>
public readonly record struct PointerEvent(int FingerId, Vector2 Position, Vector2 CanvasPosition, Canvas Canvas);

/// <summary>
/// A component that takes presses inside its own rectangle (the joystick's area). The press that begins in
/// it comes back with every move of the finger and its release, wherever the finger goes.
/// </summary>
public interface IPointerHandler
{
    /// <summary>A finger went down inside the rectangle.</summary>
    void OnPointerDown(in PointerEvent e);

    /// <summary>The finger moved.</summary>
    void OnDrag(in PointerEvent e);

    /// <summary>The finger went up.</summary>
    void OnPointerUp(in PointerEvent e);
}
