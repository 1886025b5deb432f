using System.Text.Json;

namespace Tugtown.Engine;

/// <summary>
/// Writes a run's input, frame by frame, as the devices reported it (<see cref="InputFeed"/>), so that
/// <see cref="InputReplay"/> can give a run the same frames again. The file is JSON lines: a first line that its
/// owner writes (<see cref="WriteHeader"/>: what the run was started with), then one line for every frame whose report
/// or length differs from the frame before, then <c>{"end":N}</c> with the number of frames. A frame line holds
/// <c>f</c> (the frame, 1 for the first), <c>dt</c> (its length in real seconds, given when it changes), and the frame's
/// report: <c>keys</c> and <c>pad</c> (the names of the keys and gamepad buttons held), <c>mouse</c> (the mouse buttons
/// held, 0 primary), <c>stick</c> (x, y), <c>touches</c> ([finger, x, y] each), <c>wheel</c> (notches) and
/// <c>fullscreen</c> (switches asked for), each left out when nothing is held or turned; <c>places</c> names the keys
/// held by where they sit; the pointer, <c>pointer</c> (x, y), the window's <c>focus</c> and <c>size</c> (width, height)
/// and the keyboard's <c>layout</c> (what each key types where that differs from a US keyboard: key name to character)
/// are given when they change and hold until then, as the input state keeps them. A frame without a line had the
/// report and length of the one before it.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    private const int FlushEvery = 60;

    private readonly Stream _stream;
    private readonly Utf8JsonWriter _json;
    private readonly InputFeed _last = new();
    // what the file says of the pointer and the window so far: written when it changes
    private System.Numerics.Vector2? _pointer;
    private bool? _focus;
    private (int W, int H) _size;
    private KeyMap? _layout;
    private int _layoutVersion;
    private double _dt;
    private double _lastDt = double.NaN;
    private bool _took;
    private bool _disposed;

    /// <summary>Records into <paramref name="stream"/>, which it owns from now on.</summary>
    public InputRecorder(Stream stream)
    {
        _stream = stream;
        _json = new Utf8JsonWriter(stream);
        // a first frame that reports nothing still gets its line
        _last.ScreenWidth = -1;
    }

    /// <summary>Frames begun so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Writes the first line: one JSON object that <paramref name="write"/> fills in (its braces are written here).</summary>
    public void WriteHeader(Action<Utf8JsonWriter> write)
    {
        _json.WriteStartObject();
        write(_json);
        _json.WriteEndObject();
        EndLine();
        Flush();
    }

    /// <summary>A frame of <paramref name="unscaledDelta"/> real seconds begins; its input comes with <see cref="Take"/>.</summary>
    public void BeginFrame(double unscaledDelta)
    {
        if (Frames > 0 && !_took)
        {
            // a frame that read no input (no input system yet) still has its length
            Write(_last);
        }
        Frames++;
        _dt = unscaledDelta;
        _took = false;
        if (Frames % FlushEvery == 0)
        {
            Flush();
        }
    }

    /// <summary>The input of the frame begun last (the input system hands it over once the devices have reported).</summary>
    internal void Take(InputFeed feed)
    {
        if (_disposed || _took || Frames == 0)
        {
            return;
        }
        _took = true;
        if (feed.SameAs(_last) && _dt.Equals(_lastDt) && !LayoutChanged(feed.Layout))
        {
            return;
        }
        feed.CopyTo(_last);
        Write(feed);
    }

    /// <summary>Writes the last frame's line if it is still owed, the end line, and closes the file.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        if (Frames > 0 && !_took)
        {
            Write(_last);
        }
        _disposed = true;
        _json.WriteStartObject();
        _json.WriteNumber("end", Frames);
        _json.WriteEndObject();
        EndLine();
        Flush();
        _json.Dispose();
        _stream.Dispose();
    }

    private bool LayoutChanged(KeyMap? layout) => !ReferenceEquals(layout, _layout) || (layout?.Version ?? 0) != _layoutVersion;

    // the keys whose character differs from a US keyboard's (none: a US layout)
    private void WriteLayout(Utf8JsonWriter j, KeyMap? layout)
    {
        j.WriteStartObject("layout");
        if (layout is not null)
        {
            for (var k = Key.None + 1; k < Key.Count; k++)
            {
                var c = layout.RawCharacter(k);
                if (c != KeyMap.UsCharacter(k))
                {
                    j.WriteString(Enum.GetName(k)!, c == 0 ? "" : char.ConvertFromUtf32(c));
                }
            }
        }
        j.WriteEndObject();
        _layout = layout;
        _layoutVersion = layout?.Version ?? 0;
    }

    private void Write(InputFeed feed)
    {
        var j = _json;
        j.WriteStartObject();
        j.WriteNumber("f", Frames);
        if (!_dt.Equals(_lastDt))
        {
            j.WriteNumber("dt", _dt);
            _lastDt = _dt;
        }
        if (Array.IndexOf(feed.Keys, true) >= 0)
        {
            j.WriteStartArray("keys");
            for (var i = 1; i < feed.Keys.Length; i++)
            {
                if (feed.Keys[i])
                {
                    j.WriteStringValue(Enum.GetName((Key)i));
                }
            }
            j.WriteEndArray();
        }
        if (Array.IndexOf(feed.Places, true) >= 0)
        {
            j.WriteStartArray("places");
            for (var i = 1; i < feed.Places.Length; i++)
            {
                if (feed.Places[i])
                {
                    j.WriteStringValue(Enum.GetName((Key)i));
                }
            }
            j.WriteEndArray();
        }
        if (LayoutChanged(feed.Layout))
        {
            WriteLayout(j, feed.Layout);
        }
        if (Array.IndexOf(feed.MouseButtons, true) >= 0)
        {
            j.WriteStartArray("mouse");
            for (var i = 0; i < feed.MouseButtons.Length; i++)
            {
                if (feed.MouseButtons[i])
                {
                    j.WriteNumberValue(i);
                }
            }
            j.WriteEndArray();
        }
        if (feed.MousePosition is { } p && p != _pointer)
        {
            Pair(j, "pointer", p.X, p.Y);
            _pointer = p;
        }
        if (feed.TouchCount > 0)
        {
            j.WriteStartArray("touches");
            for (var i = 0; i < feed.TouchCount; i++)
            {
                j.WriteStartArray();
                j.WriteNumberValue(feed.TouchIds[i]);
                j.WriteNumberValue(feed.TouchPositions[i].X);
                j.WriteNumberValue(feed.TouchPositions[i].Y);
                j.WriteEndArray();
            }
            j.WriteEndArray();
        }
        if (feed.Stick != System.Numerics.Vector2.Zero)
        {
            Pair(j, "stick", feed.Stick.X, feed.Stick.Y);
        }
        if (feed.Scroll != 0f)
        {
            j.WriteNumber("wheel", feed.Scroll);
        }
        if (Array.IndexOf(feed.PadButtons, true) >= 0)
        {
            j.WriteStartArray("pad");
            for (var i = 1; i < feed.PadButtons.Length; i++)
            {
                if (feed.PadButtons[i])
                {
                    j.WriteStringValue(Enum.GetName((GamepadButton)i));
                }
            }
            j.WriteEndArray();
        }
        if (feed.Focused is { } focused && focused != _focus)
        {
            j.WriteBoolean("focus", focused);
            _focus = focused;
        }
        if (feed.ScreenWidth > 0 && (feed.ScreenWidth, feed.ScreenHeight) != _size)
        {
            j.WriteStartArray("size");
            j.WriteNumberValue(feed.ScreenWidth);
            j.WriteNumberValue(feed.ScreenHeight);
            j.WriteEndArray();
            _size = (feed.ScreenWidth, feed.ScreenHeight);
        }
        if (feed.FullScreenSwitches > 0)
        {
            j.WriteNumber("fullscreen", feed.FullScreenSwitches);
        }
        j.WriteEndObject();
        EndLine();
    }

    private static void Pair(Utf8JsonWriter j, string name, float x, float y)
    {
        j.WriteStartArray(name);
        j.WriteNumberValue(x);
        j.WriteNumberValue(y);
        j.WriteEndArray();
    }

    private void EndLine()
    {
        _json.Flush();
        _stream.WriteByte((byte)'\n');
        _json.Reset(_stream);
    }

    private void Flush()
    {
        _json.Flush();
        _stream.Flush();
    }
}
