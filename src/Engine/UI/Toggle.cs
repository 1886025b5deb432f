namespace Tugtown.Engine;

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
