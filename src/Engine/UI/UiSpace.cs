using System.Numerics;

namespace Tugtown.Engine;

/// <summary>A mapping of canvas units that scales and moves (p ↦ p·Scale + Offset): how the local scales of UI objects show.</summary>
public readonly record struct UiSpace(Vector2 Scale, Vector2 Offset)
{
    /// <summary>No change.</summary>
    public static readonly UiSpace Identity = new(Vector2.One, Vector2.Zero);

    /// <summary>Maps a point.</summary>
    public Vector2 Apply(Vector2 p) => p * Scale + Offset;

    /// <summary>Maps a rectangle (a negative scale flips it; the result keeps a positive size).</summary>
    public UiRect Apply(UiRect r)
    {
        var a = Apply(r.Min);
        var b = Apply(r.Max);
        var min = Vector2.Min(a, b);
        return new UiRect(min, Vector2.Max(a, b) - min);
    }

    /// <summary>This mapping after a scale by <paramref name="scale"/> about <paramref name="center"/> (in the space being mapped).</summary>
    public UiSpace ScaledAbout(Vector2 center, Vector2 scale)
    {
        if (scale == Vector2.One)
        {
            return this;
        }
        return new UiSpace(scale * Scale, (center - center * scale) * Scale + Offset);
    }

    /// <summary>A point on the canvas back into the space being mapped.</summary>
    public Vector2 Invert(Vector2 p) => new(Scale.X == 0f ? 0f : (p.X - Offset.X) / Scale.X, Scale.Y == 0f ? 0f : (p.Y - Offset.Y) / Scale.Y);
}
