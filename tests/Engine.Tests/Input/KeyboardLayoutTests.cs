/*
 * Checks key maps built from small character tables, first on their own and then along the path
 * from a device to actions and labels. Map turns an entry of Layouts into a KeyMap, and the nested
 * Keyboard hands that map and its held key to the engine when polled. The tests that go through
 * the engine call World.Begin, add the device and step a frame before they read any result.
 */
using Tugtown.Engine;
using InputState = Tugtown.Engine.Input;

namespace Tugtown.Tests.Engine.Input;

/// <summary>
/// Keys in other layouts: actions named by a letter follow the key that types it, walking keeps its places, and a
/// letter that lands on a walking key stays at its US place.
/// </summary>
public class KeyboardLayoutTests
{
    // what the keys type in each layout, where it differs from a US keyboard (by the key's US name)
    private static readonly Dictionary<string, Dictionary<Key, int>> Layouts = new()
    {
        ["us"] = new(),
        ["fr"] = new()
        {
            [Key.Q] = 'a',
            [Key.A] = 'q',
            [Key.W] = 'z',
            [Key.Z] = 'w',
            [Key.Semicolon] = 'm',
            [Key.M] = ',',
            [Key.Comma] = ';',
            [Key.Period] = ':',
            [Key.Slash] = '!',
            [Key.Apostrophe] = 'ù',
            [Key.LeftBracket] = '^',
            [Key.RightBracket] = '$',
            [Key.Grave] = '²',
            [Key.Alpha1] = '&',
            [Key.Alpha2] = 'é',
            [Key.Alpha4] = '\'',
            [Key.Minus] = ')',
            [Key.Backslash] = '*',
            [Key.IntlBackslash] = '<',
        },
        ["de"] = new()
        {
            [Key.Y] = 'z',
            [Key.Z] = 'y',
            [Key.Semicolon] = 'ö',
            [Key.Apostrophe] = 'ä',
            [Key.LeftBracket] = 'ü',
            [Key.Minus] = 'ß',
            [Key.RightBracket] = '+',
            [Key.Backslash] = '#',
            [Key.Slash] = '-',
            [Key.Grave] = '^',
            [Key.IntlBackslash] = '<',
        },
        ["dvorak"] = Row("qwertyuiop[]", "',.pyfgcrl/=", Row("asdfghjkl;'", "aoeuidhtns-", Row("zxcvbnm,./", ";qjkxbmwvz"))),
        ["ru"] = Row("qwertyuiop[]asdfghjkl;'zxcvbnm,./`", "йцукенгшщзхъфывапролджэячсмитьбю.ё"),
    };

    /// <summary>
    /// Pairs the two strings by position. With into given, the entries go into that dictionary: the
    /// dvorak table nests three calls, the innermost runs first, and one map collects all three
    /// rows. A typed string shorter than us throws an index error, and a key listed twice keeps its
    /// later character.
    /// </summary>
    private static Dictionary<Key, int> Row(string us, string typed, Dictionary<Key, int>? into = null)
    {
        var map = into ?? new Dictionary<Key, int>();
        for (var i = 0; i < us.Length; i++)
        {
            map[UsKey(us[i])] = typed[i];
        }
        return map;
    }

    /// <summary>
    /// Letters count on from Key.A, so 'r' gives Key.A + 17, which needs the letters of Key to be
    /// one unbroken run. Uppercase letters and digits have no case and throw.
    /// </summary>
    private static Key UsKey(char c) => c switch
    {
        >= 'a' and <= 'z' => Key.A + (c - 'a'),
        '[' => Key.LeftBracket,
        ']' => Key.RightBracket,
        ';' => Key.Semicolon,
        '\'' => Key.Apostrophe,
        ',' => Key.Comma,
        '.' => Key.Period,
        '/' => Key.Slash,
        '`' => Key.Grave,
        '-' => Key.Minus,
        '=' => Key.Equals,
        _ => throw new ArgumentException(c.ToString()),
    };

    private static KeyMap Map(string layout)
    {
        var table = Layouts[layout];
        var us = KeyMap.UnitedStates();
        // A place missing from the table falls back to its US character: in "fr" Key.Semicolon
        // gives 'm' from the table, while Key.E is not listed and gives 'e'.
        return KeyMap.FromCharacters(place => table.TryGetValue(place, out var c) ? c : UsTyped(us, place));
    }

    // what a US keyboard types at a place (its own letter, digit or mark), from the identity map's labels
    private static int UsTyped(KeyMap us, Key place) => char.ToLowerInvariant((char)us.Character(place));

    /// <summary>
    /// In "ru" Key.Q types 'й', which no US key stands for, so it stays Key.Q, while Key.Slash
    /// types '.' and becomes Key.Period. PlaceOf must undo Typed in each row.
    /// </summary>
    [Theory]
    // layout, key (by its US place), what it stands for by what it types
    [InlineData("us", Key.M, Key.M)]
    [InlineData("fr", Key.Semicolon, Key.M)]
    [InlineData("fr", Key.M, Key.Comma)]
    [InlineData("fr", Key.A, Key.Q)]
    [InlineData("fr", Key.W, Key.Z)]
    [InlineData("fr", Key.Alpha1, Key.Alpha1)]
    [InlineData("de", Key.Z, Key.Y)]
    [InlineData("de", Key.Y, Key.Z)]
    [InlineData("de", Key.Slash, Key.Minus)]
    [InlineData("dvorak", Key.R, Key.P)]
    [InlineData("dvorak", Key.X, Key.Q)]
    [InlineData("dvorak", Key.Z, Key.Semicolon)]
    [InlineData("ru", Key.Q, Key.Q)]
    [InlineData("ru", Key.M, Key.M)]
    [InlineData("ru", Key.Slash, Key.Period)]
    public void Each_key_stands_for_what_it_types_and_a_letter_no_key_types_stays_at_its_US_place(string layout, Key place, Key typed)
    {
        var map = Map(layout);
        Assert.Equal(typed, map.Typed(place));
        Assert.Equal(place, map.PlaceOf(typed));
    }

    /// <summary>
    /// A walking key does not give way to a letter: in "dvorak" 'e' is typed at Key.D, which walks
    /// right, so rope_out stays at Key.E. An empty expected string means the press does nothing, as
    /// for "dvorak" Key.P, which types 'l'.
    /// </summary>
    [Theory]
    // layout, the key pressed (by its US place) -> the actions it does (the engine's walking and four actions by letter)
    [InlineData("us", Key.M, "sound")]
    [InlineData("us", Key.W, "walk_up")]
    [InlineData("fr", Key.Semicolon, "sound")]
    [InlineData("fr", Key.M, "")]
    [InlineData("fr", Key.W, "walk_up")]
    [InlineData("fr", Key.A, "walk_left")]
    [InlineData("fr", Key.Q, "rope_in")]
    [InlineData("de", Key.P, "pause")]
    [InlineData("dvorak", Key.R, "pause")]
    [InlineData("dvorak", Key.P, "")]
    [InlineData("dvorak", Key.X, "rope_in")]
    [InlineData("dvorak", Key.D, "walk_right")]
    [InlineData("dvorak", Key.E, "rope_out")]
    [InlineData("ru", Key.Q, "rope_in")]
    [InlineData("ru", Key.M, "sound")]
    public void A_key_press_reaches_the_actions_of_the_layout_through_the_devices_feed(string layout, Key place, string expected)
    {
        World.Begin();
        var bindings = InputBindings.Current;
        foreach (var (name, key) in new[] { ("rope_in", Key.Q), ("rope_out", Key.E), ("pause", Key.P), ("sound", Key.M) })
        {
            bindings.Add(new InputAction(name, name.ToUpperInvariant(), key, GamepadButton.None));
        }
        var keyboard = new Keyboard(Map(layout));
        InputSystem.Current.AddDevice(keyboard);
        // Set before the step, because the poll during that frame brings in both the layout and
        // the key.
        keyboard.Held = place;
        Frames.Step();
        var done = string.Join(",", bindings.All.Where(static a => a.Held).Select(static a => a.Name));
        Assert.Equal(expected, done);
        Assert.True(InputState.GetKeyAt(place), "the key's place is held too");
    }

    [Fact]
    public void Labels_show_what_the_keys_type_in_the_layout()
    {
        World.Begin();
        var keyboard = new Keyboard(Map("fr"));
        InputSystem.Current.AddDevice(keyboard);
        // The layout arrives through Poll, so a frame must pass before labels can follow it.
        Frames.Step();
        var b = InputBindings.Current;
        var sound = b.Add(new InputAction("sound", "SOUND", Key.M, GamepadButton.None));
        // Walking stays on the W, A, S and D places and the labels name what those type: 'z' at W
        // and 'q' at A, with S and D unchanged.
        Assert.Equal("Z Q S D", string.Join(" ", new[] { b.WalkUp, b.WalkLeft, b.WalkDown, b.WalkRight }.Select(KeyNames.Of)));
        Assert.Equal("M", KeyNames.Of(sound));
        Assert.Equal("ENTER", KeyNames.Of(b.Press));
    }

    // a keyboard of a given layout, holding one key
    private sealed class Keyboard(KeyMap layout) : IInputDevice
    {
        public Key Held { get; set; }

        public void Poll(InputFeed feed)
        {
            feed.Layout = layout;
            feed.SetPhysicalKey(Held, true);
        }
    }
}
