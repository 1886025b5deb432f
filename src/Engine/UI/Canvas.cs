using System.Numerics;

namespace Tugtown.Engine;

/// <summary>
/// The root of a UI: a rectangle of <see cref="ReferenceResolution"/> canvas units scaled to the screen so that
/// its width and <see cref="FitHeight"/> fit (<see cref="FitInside"/>, the default: a phone-shaped UI in a wide
/// window keeps its panels on screen), or matching width and height by <see cref="MatchWidthOrHeight"/> (0 width,
/// 1 height, geometric blend between); either way times the player's <see cref="Screen.UiScale"/>. Children with a <see cref="RectTransform"/> lay out inside it; higher
/// <see cref="SortOrder"/> draws on top.
/// </summary>
public sealed class Canvas : Component
{
    private int _sortOrder;

    // the canvases on active objects of one world
    private sealed class ActiveList
    {
        public readonly List<Canvas> Items = new();
        public bool SortDirty;
    }

    /// <summary>The current world's canvases on active objects, lowest <see cref="SortOrder"/> first (later made first among equals).</summary>
    public static IReadOnlyList<Canvas> Active
    {
        get
        {
            var active = World.Current.Own<ActiveList>();
            if (active.SortDirty)
            {
                active.Items.Sort(static (a, b) => a._sortOrder != b._sortOrder ? a._sortOrder.CompareTo(b._sortOrder) : a.CreationIndex.CompareTo(b.CreationIndex));
                active.SortDirty = false;
            }
            return active.Items;
        }
    }

    private ActiveList ActiveOfWorld => GameObject.World.Own<ActiveList>();

    /// <summary>The reference resolution 1080×1920.</summary>
    public static readonly Vector2 DefaultReference = new(1080f, 1920f);

    /// <summary>The design size in canvas units.</summary>
    public Vector2 ReferenceResolution { get; set; } = DefaultReference;

    /// <summary>
    /// The least height in canvas units that a fitted canvas keeps (<see cref="FitInside"/>): an upright window is
    /// fitted by its width as before, but a wide one shows this many units top to bottom instead of the
    /// reference's whole height, so that a phone-shaped design is not drawn at a third of a wide window's size.
    /// Panels taller than this shrink to fit (<see cref="FitInCanvas"/>).
    /// </summary>
    public float FitHeight { get; set; } = DefaultFitHeight;

    /// <summary>The fitted height of every canvas unless set: 1440 units.</summary>
    public const float DefaultFitHeight = 1440f;

    private float _match = 0.5f;

    /// <summary>0 matches the width, 1 the height; setting it scales by the blend instead of fitting inside.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set
        {
            _match = value;
            FitInside = false;
        }
    }

    /// <summary>
    /// True (until <see cref="MatchWidthOrHeight"/> is set): the scale is the smaller of the width and height
    /// ratios, so the whole reference rectangle shows whatever the window's shape.
    /// </summary>
    public bool FitInside { get; set; } = true;

    /// <summary>Canvases with a higher order draw over lower ones and take input first.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            _sortOrder = value;
            if (GameObject is not null)
            {
                ActiveOfWorld.SortDirty = true;
            }
        }
    }

    /// <summary>Pixels per canvas unit at the current screen size, times the player's <see cref="Screen.UiScale"/>.</summary>
    public float ScaleFactor
    {
        get
        {
            var sw = Math.Max(1, Screen.Width) / ReferenceResolution.X;
            if (FitInside)
            {
                var fitH = Math.Max(1, Screen.Height) / Math.Clamp(FitHeight, 1f, ReferenceResolution.Y);
                return Math.Min(sw, fitH) * Screen.UiScale;
            }
            var sh = Math.Max(1, Screen.Height) / ReferenceResolution.Y;
            var m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
            return MathF.Pow(2f, (1f - m) * MathF.Log2(sw) + m * MathF.Log2(sh)) * Screen.UiScale;
        }
    }

    /// <summary>The whole canvas in canvas units (the screen divided by the scale factor).</summary>
    public UiRect CanvasRect
    {
        get
        {
            var s = ScaleFactor;
            return new UiRect(Vector2.Zero, new Vector2(Screen.Width / s, Screen.Height / s));
        }
    }

    /// <summary>A pointer position (pixels from the lower-left corner, y up, as <see cref="Input"/> gives it) in canvas units.</summary>
    public Vector2 PointerToCanvas(Vector2 pointer) => ScreenToCanvas(pointer);

    /// <inheritdoc />
    protected override void OnEnable()
    {
        var active = ActiveOfWorld;
        if (!active.Items.Contains(this))
        {
            active.Items.Add(this);
            active.SortDirty = true;
        }
    }

    /// <inheritdoc />
    protected override void OnDisable() => ActiveOfWorld.Items.Remove(this);

    /// <summary>A screen point (pixels from the lower-left corner, y up, as <see cref="Input"/> gives it) in canvas units.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => screen / ScaleFactor;

    /// <summary>A canvas point in screen pixels (from the lower-left corner, y up).</summary>
    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * ScaleFactor;

    /// <summary>A rectangle of canvas units in drawing pixels: left, top (y down from the top), width, height.</summary>
    public (float X, float Y, float W, float H) CanvasToScreenRect(UiRect r)
    {
        var s = ScaleFactor;
        return (r.Min.X * s, Screen.Height - r.Max.Y * s, r.Size.X * s, r.Size.Y * s);
    }
}
