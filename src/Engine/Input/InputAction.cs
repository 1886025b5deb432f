namespace Tugtown.Engine;

/// <summary>
/// One thing the player does with a key or a gamepad button (walk up, pull the rope in, pause), with the key and
/// the button that do it now. A key goes by where it sits (<see cref="ByPlace"/>: W A S D walk from their places
/// whatever the layout) or by what it types (the key that types M). <see cref="KeyFixed"/> actions keep their key
/// (the keys that work the menus); every action's button can change. Changed through <see cref="InputBindings"/>.
/// </summary>
public sealed class InputAction
{
    /// <summary>An action with its default key and button.</summary>
    public InputAction(string name, string label, Key defaultKey, GamepadButton defaultPad, bool byPlace = false, bool keyFixed = false)
    {
        Name = name;
        Label = label;
        DefaultKey = defaultKey;
        DefaultPad = defaultPad;
        ByPlace = byPlace;
        KeyFixed = keyFixed;
        Key = defaultKey;
        Pad = defaultPad;
    }

    /// <summary>The action's name in settings ("walk_up").</summary>
    public string Name { get; }

    /// <summary>What the player reads ("WALK UP").</summary>
    public string Label { get; set; }

    /// <summary>The key it starts with.</summary>
    public Key DefaultKey { get; }

    /// <summary>The button it starts with.</summary>
    public GamepadButton DefaultPad { get; }

    /// <summary>True: the key goes by its place; false: by what it types.</summary>
    public bool ByPlace { get; }

    /// <summary>True: the key cannot change (only the button can).</summary>
    public bool KeyFixed { get; }

    /// <summary>The key now: a place when <see cref="ByPlace"/>, else what it types; <see cref="Key.None"/> for none.</summary>
    public Key Key { get; internal set; }

    /// <summary>The button now, or <see cref="GamepadButton.None"/>.</summary>
    public GamepadButton Pad { get; internal set; }

    // the bindings it belongs to, which say where its key sits in the layout in use
    internal InputBindings? Owner { get; set; }

    /// <summary>Where its key sits now (see <see cref="InputBindings.PlaceOf(InputAction)"/>).</summary>
    public Key Place => Owner is { } owner ? owner.PlaceOf(this) : ByPlace ? Key : Input.Layout.PlaceOf(Key);

    // while a controls panel waits for a new key, no action fires
    private bool Quiet => Owner is { Capturing: true };

    /// <summary>True while its key or its button is held.</summary>
    public bool Held => KeyHeld || (Pad != GamepadButton.None && !Quiet && Input.GetGamepadButton(Pad));

    /// <summary>True in the frame its key or its button went down.</summary>
    public bool Down => (Key != Key.None && !Quiet && Input.GetKeyDownAt(Place)) || PadDown;

    /// <summary>True in the frame its button went down.</summary>
    public bool PadDown => Pad != GamepadButton.None && !Quiet && Input.GetGamepadButtonDown(Pad);

    /// <summary>True while its key is held.</summary>
    public bool KeyHeld => Key != Key.None && !Quiet && Input.GetKeyAt(Place);
}
