/*
 * Turns the JSON lines of a recording back into input reports and steps through them frame by
 * frame. Parse reads and checks the lines up front through ReadFrame, and fills in the values that
 * hold from earlier lines, so every stored report is complete in itself. Playback is then a
 * forward walk: TryNextFrame advances the frame and the current line, and Poll copies that line's
 * report without moving on. TryNextFrame therefore has to come before Poll in each frame, and
 * polling twice in one frame reads the same report.
 */
using System.Numerics;
using System.Text.Json;

namespace Tugtown.Engine;

/// <summary>
/// A recording made by <see cref="InputRecorder"/> played back: the frames' lengths come from <see cref="TryNextFrame"/>
/// and each frame's input from <see cref="Poll"/>, as the devices reported it then. Set as the input system's
/// <see cref="InputSystem.Replay"/>, it is the only source of input.
/// </summary>
public sealed class InputReplay : IInputDevice
{
    /// <summary>
    /// Ordered by strictly rising frame number, which Parse enforces and TryNextFrame's forward
    /// scan relies on.
    /// </summary>
    private readonly List<(int Frame, double? Dt, InputFeed Feed)> _lines;
    /// <summary>
    /// Reported while no line has been reached yet, for instance when the first line is for frame 3
    /// and frame 1 is playing.
    /// </summary>
    private readonly InputFeed _empty = new();
    private int _frame;
    /// <summary>
    /// Index in _lines of the report in force, −1 until the first line's frame is reached.
    /// </summary>
    private int _line = -1;
    /// <summary>
    /// Stays in force until a line gives another length; the initial value serves only frames
    /// before any dt was given.
    /// </summary>
    private double _dt = 1.0 / 60.0;

    private InputReplay(List<(int, double?, InputFeed)> lines, int frames)
    {
        _lines = lines;
        FrameCount = frames;
    }

    /// <summary>The frames the recorded run had.</summary>
    public int FrameCount { get; }

    /// <summary>The frame played now (1 for the first), 0 before the first.</summary>
    public int Frame => _frame;

    /// <summary>
    /// Reads the frame lines of a recording (every line after its first). A line that is not one the recorder writes
    /// is refused with its number and what is wrong with it (<see cref="FormatException"/>); <paramref name="firstLine"/>
    /// is the number of the first line given, for the message.
    /// </summary>
    public static InputReplay Parse(IReadOnlyList<string> lines, int firstLine = 2)
    {
        var frames = new List<(int, double?, InputFeed)>();
        int? end = null;
        var last = 0;
        // the pointer and the window's focus and size hold from the line that gave them
        var held = new InputFeed();
        for (var i = 0; i < lines.Count; i++)
        {
            var text = lines[i];
            // Empty lines are skipped but still counted by i, so the line numbers in messages
            // match the file.
            if (text.Length == 0)
            {
                continue;
            }
            var at = $"line {firstLine + i}";
            // Thrown outside the try below, since its message already carries the line number.
            if (end is not null)
            {
                throw new FormatException($"{at}: a line after the end line");
            }
            try
            {
                using var doc = JsonDocument.Parse(text);
                var o = doc.RootElement;
                if (o.ValueKind != JsonValueKind.Object)
                {
                    throw new FormatException("not a JSON object");
                }
                if (o.TryGetProperty("end", out var e))
                {
                    // The end may equal the last line's frame or lie beyond it: with a last line
                    // at frame 4 and an end of 6, frames 5 and 6 repeat frame 4's report.
                    end = e.GetInt32();
                    if (end < last)
                    {
                        throw new FormatException($"the end ({end}) comes before frame {last}");
                    }
                    continue;
                }
                var (frame, dt, feed) = ReadFrame(o);
                // With last starting at 0, this also refuses frame 0 and negative numbers.
                if (frame <= last)
                {
                    throw new FormatException($"frame {frame} does not come after frame {last}");
                }
                // Only values the line left out are taken from held. This must come before the
                // copy into held, or a line without a pointer would wipe the one that later lines
                // still need.
                feed.MousePosition ??= held.MousePosition;
                feed.Focused ??= held.Focused;
                feed.Layout ??= held.Layout;
                // A width of 0 means the line gave no size.
                if (feed.ScreenWidth == 0)
                {
                    (feed.ScreenWidth, feed.ScreenHeight) = (held.ScreenWidth, held.ScreenHeight);
                }
                feed.CopyTo(held);
                last = frame;
                frames.Add((frame, dt, feed));
            }
            catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or KeyNotFoundException or ArgumentException)
            {
                // Messages thrown inside the try, here or in the readers below, know nothing of
                // their position; wrapping them adds the line number and keeps the cause.
                throw new FormatException($"{at}: {ex.Message}", ex);
            }
        }
        // Without an end line, as when a run broke off, playback stops at the last frame that has
        // a line.
        return new InputReplay(frames, end ?? last);
    }

    /// <summary>Moves to the next recorded frame and gives its length; false once the recording is over.</summary>
    public bool TryNextFrame(out double unscaledDelta)
    {
        // Frame and the current line stay put once the recording is over, so Poll goes on giving
        // the last report.
        if (_frame >= FrameCount)
        {
            unscaledDelta = 0;
            return false;
        }
        _frame++;
        // With lines for frames 1 and 4, frames 2 and 3 stay on the first line and frame 4 moves
        // to the second.
        while (_line + 1 < _lines.Count && _lines[_line + 1].Frame <= _frame)
        {
            _line++;
            if (_lines[_line].Dt is { } dt)
            {
                _dt = dt;
            }
        }
        unscaledDelta = _dt;
        return true;
    }

    /// <inheritdoc />
    public void Poll(InputFeed feed) => (_line >= 0 ? _lines[_line].Feed : _empty).CopyTo(feed);

    /// <summary>
    /// Reads one line on its own: pointer, focus, size and layout stay unset when absent, for Parse
    /// to fill in. Fields may come in any order, but f is required and unknown names are refused.
    /// </summary>
    private static (int Frame, double? Dt, InputFeed Feed) ReadFrame(JsonElement o)
    {
        var feed = new InputFeed();
        int? frame = null;
        double? dt = null;
        foreach (var p in o.EnumerateObject())
        {
            var v = p.Value;
            switch (p.Name)
            {
                case "f":
                    frame = v.GetInt32();
                    break;
                case "dt":
                    dt = v.GetDouble();
                    // Written as a negation so that NaN fails too; a length of zero passes.
                    if (!(dt >= 0) || double.IsInfinity(dt.Value))
                    {
                        throw new FormatException($"dt {dt} is not a frame's length");
                    }
                    break;
                case "keys":
                    foreach (var k in v.EnumerateArray())
                    {
                        // Keys and places were recorded separately, so each is set alone;
                        // SetPhysicalKey would apply the layout a second time.
                        feed.SetKey(Name<Key>(k, "key"), true);
                    }
                    break;
                case "places":
                    foreach (var k in v.EnumerateArray())
                    {
                        feed.SetKeyAt(Name<Key>(k, "key"), true);
                    }
                    break;
                case "layout":
                    feed.Layout = Layout(v);
                    break;
                case "pad":
                    foreach (var b in v.EnumerateArray())
                    {
                        feed.SetGamepadButton(Name<GamepadButton>(b, "gamepad button"), true);
                    }
                    break;
                case "mouse":
                    foreach (var b in v.EnumerateArray())
                    {
                        var button = b.GetInt32();
                        if (button is < 0 or > 2)
                        {
                            throw new FormatException($"mouse button {button} is not 0, 1 or 2");
                        }
                        feed.SetMouseButton(button, true);
                    }
                    break;
                case "pointer":
                    feed.SetMousePosition(Pair(v));
                    break;
                case "stick":
                    feed.Stick = Pair(v);
                    break;
                case "touches":
                    foreach (var t in v.EnumerateArray())
                    {
                        // A finger listed twice keeps its later position, and fingers beyond
                        // InputFeed.MaxTouches are dropped by AddTouch.
                        feed.AddTouch(t[0].GetInt32(), new Vector2(t[1].GetSingle(), t[2].GetSingle()));
                    }
                    break;
                case "wheel":
                    feed.Scroll = v.GetSingle();
                    break;
                case "focus":
                    feed.Focused = v.GetBoolean();
                    break;
                case "size":
                    feed.ScreenWidth = v[0].GetInt32();
                    feed.ScreenHeight = v[1].GetInt32();
                    break;
                case "fullscreen":
                    feed.FullScreenSwitches = v.GetInt32();
                    break;
                default:
                    throw new FormatException($"unknown field '{p.Name}'");
            }
        }
        return (frame ?? throw new FormatException("no frame number (f)"), dt, feed);
    }

    // a layout given by the keys whose character differs from a US keyboard's
    private static KeyMap Layout(JsonElement v)
    {
        var chars = new Dictionary<Key, int>();
        foreach (var p in v.EnumerateObject())
        {
            // TryParse also accepts numbers as text, so IsDefined is needed to refuse values that
            // name no key; None and Count are bounds, not keys.
            if (!Enum.TryParse<Key>(p.Name, ignoreCase: false, out var key) || !Enum.IsDefined(key) || key is Key.None or Key.Count)
            {
                throw new FormatException($"'{p.Name}' is not a key");
            }
            var text = p.Value.GetString() ?? "";
            // Empty text stands for a key that types nothing, stored as 0; otherwise the first
            // code point counts, with a surrogate pair read as one.
            chars[key] = text.Length == 0 ? 0 : char.ConvertToUtf32(text, 0);
        }
        // Keys not listed type what they do on a US keyboard. An empty object thus yields a US map
        // rather than null, which keeps Parse from carrying an earlier layout over a switch back
        // to US.
        return KeyMap.FromCharacters(k => chars.TryGetValue(k, out var c) ? c : KeyMap.UsCharacter(k));
    }

    /// <summary>
    /// Names must match in case, and a JSON null fails the parse and is refused like an unknown
    /// name.
    /// </summary>
    private static T Name<T>(JsonElement e, string what) where T : struct, Enum =>
        Enum.TryParse<T>(e.GetString(), ignoreCase: false, out var value) && Enum.IsDefined(value)
            ? value
            : throw new FormatException($"'{e.GetString()}' is not a {what}");

    private static Vector2 Pair(JsonElement v) =>
        v.GetArrayLength() == 2 ? new Vector2(v[0].GetSingle(), v[1].GetSingle()) : throw new FormatException("a pair of numbers is wanted");
}
