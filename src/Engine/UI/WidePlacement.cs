using System.Numerics;

namespace Tugtown.Engine;

/// <summary>
/// A second size and place for its rectangle (and a second font size for its text) while its canvas is wider
/// than tall: a panel laid out for an upright phone spreads out on a landscape window instead of running off its
/// top and bottom. The upright values are the rectangle's own, taken when the component wakes.
/// </summary>
public sealed class WidePlacement : Component
{
    private Vector2 _tallSize;
    private Vector2 _tallPosition;
    private float _tallFont;
    private bool _taken;
    private bool? _wide;

    /// <summary>The rectangle's size on a wide canvas.</summary>
    public Vector2 Size { get; set; }

    /// <summary>The rectangle's anchored position on a wide canvas.</summary>
    public Vector2 Position { get; set; }

    /// <summary>The text's font size on a wide canvas (0 keeps it).</summary>
    public float FontSize { get; set; }

    /// <summary>Gives <paramref name="rect"/> its wide size and place (and font size); returns the component.</summary>
    public static WidePlacement On(Component rect, Vector2 size, Vector2 position, float fontSize = 0f)
    {
        var wide = rect.GameObject.GetComponent<WidePlacement>() ?? rect.GameObject.AddComponent<WidePlacement>();
        wide.Size = size;
        wide.Position = position;
        wide.FontSize = fontSize;
        wide._wide = null;
        return wide;
    }

    /// <inheritdoc />
    protected override void OnEnable() => Apply();

    /// <inheritdoc />
    protected override void LateUpdate() => Apply();

    /// <summary>Places the rectangle for the canvas as it is now.</summary>
    public void Apply()
    {
        if (GetComponent<RectTransform>() is not { } rect || GetComponentInParent<Canvas>() is not { } canvas)
        {
            return;
        }
        var text = GetComponent<Text>();
        if (!_taken)
        {
            _taken = true;
            _tallSize = rect.SizeDelta;
            _tallPosition = rect.AnchoredPosition;
            _tallFont = text?.FontSize ?? 0f;
        }
        var area = canvas.CanvasRect.Size;
        var wide = area.X > area.Y;
        if (_wide == wide)
        {
            return;
        }
        _wide = wide;
        rect.SizeDelta = wide ? Size : _tallSize;
        rect.AnchoredPosition = wide ? Position : _tallPosition;
        if (text is not null && FontSize > 0f)
        {
            text.FontSize = wide ? FontSize : _tallFont;
        }
    }
}
