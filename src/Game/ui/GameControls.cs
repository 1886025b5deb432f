using Tugtown.Engine;

namespace VARN;

/// <summary>
/// The game's keyboard and gamepad actions beside the engine's own (walking, pressing, going back), one row each,
/// and where the player's choices are kept: the key under "tugtown_key_" + the action's name, the button under
/// "tugtown_pad_" + the name, each as the name of the key or button ("Q", "Semicolon", "LeftShoulder"); a walking
/// key is named by its place on a US keyboard, every other key by what it types. Each change is written at once;
/// a stored name that is not a key, or a key that another action already has, is read as the default.
/// </summary>
public static class GameControls
{
    public const string KeyPrefix = "tugtown_key_";
    public const string PadPrefix = "tugtown_pad_";

    /// <summary>The game's own rows: name, label, key (by what it types), button.</summary>
    public static readonly (string Name, string Label, Key Key, GamepadButton Pad)[] Rows =
    [
        ("rope_in", "ROPE IN", Key.Q, GamepadButton.LeftShoulder),
        ("rope_out", "ROPE OUT", Key.E, GamepadButton.RightShoulder),
        ("pause", "PAUSE", Key.P, GamepadButton.Start),
        ("sound", "SOUND ON/OFF", Key.M, GamepadButton.Back),
    ];

    // the game's actions in the current world, made once its bindings are
    private sealed class PerWorld
    {
        public InputAction? RopeIn;
        public InputAction? RopeOut;
        public InputAction? Pause;
        public InputAction? Sound;
        public bool Loaded;
    }

    private static PerWorld S
    {
        get
        {
            var s = World.Current.Own<PerWorld>();
            if (s.RopeIn is null)
            {
                var b = InputBindings.Current;
                var made = new InputAction[Rows.Length];
                for (var i = 0; i < Rows.Length; i++)
                {
                    var (name, label, key, pad) = Rows[i];
                    made[i] = b.Add(new InputAction(name, label, key, pad));
                }
                (s.RopeIn, s.RopeOut, s.Pause, s.Sound) = (made[0], made[1], made[2], made[3]);
            }
            return s;
        }
    }

    /// <summary>Pulls the rope in while held (the left trigger too).</summary>
    public static InputAction RopeIn => S.RopeIn!;

    /// <summary>Lets the rope out while held (the right trigger too).</summary>
    public static InputAction RopeOut => S.RopeOut!;

    /// <summary>Pauses and resumes.</summary>
    public static InputAction Pause => S.Pause!;

    /// <summary>Turns all sound off and on.</summary>
    public static InputAction Sound => S.Sound!;

    /// <summary>
    /// True while <paramref name="button"/> is held and no action has it: the triggers pull the rope in and out
    /// besides the shoulder buttons until the player gives a trigger to an action of its own.
    /// </summary>
    public static bool FreeButtonHeld(GamepadButton button)
    {
        if (!Input.GetGamepadButton(button))
        {
            return false;
        }
        var all = All;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i].Pad == button)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Every action, the engine's and the game's, in the controls panel's order.</summary>
    public static IReadOnlyList<InputAction> All
    {
        get
        {
            _ = S;
            return InputBindings.Current.All;
        }
    }

    /// <summary>
    /// Reads the player's keys and buttons from the save (once a world; writing the defaults of those not yet in
    /// it, so that <c>prefs list</c> shows them).
    /// </summary>
    public static void Load()
    {
        var s = S;
        if (s.Loaded)
        {
            return;
        }
        s.Loaded = true;
        var bindings = InputBindings.Current;
        bindings.ResetToDefaults();
        foreach (var action in bindings.All)
        {
            var key = Stored(KeyPrefix + action.Name, action.DefaultKey, action.KeyFixed);
            var pad = Stored(PadPrefix + action.Name, action.DefaultPad);
            bindings.SetStored(action, key, pad);
        }
        // an edited save may give one key to two actions: the later one goes back to its default, or to none
        foreach (var action in bindings.All)
        {
            foreach (var earlier in bindings.All)
            {
                if (ReferenceEquals(earlier, action))
                {
                    break;
                }
                if (bindings.PlaceOf(earlier) == bindings.PlaceOf(action) && action.Key != Key.None)
                {
                    Log.Warning($"controls: {action.Label} had the key of {earlier.Label}; it goes back to its default");
                    bindings.SetStored(action, action.DefaultKey, action.Pad);
                }
                if (earlier.Pad == action.Pad && action.Pad != GamepadButton.None)
                {
                    Log.Warning($"controls: {action.Label} had the button of {earlier.Label}; it goes back to its default");
                    bindings.SetStored(action, action.Key, earlier.Pad == action.DefaultPad ? GamepadButton.None : action.DefaultPad);
                }
            }
        }
    }

    /// <summary>Gives the action the key at <paramref name="place"/> and keeps it; the refusal in one line, or null.</summary>
    public static string? BindKey(InputAction action, Key place)
    {
        var refused = InputBindings.Current.TryBindKey(action, place);
        if (refused is null)
        {
            PlayerPrefs.SetString(KeyPrefix + action.Name, action.Key.ToString());
            Log.Info($"controls: {action.Label} on {KeyNames.Of(action)}");
        }
        return refused;
    }

    /// <summary>Gives the action the button and keeps it; the refusal in one line, or null.</summary>
    public static string? BindPad(InputAction action, GamepadButton button)
    {
        var refused = InputBindings.Current.TryBindPad(action, button);
        if (refused is null)
        {
            PlayerPrefs.SetString(PadPrefix + action.Name, action.Pad.ToString());
            Log.Info($"controls: {action.Label} on the pad's {KeyNames.PadLabel(action.Pad)}");
        }
        return refused;
    }

    /// <summary>Every key and button back to its default, kept.</summary>
    public static void ResetToDefaults()
    {
        var bindings = InputBindings.Current;
        bindings.ResetToDefaults();
        using var together = PlayerPrefs.Transaction();
        foreach (var action in bindings.All)
        {
            PlayerPrefs.SetString(KeyPrefix + action.Name, action.Key.ToString());
            PlayerPrefs.SetString(PadPrefix + action.Name, action.Pad.ToString());
        }
        Log.Info("controls: every key and button back to its default");
    }

    /// <summary>The name a stored value must be: that of a key (<paramref name="pad"/> false) or of a button.</summary>
    public static bool IsName(string value, bool pad) =>
        pad ? Enum.TryParse<GamepadButton>(value, ignoreCase: false, out var b) && b >= GamepadButton.None && b < GamepadButton.Count && value == b.ToString()
            : Enum.TryParse<Key>(value, ignoreCase: false, out var k) && k > Key.None && k < Key.Count && value == k.ToString();

    private static Key Stored(string prefKey, Key fallback, bool keyFixed)
    {
        var value = PlayerPrefs.GetString(prefKey, fallback.ToString());
        if (keyFixed || !IsName(value, pad: false))
        {
            if (value != fallback.ToString())
            {
                Log.Warning($"controls: {prefKey} = '{value}' is not a key the game can use; {fallback} is used");
            }
            if (value != fallback.ToString() || !PlayerPrefs.HasKey(prefKey))
            {
                PlayerPrefs.SetString(prefKey, fallback.ToString());
            }
            return fallback;
        }
        if (!PlayerPrefs.HasKey(prefKey))
        {
            PlayerPrefs.SetString(prefKey, value);
        }
        return Enum.Parse<Key>(value);
    }

    private static GamepadButton Stored(string prefKey, GamepadButton fallback)
    {
        var value = PlayerPrefs.GetString(prefKey, fallback.ToString());
        if (!IsName(value, pad: true))
        {
            Log.Warning($"controls: {prefKey} = '{value}' is not a gamepad button; {fallback} is used");
            PlayerPrefs.SetString(prefKey, fallback.ToString());
            return fallback;
        }
        if (!PlayerPrefs.HasKey(prefKey))
        {
            PlayerPrefs.SetString(prefKey, value);
        }
        return Enum.Parse<GamepadButton>(value);
    }
}
