namespace Tugtown.Engine;

/// <summary>
/// The keyboard keys the engine reads. A key stands for two things (see <see cref="KeyMap"/>): where a key sits,
/// named after what it types on a US keyboard (<see cref="Input.GetKeyAt"/>: W A S D walk by their place), and what
/// a key types in the layout in use (<see cref="Input.GetKey"/>: the key that types M mutes, wherever it sits).
/// </summary>
public enum Key
{
    /// <summary>No key.</summary>
    None = 0,
#pragma warning disable CS1591 // the names say what the keys are
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Backspace, Tab, LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals, LeftBracket, RightBracket, Backslash, Semicolon, Apostrophe, Grave, Comma, Period, Slash,
#pragma warning restore CS1591

    /// <summary>The extra key beside the left Shift of a European keyboard (between it and Z).</summary>
    IntlBackslash,

    /// <summary>One past the last key (the size of key tables).</summary>
    Count,
}
