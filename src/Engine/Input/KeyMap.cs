namespace Tugtown.Engine;

/// <summary>
/// One keyboard layout: for every key, by where it sits (named after what it types on a US keyboard), the
/// character it types in this layout. A key that types a Latin letter or one of the punctuation marks of
/// <see cref="Key"/> stands for that letter or mark (on a French layout the key at Q types a, so it is
/// <see cref="Key.A"/>, and the key at M types a comma); a letter that no key of the layout types (a Cyrillic or
/// Greek layout) stays with the key at its US place; keys that type no character (Space, Enter, the arrows,
/// the function keys, the modifiers) and the digits are their place. Made from the window's layout; the
/// identity map (<see cref="UnitedStates"/>) serves scripts and tests.
/// </summary>
public sealed class KeyMap
{
    private readonly Key[] _typed = new Key[(int)Key.Count];
    private readonly Key[] _placeOf = new Key[(int)Key.Count];
    private readonly int[] _chars = new int[(int)Key.Count];

    private KeyMap()
    {
    }

    /// <summary>The layout of a US keyboard: every key types what it is named after.</summary>
    public static KeyMap UnitedStates() => FromCharacters(UsCharacter);

    /// <summary>
    /// The map of a layout in which the key at <c>place</c> types <paramref name="charOf"/>(place): a Unicode
    /// code point, or 0 for a key that types nothing or whose character is not known.
    /// </summary>
    public static KeyMap FromCharacters(Func<Key, int> charOf)
    {
        var map = new KeyMap();
        map.Fill(charOf);
        return map;
    }

    /// <summary>Reads the layout again (the player may switch it while the game runs); allocates nothing.</summary>
    public void Refill(Func<Key, int> charOf) => Fill(charOf);

    /// <summary>What the key at <paramref name="place"/> stands for by what it types.</summary>
    public Key Typed(Key place) => place > Key.None && place < Key.Count ? _typed[(int)place] : Key.None;

    /// <summary>Where the key that types <paramref name="typed"/> sits (<see cref="Key.None"/> when no key of the layout types it).</summary>
    public Key PlaceOf(Key typed) => typed > Key.None && typed < Key.Count ? _placeOf[(int)typed] : Key.None;

    /// <summary>The character the key at <paramref name="place"/> types in upper case, for labels ("Z" for the key at W on a French layout), or 0.</summary>
    public int Character(Key place) => place > Key.None && place < Key.Count ? _chars[(int)place] : 0;

    private void Fill(Func<Key, int> charOf)
    {
        Array.Clear(_typed);
        Array.Clear(_placeOf);
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            var c = Printable(k) ? charOf(k) : 0;
            _chars[(int)k] = c;
            var typed = c >= 'a' && c <= 'z' ? Key.A + (c - 'a')
                : c >= 'A' && c <= 'Z' ? Key.A + (c - 'A')
                : Mark(c);
            if (typed != Key.None && _placeOf[(int)typed] == Key.None)
            {
                _typed[(int)k] = typed;
                _placeOf[(int)typed] = k;
            }
        }
        // a letter or mark that no key types stays at its US place (a Cyrillic layout keeps its letters where the
        // US ones are); keys that type nothing are their place
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            if (_typed[(int)k] == Key.None && _placeOf[(int)k] == Key.None)
            {
                _typed[(int)k] = k;
                _placeOf[(int)k] = k;
            }
        }
        // labels: what the key types, where the font has it; else its US character
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            var c = _chars[(int)k];
            _chars[(int)k] = c is > 0x20 and <= 0x17F ? char.ToUpperInvariant((char)c)
                : Printable(k) && _typed[(int)k] == k ? char.ToUpperInvariant((char)UsCharacter(k))
                : 0;
        }
    }

    private static bool IsLetter(Key k) => k >= Key.A && k <= Key.Z;

    // the keys whose place the layout decides what they type
    private static bool Printable(Key k) => IsLetter(k) || (k >= Key.Alpha0 && k <= Key.Alpha9) || (k >= Key.Minus && k <= Key.IntlBackslash);

    private static Key Mark(int c) => c switch
    {
        '-' => Key.Minus,
        '=' => Key.Equals,
        '[' => Key.LeftBracket,
        ']' => Key.RightBracket,
        '\\' => Key.Backslash,
        ';' => Key.Semicolon,
        '\'' => Key.Apostrophe,
        '`' => Key.Grave,
        ',' => Key.Comma,
        '.' => Key.Period,
        '/' => Key.Slash,
        _ => Key.None,
    };

    private static int UsCharacter(Key k) => k switch
    {
        >= Key.A and <= Key.Z => 'a' + (k - Key.A),
        >= Key.Alpha0 and <= Key.Alpha9 => '0' + (k - Key.Alpha0),
        Key.Minus => '-',
        Key.Equals => '=',
        Key.LeftBracket => '[',
        Key.RightBracket => ']',
        Key.Backslash or Key.IntlBackslash => '\\',
        Key.Semicolon => ';',
        Key.Apostrophe => '\'',
        Key.Grave => '`',
        Key.Comma => ',',
        Key.Period => '.',
        Key.Slash => '/',
        _ => 0,
    };
}
