namespace Tugtown.Engine;

/// <summary>What keys and gamepad buttons are called on screen, and which keys stay with the menus and the window.</summary>
public static class KeyNames
{
    /// <summary>
    /// The key's name as the player sees it: for a key by its place, what it types in the layout in use (the key at
    /// W is "Z" on a French layout); for a key by what it types, that character; else its name ("SPACE", "F5", "↑").
    /// </summary>
    public static string Label(Key key, bool byPlace)
    {
        if (key == Key.None)
        {
            return "—";
        }
        var layout = Input.Layout;
        var place = byPlace ? key : layout.PlaceOf(key);
        var c = place != Key.None ? layout.Character(place) : 0;
        if (c > 0x20)
        {
            return ((char)c).ToString();
        }
        return key switch
        {
            >= Key.A and <= Key.Z => ((char)('A' + (key - Key.A))).ToString(),
            >= Key.Alpha0 and <= Key.Alpha9 => ((char)('0' + (key - Key.Alpha0))).ToString(),
            >= Key.F1 and <= Key.F12 => "F" + (key - Key.F1 + 1),
            Key.Space => "SPACE",
            Key.Enter => "ENTER",
            Key.Escape => "ESC",
            Key.Backspace => "BACKSPACE",
            Key.Tab => "TAB",
            Key.LeftShift or Key.RightShift => "SHIFT",
            Key.LeftControl or Key.RightControl => "CTRL",
            Key.LeftAlt or Key.RightAlt => "ALT",
            Key.UpArrow => "↑",
            Key.DownArrow => "↓",
            Key.LeftArrow => "←",
            Key.RightArrow => "→",
            Key.Minus => "-",
            Key.Equals => "=",
            Key.LeftBracket => "[",
            Key.RightBracket => "]",
            Key.Backslash or Key.IntlBackslash => "\\",
            Key.Semicolon => ";",
            Key.Apostrophe => "'",
            Key.Grave => "`",
            Key.Comma => ",",
            Key.Period => ".",
            Key.Slash => "/",
            _ => key.ToString().ToUpperInvariant(),
        };
    }

    /// <summary>The name of the key that does <paramref name="action"/> now, as the player sees it.</summary>
    public static string Of(InputAction action) => Label(action.Place, byPlace: true);

    /// <summary>The button's name as printed on an ordinary pad.</summary>
    public static string PadLabel(GamepadButton button) => button switch
    {
        GamepadButton.None => "—",
        GamepadButton.A => "A",
        GamepadButton.B => "B",
        GamepadButton.X => "X",
        GamepadButton.Y => "Y",
        GamepadButton.DpadUp => "D-PAD ↑",
        GamepadButton.DpadDown => "D-PAD ↓",
        GamepadButton.DpadLeft => "D-PAD ←",
        GamepadButton.DpadRight => "D-PAD →",
        GamepadButton.Start => "START",
        GamepadButton.Back => "BACK",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.LeftTrigger => "LT",
        GamepadButton.RightTrigger => "RT",
        GamepadButton.LeftStick => "L3",
        GamepadButton.RightStick => "R3",
        _ => button.ToString().ToUpperInvariant(),
    };

    /// <summary>Why the key at <paramref name="place"/> cannot take an action, or null when it can.</summary>
    public static string? Reserved(Key place) => place switch
    {
        Key.Escape => "Esc is kept for going back",
        Key.Enter or Key.Space => $"{Label(place, byPlace: true)} is kept for pressing buttons",
        Key.Tab => "Tab is kept for moving between buttons",
        Key.UpArrow or Key.DownArrow or Key.LeftArrow or Key.RightArrow => "the arrow keys are kept for walking and the menus",
        Key.F11 => "F11 is kept for the whole screen",
        Key.LeftShift or Key.RightShift or Key.LeftControl or Key.RightControl or Key.LeftAlt or Key.RightAlt =>
            $"{Label(place, byPlace: true)} is kept for key combinations",
        _ => null,
    };
}
