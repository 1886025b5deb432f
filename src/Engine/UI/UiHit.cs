using System.Numerics;

namespace Tugtown.Engine;

/// <summary>What a press at a screen point hits in the UI.</summary>
/// <param name="Target">The topmost raycast target under the point.</param>
/// <param name="Canvas">Its canvas.</param>
/// <param name="CanvasPosition">The point in canvas units.</param>
public readonly record struct UiHit(GameObject Target, Canvas Canvas, Vector2 CanvasPosition);
