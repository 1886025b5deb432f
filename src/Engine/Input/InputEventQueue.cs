using System.Numerics;

namespace Tugtown.Engine;

/// <summary>
/// Presses and releases that a device saw as events between two frames, played out over the frames that
/// follow in the order they came. A tap whose press and release both fall between two frames (a touchpad tap,
/// a synthetic click) would show as nothing if only the held state were read at the frame; here each frame
/// takes events until one would undo a change of that same frame, so the press shows in one frame (at the
/// point where it was pressed) and the release in the next. A device keeps one queue and plays it from its
/// <see cref="IInputDevice.Poll"/>.
/// </summary>
public sealed class InputEventQueue
{
    /// <summary>Events kept at most; beyond that the oldest are played at once so nothing grows without end.</summary>
    public const int Capacity = 256;

    private enum Kind : byte { Button, Key }

    private readonly record struct Event(Kind Kind, int Code, bool Down, Vector2 Position);

    private readonly Queue<Event> _events = new();
    private readonly bool[] _buttons = new bool[3];
    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly bool[] _changedButtons = new bool[3];
    private readonly bool[] _changedKeys = new bool[(int)Key.Count];
    private Vector2? _pointer;

    /// <summary>Events not yet played.</summary>
    public int Pending => _events.Count;

    /// <summary>True while the mouse button (0 primary, 1 secondary, 2 middle) is held as far as the played events go.</summary>
    public bool IsButtonHeld(int button) => button is >= 0 and < 3 && _buttons[button];

    /// <summary>True while the key is held as far as the played events go.</summary>
    public bool IsKeyHeld(Key key) => key > Key.None && key < Key.Count && _keys[(int)key];

    /// <summary>A mouse button went down or up at a point (pixels from the lower-left corner, y up).</summary>
    public void ButtonChange(int button, bool down, Vector2 position)
    {
        if (button is >= 0 and < 3)
        {
            Add(new Event(Kind.Button, button, down, position));
        }
    }

    /// <summary>The key at <paramref name="key"/>'s place went down or up (the feed's layout says what it types).</summary>
    public void KeyChange(Key key, bool down)
    {
        if (key > Key.None && key < Key.Count)
        {
            Add(new Event(Kind.Key, (int)key, down, default));
        }
    }

    /// <summary>Forgets every event and held control (the window lost its focus, a world was reset).</summary>
    public void Clear()
    {
        _events.Clear();
        Array.Clear(_buttons);
        Array.Clear(_keys);
        _pointer = null;
    }

    /// <summary>
    /// Plays this frame's share of the events and writes the held buttons and keys into <paramref name="feed"/>;
    /// when a played button event says where the pointer was, that point is reported as the pointer's.
    /// </summary>
    public void Play(InputFeed feed)
    {
        Array.Clear(_changedButtons);
        Array.Clear(_changedKeys);
        _pointer = null;
        while (_events.TryPeek(out var e))
        {
            var held = e.Kind == Kind.Button ? _buttons : _keys;
            var changed = e.Kind == Kind.Button ? _changedButtons : _changedKeys;
            if (held[e.Code] != e.Down)
            {
                if (changed[e.Code])
                {
                    // the second change of one control waits for the next frame
                    break;
                }
                changed[e.Code] = true;
                held[e.Code] = e.Down;
            }
            if (e.Kind == Kind.Button)
            {
                _pointer = e.Position;
            }
            _events.Dequeue();
        }
        for (var i = 0; i < _buttons.Length; i++)
        {
            feed.SetMouseButton(i, _buttons[i]);
        }
        for (var i = 1; i < _keys.Length; i++)
        {
            feed.SetPhysicalKey((Key)i, _keys[i]);
        }
        if (_pointer is { } p)
        {
            feed.SetMousePosition(p);
        }
    }

    private void Add(Event e)
    {
        if (_events.Count >= Capacity)
        {
            var old = _events.Dequeue();
            (old.Kind == Kind.Button ? _buttons : _keys)[old.Code] = old.Down;
        }
        _events.Enqueue(e);
    }
}
