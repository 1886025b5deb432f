using System.Numerics;

namespace Tugtown.Engine;

/// <summary>
/// The rectangle of a UI element, relative to its parent's rectangle: anchors (0..1 of the parent),
/// a pivot (0..1 of itself), a size added to the anchored span, and an offset of the pivot from the anchor
/// point. Units are canvas units (the canvas's reference resolution, 1080×1920 by default).
/// </summary>
public sealed class RectTransform : Component
{
    /// <summary>Lower-left anchor as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>Upper-right anchor as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of this rectangle that the position places, as a fraction of its size.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Size beyond the span between the anchors.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Offset of the pivot from the anchor reference point.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Sets a fixed-size rectangle anchored at one point of the parent.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 position)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot;
        SizeDelta = size;
        AnchoredPosition = position;
        return this;
    }

    /// <summary>Stretches the rectangle over the parent's, inset by <paramref name="inset"/> on each side.</summary>
    public RectTransform Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-2f * inset, -2f * inset);
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>Width and height of the rectangle as laid out now, in canvas units.</summary>
    public Vector2 Size => GetRect().Size;

    /// <summary>
    /// The rectangle in canvas units, y up from the canvas's lower-left corner, computed from the parents'
    /// rectangles. A rectangle under no other rectangle spans the canvas.
    /// </summary>
    public UiRect GetRect()
    {
        var parentRect = ParentRect();
        var min = parentRect.Min + parentRect.Size * AnchorMin;
        var max = parentRect.Min + parentRect.Size * AnchorMax;
        var size = (max - min) + SizeDelta;
        var anchorRef = min + (max - min) * Pivot;
        var pivotPos = anchorRef + AnchoredPosition;
        var lower = pivotPos - size * Pivot;
        return new UiRect(lower, size);
    }

    private UiRect ParentRect()
    {
        var p = Transform.Parent;
        while (p is not null)
        {
            var rt = p.GameObject.GetComponent<RectTransform>();
            if (rt is not null)
            {
                return rt.GameObject.GetComponent<Canvas>() is { } canvas ? canvas.CanvasRect : rt.GetRect();
            }
            p = p.Parent;
        }
        var own = GameObject.GetComponent<Canvas>();
        return own?.ParentRectForRoot ?? new UiRect(Vector2.Zero, Canvas.DefaultReference);
    }
}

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
