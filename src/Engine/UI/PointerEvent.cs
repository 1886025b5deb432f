using System.Numerics;

namespace Tugtown.Engine;

/// <summary>A press of one finger as the UI sees it.</summary>
/// <param name="FingerId">The finger (0 is the mouse).</param>
/// <param name="Position">Pixels from the window's lower-left corner, y up.</param>
/// <param name="CanvasPosition">The same point in units of <paramref name="Canvas"/>.</param>
/// <param name="Canvas">The canvas that took the press.</param>
public readonly record struct PointerEvent(int FingerId, Vector2 Position, Vector2 CanvasPosition, Canvas Canvas);
