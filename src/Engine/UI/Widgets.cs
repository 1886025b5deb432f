using System.Numerics;

namespace Tugtown.Engine;

/// <summary>A colour with components in [0, 1].</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    /// <summary>White.</summary>
    public static readonly Color White = new(1f, 1f, 1f);

    /// <summary>Black.</summary>
    public static readonly Color Black = new(0f, 0f, 0f);

    /// <summary>Fully transparent.</summary>
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);

    /// <summary>A colour from a "RRGGBB" or "RRGGBBAA" hex text (a leading '#' allowed).</summary>
    public static Color FromHex(string hex)
    {
        var h = hex.TrimStart('#');
        if (h.Length is not (6 or 8) || !uint.TryParse(h, System.Globalization.NumberStyles.HexNumber, null, out var v))
        {
            throw new FormatException($"'{hex}' is not a colour of the form RRGGBB or RRGGBBAA");
        }
        if (h.Length == 6)
        {
            v = (v << 8) | 0xFF;
        }
        return new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }

    /// <summary>This colour with another alpha.</summary>
    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>Linear blend.</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }
}

/// <summary>A drawn UI element: colour, alpha and whether it takes pointer input.</summary>
public abstract class Graphic : Component
{
    /// <summary>The element's colour (tint for images).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointer presses on this element stop here (and do not reach the joystick or the game).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The element's rectangle.</summary>
    public RectTransform? Rect => GameObject.GetComponent<RectTransform>();
}

/// <summary>How an image fills its rectangle.</summary>
public enum ImageType
{
    /// <summary>The whole image.</summary>
    Simple,

    /// <summary>A share of the image given by <see cref="Image.FillAmount"/>.</summary>
    Filled,
}

/// <summary>The direction and shape in which a filled image grows.</summary>
public enum FillMethod
{
    /// <summary>Left to right (origin 0) or right to left (origin 1).</summary>
    Horizontal,

    /// <summary>Bottom to top (origin 0) or top to bottom (origin 1).</summary>
    Vertical,

    /// <summary>A full turn, starting at the bottom (0), right (1), top (2) or left (3), clockwise.</summary>
    Radial360,
}

/// <summary>An image: a sprite or a plain colour, whole or filled.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>The picture; null draws a plain rectangle of <see cref="Graphic.Color"/>.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Simple or filled.</summary>
    public ImageType Type { get; set; }

    /// <summary>How a filled image grows.</summary>
    public FillMethod FillMethod { get; set; }

    /// <summary>Where a filled image starts (see <see cref="FillMethod"/>).</summary>
    public int FillOrigin { get; set; }

    /// <summary>The filled share in [0, 1] (NaN and out-of-range values are clamped when drawn).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = value;
    }

    /// <summary>Radius of rounded corners in canvas units (0: square).</summary>
    public float CornerRadius { get; set; }

    /// <summary>Keep the sprite's aspect inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }
}

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAlignment
{
    /// <summary>Top left.</summary>
    TopLeft,

    /// <summary>Top centre.</summary>
    Top,

    /// <summary>Top right.</summary>
    TopRight,

    /// <summary>Middle left.</summary>
    Left,

    /// <summary>Middle centre.</summary>
    Center,

    /// <summary>Middle right.</summary>
    Right,

    /// <summary>Bottom left.</summary>
    BottomLeft,

    /// <summary>Bottom centre.</summary>
    Bottom,

    /// <summary>Bottom right.</summary>
    BottomRight,
}

/// <summary>A text label.</summary>
public sealed class Text : Graphic
{
    /// <summary>The text; "\n" breaks lines.</summary>
    public string Value { get; set; } = "";

    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get; set; } = 48f;

    /// <summary>Placement in the rectangle.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Break lines at word boundaries to fit the width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Shrink the font as far as needed so the text fits its rectangle.</summary>
    public bool BestFit { get; set; } = true;

    /// <summary>Use the bold face.</summary>
    public bool Bold { get; set; }

    /// <summary>Draw a soft dark outline behind the glyphs.</summary>
    public bool Outline { get; set; }

    /// <summary>Text labels do not take pointer input by default.</summary>
    public Text()
    {
        RaycastTarget = false;
    }
}

/// <summary>
/// Something pressable that takes pointer and key input when interactable. A control marked
/// <see cref="OneTap"/> starts something that must happen once (a screen change): after its press it takes no
/// other until it is shown again or <see cref="Rearm"/> is called, and for <see cref="ArmSeconds"/> after any
/// one-tap press no one-tap control takes a press from the pointer or the keys, so that the second tap of a
/// double tap neither repeats the press nor lands on the button that the first one brought up.
/// </summary>
public abstract class Selectable : Component
{
    /// <summary>How long after a one-tap press the one-tap controls take no press from the pointer or the keys (unscaled seconds).</summary>
    public const float ArmSeconds = 0.25f;

    private bool _spent;

    // the listeners of one world
    private sealed class Listeners
    {
        public Action<Selectable>? AnyPressed;
    }

    /// <summary>Raised after any button of the current world is clicked or any toggle flipped (the game's click sound listens).</summary>
    public static event Action<Selectable>? AnyPressed
    {
        add => World.Current.Own<Listeners>().AnyPressed += value;
        remove => World.Current.Own<Listeners>().AnyPressed -= value;
    }

    /// <summary>Tells the listeners of <see cref="AnyPressed"/> in this control's world.</summary>
    protected void RaisePressed() => GameObject.World.Get<Listeners>()?.AnyPressed?.Invoke(this);

    /// <summary>Whether the control reacts to the pointer.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic that shows the control's state (tinted when not interactable).</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>True while the pointer is held down on this control.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Takes one press per showing (see the class).</summary>
    public bool OneTap { get; set; }

    /// <summary>True when a <see cref="OneTap"/> control has had its press and waits to be shown again.</summary>
    public bool IsSpent => OneTap && _spent;

    /// <summary>
    /// True when the pointer or the keys may press the control now: interactable, on screen, not under a
    /// group that blocks input and, for a <see cref="OneTap"/> control, armed and not spent.
    /// </summary>
    public bool TakesPresses =>
        Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInput(Transform)
        && (!OneTap || (!_spent && Time.UnscaledTime >= InputSystem.Current.OneTapHeldUntil));

    /// <summary>Called by the input when a press that began on this control is released over it.</summary>
    public abstract void Press();

    /// <summary>Lets a spent <see cref="OneTap"/> control take a press again (it shows something new).</summary>
    public void Rearm() => _spent = false;

    /// <inheritdoc />
    protected override void OnEnable() => Rearm();

    /// <summary>For <see cref="OneTap"/> controls: false when the press is already spent; otherwise marks it spent and gives true.</summary>
    protected bool TakeTheTap()
    {
        if (!OneTap)
        {
            return true;
        }
        if (_spent)
        {
            return false;
        }
        _spent = true;
        InputSystem.Current.OneTapHeldUntil = Time.UnscaledTime + ArmSeconds;
        return true;
    }
}

/// <summary>
/// A button: its <see cref="OnClick"/> listeners run when a press begun on it is released over it (or when the
/// keys press it); a spent <see cref="Selectable.OneTap"/> button runs nothing.
/// </summary>
public sealed class Button : Selectable
{
    /// <summary>The click listeners: scene-wired and code-added (see <see cref="SceneEvent"/>).</summary>
    public SceneEvent OnClick { get; private set; } = new();

    /// <summary>Clicks the button if it is interactable and active (as a press and release on it would).</summary>
    public override void Press()
    {
        if (Interactable && IsActiveAndEnabled && TakeTheTap())
        {
            OnClick.Invoke();
            RaisePressed();
        }
    }
}

/// <summary>A toggle: a press flips <see cref="IsOn"/> and raises <see cref="OnValueChanged"/>.</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;

    /// <summary>Raised with the new state whenever it changes.</summary>
    public SceneEvent<bool> OnValueChanged { get; private set; } = new();

    /// <summary>The graphic shown while on.</summary>
    public Graphic? Checkmark { get; set; }

    /// <summary>The state; setting a new value raises <see cref="OnValueChanged"/>.</summary>
    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value)
            {
                return;
            }
            _isOn = value;
            if (Checkmark is not null)
            {
                Checkmark.Enabled = value;
            }
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>Sets the state without raising the event.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        if (Checkmark is not null)
        {
            Checkmark.Enabled = value;
        }
    }

    /// <inheritdoc />
    public override void Press()
    {
        if (Interactable && IsActiveAndEnabled)
        {
            IsOn = !IsOn;
            RaisePressed();
        }
    }
}
