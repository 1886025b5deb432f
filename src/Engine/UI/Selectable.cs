namespace Tugtown.Engine;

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
