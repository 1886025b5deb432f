using System.Numerics;

namespace Tugtown.Engine;

/// <summary>A rectangle in canvas units, y up.</summary>
public readonly record struct UiRect(Vector2 Min, Vector2 Size)
{
    /// <summary>The upper-right corner.</summary>
    public Vector2 Max => Min + Size;

    /// <summary>The centre.</summary>
    public Vector2 Center => Min + Size * 0.5f;

    /// <summary>True when the point lies inside (edges included).</summary>
    public bool Contains(Vector2 p) => p.X >= Min.X && p.Y >= Min.Y && p.X <= Max.X && p.Y <= Max.Y;
}
