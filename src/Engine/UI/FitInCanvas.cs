using System.Numerics;

namespace Tugtown.Engine;

/// <summary>
/// Shrinks its object (a panel's holder, stretched over the canvas) so that what it holds stays whole on the
/// canvas, however short or narrow the window and however large the player's UI scale: <see cref="Extent"/> is
/// how far the content reaches from the canvas centre at full size, and <see cref="Margin"/> the room kept free
/// at each edge. Never grows it past its own size.
/// </summary>
public sealed class FitInCanvas : Component
{
    /// <summary>How far the content reaches from the canvas centre, right and up, at scale 1 (canvas units).</summary>
    public Vector2 Extent { get; set; }

    /// <summary>
    /// The content, a rectangle anchored at the centre: when set, <see cref="Extent"/> is read from its size and
    /// place at each fit (so that it follows a <see cref="WidePlacement"/>).
    /// </summary>
    public RectTransform? Content { get; set; }

    /// <summary>The room kept free at each edge (canvas units).</summary>
    public float Margin { get; set; } = 30f;

    /// <summary>
    /// For an object stretched over the canvas (a HUD): the width in canvas units it keeps laid out at. On a
    /// narrower canvas it is laid out this wide and shrunk to fit, so that its edges stay at the canvas's edges;
    /// 0 leaves it to <see cref="Extent"/>.
    /// </summary>
    public float MinWidth { get; set; }

    /// <summary>The least scale (a very small window crops rather than shrinks the text away).</summary>
    public float MinScale { get; set; } = 0.3f;

    /// <inheritdoc />
    protected override void Awake() => Fit();

    /// <inheritdoc />
    protected override void LateUpdate() => Fit();

    private void KeepWidth()
    {
        if (GetComponentInParent<Canvas>() is not { } canvas || GetComponent<RectTransform>() is not { } rect)
        {
            return;
        }
        var width = canvas.CanvasRect.Size.X;
        var k = width < MinWidth ? Math.Max(MinScale, width / MinWidth) : 1f;
        var extra = new Vector2(width < MinWidth ? MinWidth - width : 0f, rect.SizeDelta.Y);
        if (rect.SizeDelta != extra)
        {
            rect.SizeDelta = extra;
        }
        var scale = new Vector3(k, k, 1f);
        if (Transform.LocalScale != scale)
        {
            Transform.LocalScale = scale;
        }
    }

    /// <summary>Sets the scale for the canvas as it is now.</summary>
    public void Fit()
    {
        if (MinWidth > 0f)
        {
            KeepWidth();
            return;
        }
        if (Content is { } content && content.IsAlive)
        {
            var p = content.AnchoredPosition;
            Extent = content.SizeDelta * 0.5f + new Vector2(MathF.Abs(p.X), MathF.Abs(p.Y));
        }
        if (GetComponentInParent<Canvas>() is not { } canvas || Extent.X <= 0f || Extent.Y <= 0f)
        {
            return;
        }
        var half = canvas.CanvasRect.Size * 0.5f - new Vector2(Margin);
        var k = Math.Clamp(MathF.Min(half.X / Extent.X, half.Y / Extent.Y), MinScale, 1f);
        var scale = new Vector3(k, k, 1f);
        if (Transform.LocalScale != scale)
        {
            Transform.LocalScale = scale;
        }
    }
}
