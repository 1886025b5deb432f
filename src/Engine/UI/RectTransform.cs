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
    /// rectangles (scales of the objects are not applied; see <see cref="GetCanvasRect"/>). A rectangle
    /// under no other rectangle, or directly under a canvas, lays out in the canvas.
    /// </summary>
    public UiRect GetRect() => ComputeRect(ParentRect());

    /// <summary>This rectangle laid out inside <paramref name="parentRect"/>.</summary>
    public UiRect ComputeRect(UiRect parentRect)
    {
        if (GameObject.GetComponent<Canvas>() is { } own)
        {
            return own.CanvasRect;
        }
        var min = parentRect.Min + parentRect.Size * AnchorMin;
        var max = parentRect.Min + parentRect.Size * AnchorMax;
        var size = (max - min) + SizeDelta;
        var anchorRef = min + (max - min) * Pivot;
        var pivotPos = anchorRef + AnchoredPosition;
        var lower = pivotPos - size * Pivot;
        return new UiRect(lower, size);
    }

    /// <summary>
    /// The rectangle where it shows on the canvas: laid out like <see cref="GetRect"/>, then scaled about the
    /// pivots by the local scales of this object and of its parents up to the canvas.
    /// </summary>
    public UiRect GetCanvasRect()
    {
        var (rect, space) = Resolve();
        return space.Apply(rect);
    }

    // the laid-out rectangle and the mapping of this rectangle's own space (its scale included) to the canvas
    internal (UiRect Rect, UiSpace Space) Resolve()
    {
        UiRect parentRect;
        var parentSpace = UiSpace.Identity;
        var parent = ParentRectTransform(out var canvas);
        if (parent is not null)
        {
            (parentRect, parentSpace) = parent.Resolve();
        }
        else
        {
            parentRect = canvas?.CanvasRect ?? new UiRect(Vector2.Zero, Canvas.DefaultReference);
        }
        var rect = ComputeRect(parentRect);
        if (GameObject.GetComponent<Canvas>() is not null)
        {
            return (rect, UiSpace.Identity);
        }
        var scale = Transform.LocalScale;
        return (rect, parentSpace.ScaledAbout(rect.Min + rect.Size * Pivot, new Vector2(scale.X, scale.Y)));
    }

    private UiRect ParentRect()
    {
        var parent = ParentRectTransform(out var canvas);
        if (parent is not null)
        {
            return parent.GetRect();
        }
        return canvas?.CanvasRect ?? new UiRect(Vector2.Zero, Canvas.DefaultReference);
    }

    // the nearest rectangle above this one; null when a canvas (or nothing) comes first
    private RectTransform? ParentRectTransform(out Canvas? canvas)
    {
        canvas = GameObject.GetComponent<Canvas>();
        if (canvas is not null)
        {
            return null;
        }
        var p = Transform.Parent;
        while (p is not null)
        {
            if (p.GameObject.GetComponent<Canvas>() is { } c)
            {
                canvas = c;
                return null;
            }
            if (p.GameObject.GetComponent<RectTransform>() is { } rt)
            {
                return rt;
            }
            p = p.Parent;
        }
        return null;
    }
}
