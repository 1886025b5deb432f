namespace Tugtown.Engine;

/// <summary>
/// The current world's keyboard and gamepad actions, in the order a controls panel lists them: the engine's own
/// (walking, which the joystick reads, and pressing and going back, which the menus read) and those the game adds.
/// An action whose key goes by what it types takes the key that types it in the layout in use, unless that key
/// walks (a French layout types q on the key at A, which walks left): then it keeps the key at its US place.
/// A new key or button is taken only when nothing else uses it: the refusal says by what. Keys that work the
/// menus (Escape, Enter, Space, Tab, the arrows), the window's F11 and the modifiers stay theirs.
/// </summary>
public sealed class InputBindings
{
    private readonly List<InputAction> _all = new();

    /// <summary>Makes the bindings with the engine's own actions.</summary>
    public InputBindings()
    {
        WalkUp = Add(new InputAction("walk_up", "WALK UP", Key.W, GamepadButton.DpadUp, byPlace: true));
        WalkLeft = Add(new InputAction("walk_left", "WALK LEFT", Key.A, GamepadButton.DpadLeft, byPlace: true));
        WalkDown = Add(new InputAction("walk_down", "WALK DOWN", Key.S, GamepadButton.DpadDown, byPlace: true));
        WalkRight = Add(new InputAction("walk_right", "WALK RIGHT", Key.D, GamepadButton.DpadRight, byPlace: true));
        Press = Add(new InputAction("press", "PRESS A BUTTON", Key.Enter, GamepadButton.A, keyFixed: true));
        Back = Add(new InputAction("back", "GO BACK", Key.Escape, GamepadButton.B, keyFixed: true));
    }

    /// <summary>The bindings of the current world, made on first use.</summary>
    public static InputBindings Current => World.Current.Own<InputBindings>();

    /// <summary>Walks up the screen (besides the up arrow).</summary>
    public InputAction WalkUp { get; }

    /// <summary>Walks left (besides the left arrow).</summary>
    public InputAction WalkLeft { get; }

    /// <summary>Walks down (besides the down arrow).</summary>
    public InputAction WalkDown { get; }

    /// <summary>Walks right (besides the right arrow).</summary>
    public InputAction WalkRight { get; }

    /// <summary>Presses the focused control or the screen's main button (Enter and Space on the keyboard).</summary>
    public InputAction Press { get; }

    /// <summary>Closes a panel or goes one step back (Escape on the keyboard).</summary>
    public InputAction Back { get; }

    private bool _capturing;
    private int _captureEndedFrame = -1;

    /// <summary>
    /// True while a controls panel waits for the player's new key or button, and in the frame in which it stopped:
    /// no action fires and the menus take no keys or buttons, so the key pressed does only that.
    /// </summary>
    public bool Capturing
    {
        get => _capturing || _captureEndedFrame == Time.FrameCount;
        set
        {
            if (_capturing && !value)
            {
                _captureEndedFrame = Time.FrameCount;
            }
            _capturing = value;
        }
    }

    /// <summary>Every action, in order.</summary>
    public IReadOnlyList<InputAction> All => _all;

    /// <summary>Adds an action (the game's); one of the same name is kept instead.</summary>
    public InputAction Add(InputAction action)
    {
        if (Find(action.Name) is { } existing)
        {
            return existing;
        }
        action.Owner = this;
        _all.Add(action);
        return action;
    }

    /// <summary>The action of that name, or null.</summary>
    public InputAction? Find(string name)
    {
        foreach (var a in _all)
        {
            if (a.Name == name)
            {
                return a;
            }
        }
        return null;
    }

    /// <summary>
    /// Where the action's key sits in the layout in use (<see cref="Key.None"/> for none): its place, or the place of
    /// the key that types it, or, when that key walks, the key's US place. Allocates nothing.
    /// </summary>
    public Key PlaceOf(InputAction action) => PlaceOf(action, action.Key);

    private Key PlaceOf(InputAction action, Key key)
    {
        if (key == Key.None || action.ByPlace)
        {
            return key;
        }
        var place = Input.Layout.PlaceOf(key);
        if (place == Key.None)
        {
            return key;
        }
        for (var i = 0; i < _all.Count; i++)
        {
            var other = _all[i];
            if (other.ByPlace && other.Key == place && !ReferenceEquals(other, action))
            {
                return key;
            }
        }
        return place;
    }

    /// <summary>
    /// Gives <paramref name="action"/> the key at <paramref name="place"/> (the key the player pressed), or says in
    /// one line why not ("Q is already ROPE IN"); null when it was taken.
    /// </summary>
    public string? TryBindKey(InputAction action, Key place)
    {
        if (action.KeyFixed)
        {
            return $"{action.Label} keeps {KeyNames.Label(action.Key, byPlace: false)}";
        }
        if (KeyNames.Reserved(place) is { } why)
        {
            return why;
        }
        foreach (var other in _all)
        {
            if (!ReferenceEquals(other, action) && PlaceOf(other) == place)
            {
                return $"{KeyNames.Label(place, byPlace: true)} is already {other.Label}";
            }
        }
        var key = action.ByPlace ? place : Input.Layout.Typed(place);
        if (key == Key.None || (!action.ByPlace && PlaceOf(action, key) != place))
        {
            return $"{KeyNames.Label(place, byPlace: true)} types a character the game cannot keep; choose another key";
        }
        action.Key = key;
        return null;
    }

    /// <summary>Gives <paramref name="action"/> the button, or says in one line why not; null when it was taken.</summary>
    public string? TryBindPad(InputAction action, GamepadButton button)
    {
        if (button <= GamepadButton.None || button >= GamepadButton.Count)
        {
            return "not a gamepad button";
        }
        foreach (var other in _all)
        {
            if (!ReferenceEquals(other, action) && other.Pad == button)
            {
                return $"{KeyNames.PadLabel(button)} is already {other.Label}";
            }
        }
        action.Pad = button;
        return null;
    }

    /// <summary>Sets a key as stored (no checks but the kind: a key of the action's own kind); false leaves it as it was.</summary>
    public bool SetStored(InputAction action, Key key, GamepadButton pad)
    {
        if (key <= Key.None || key >= Key.Count || pad < GamepadButton.None || pad >= GamepadButton.Count)
        {
            return false;
        }
        action.Key = action.KeyFixed ? action.DefaultKey : key;
        action.Pad = pad;
        return true;
    }

    /// <summary>Every action back to its default key and button.</summary>
    public void ResetToDefaults()
    {
        foreach (var a in _all)
        {
            a.Key = a.DefaultKey;
            a.Pad = a.DefaultPad;
        }
    }
}
