using System.Numerics;

namespace Tugtown.Engine;

/// <summary>One finger on the screen (on the desktop the primary mouse button is finger 0).</summary>
/// <param name="FingerId">Stable for the life of the touch.</param>
/// <param name="Position">Pixels from the window's lower-left corner, y up.</param>
/// <param name="DeltaPosition">Movement since the last frame in pixels.</param>
/// <param name="Phase">Began, Moved, Stationary or Ended.</param>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
