using System.Numerics;

namespace Tugtown.Engine;

/// <summary>
/// Input played from code, for tests and the autoplay bot: presses, drags and releases of the pointer
/// (the primary mouse button, which is also finger 0), extra touch fingers, keys and the stick. Calls queue
/// up; each frame takes them in order until one would undo what that same frame already changed (a release
/// after a press, a key up after its key down), so <c>Press(p); Release();</c> is a press in one frame and a
/// release in the next. <see cref="NextFrame"/> ends a frame's share explicitly.
/// </summary>
public sealed class ScriptedInput : IInputDevice
{
    private enum Kind { PointerDown, PointerMove, PointerUp, KeyDown, KeyUp, Stick, TouchDown, TouchMove, TouchUp, Scroll, PadDown, PadUp, Boundary }

    private readonly record struct Step(Kind Kind, Vector2 Position, Key Key, int FingerId);

    private readonly Queue<Step> _queue = new();
    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly bool[] _changedKeys = new bool[(int)Key.Count];
    private readonly Dictionary<int, Vector2> _touches = new();
    private readonly HashSet<int> _changedTouches = new();
    private bool _pointerHeld;
    private bool _pointerChanged;
    private Vector2? _pointer;
    private Vector2 _stick;
    private float _scroll;
    private int _changedPad;
    private readonly bool[] _pad = new bool[(int)GamepadButton.Count];

    /// <summary>Makes a scripted device and adds it to the current world's input.</summary>
    public static ScriptedInput Attach()
    {
        var s = new ScriptedInput();
        InputSystem.Current.AddDevice(s);
        return s;
    }

    /// <summary>Steps not yet played.</summary>
    public int Pending => _queue.Count;

    /// <summary>True while the scripted pointer is held.</summary>
    public bool IsPointerHeld => _pointerHeld;

    /// <summary>Presses the pointer at a screen point (pixels, y up).</summary>
    public ScriptedInput Press(Vector2 position) => Enqueue(new Step(Kind.PointerDown, position, Key.None, 0));

    /// <summary>Moves the pointer (held or not).</summary>
    public ScriptedInput MoveTo(Vector2 position) => Enqueue(new Step(Kind.PointerMove, position, Key.None, 0));

    /// <summary>Releases the pointer where it is.</summary>
    public ScriptedInput Release() => Enqueue(new Step(Kind.PointerUp, default, Key.None, 0));

    /// <summary>A press and a release at one point, one frame apart.</summary>
    public ScriptedInput Tap(Vector2 position) => Press(position).Release();

    /// <summary>A tap at the centre of a UI widget as it shows now (false when it has no rectangle on a canvas).</summary>
    public bool TapOn(Component widget)
    {
        if (PixelOf(widget) is not { } at)
        {
            return false;
        }
        Tap(at);
        return true;
    }

    /// <summary>The pixel (y up) at the centre of a UI widget as it shows now, or null when it is on no canvas.</summary>
    public static Vector2? PixelOf(Component widget)
    {
        var rect = widget.GetComponent<RectTransform>();
        var canvas = widget.GetComponentInParent<Canvas>();
        if (rect is null || canvas is null)
        {
            return null;
        }
        return canvas.CanvasToScreen(rect.GetCanvasRect().Center);
    }

    /// <summary>Presses at <paramref name="from"/> and moves to <paramref name="to"/> over <paramref name="frames"/> more frames, still held.</summary>
    public ScriptedInput Drag(Vector2 from, Vector2 to, int frames)
    {
        Press(from);
        var n = Math.Max(1, frames);
        for (var i = 1; i <= n; i++)
        {
            NextFrame();
            MoveTo(Vector2.Lerp(from, to, i / (float)n));
        }
        return this;
    }

    /// <summary>Holds a key.</summary>
    public ScriptedInput KeyDown(Key key) => Enqueue(new Step(Kind.KeyDown, default, key, 0));

    /// <summary>Lets a key go.</summary>
    public ScriptedInput KeyUp(Key key) => Enqueue(new Step(Kind.KeyUp, default, key, 0));

    /// <summary>Sets the left stick (x right, y up).</summary>
    public ScriptedInput SetStick(Vector2 value) => Enqueue(new Step(Kind.Stick, value, Key.None, 0));

    /// <summary>Turns the mouse wheel by some notches (positive away from the user) in one frame.</summary>
    public ScriptedInput Scroll(float notches) => Enqueue(new Step(Kind.Scroll, new Vector2(notches, 0f), Key.None, 0));

    /// <summary>Holds a gamepad button.</summary>
    public ScriptedInput PadDown(GamepadButton button) => Enqueue(new Step(Kind.PadDown, default, Key.None, (int)button));

    /// <summary>Lets a gamepad button go.</summary>
    public ScriptedInput PadUp(GamepadButton button) => Enqueue(new Step(Kind.PadUp, default, Key.None, (int)button));

    /// <summary>Puts a finger of a touch screen down (finger ids of real touches replace the mouse's finger 0).</summary>
    public ScriptedInput TouchDown(int fingerId, Vector2 position) => Enqueue(new Step(Kind.TouchDown, position, Key.None, fingerId));

    /// <summary>Moves a finger.</summary>
    public ScriptedInput TouchMove(int fingerId, Vector2 position) => Enqueue(new Step(Kind.TouchMove, position, Key.None, fingerId));

    /// <summary>Lifts a finger.</summary>
    public ScriptedInput TouchUp(int fingerId) => Enqueue(new Step(Kind.TouchUp, default, Key.None, fingerId));

    /// <summary>Ends this frame's share of the queue: what follows plays from the next frame.</summary>
    public ScriptedInput NextFrame() => Enqueue(new Step(Kind.Boundary, default, Key.None, 0));

    /// <summary>Drops everything queued and held.</summary>
    public void Clear()
    {
        _queue.Clear();
        Array.Clear(_keys);
        _touches.Clear();
        _pointerHeld = false;
        _stick = Vector2.Zero;
        _scroll = 0f;
        Array.Clear(_pad);
    }

    /// <inheritdoc />
    public void Poll(InputFeed feed)
    {
        PlayFrame();
        // a scripted key is one of a US keyboard: what it types is where it sits
        for (var i = 1; i < _keys.Length; i++)
        {
            feed.SetKey((Key)i, _keys[i]);
            feed.SetKeyAt((Key)i, _keys[i]);
        }
        if (_pointer is { } p)
        {
            feed.SetMousePosition(p);
        }
        feed.SetMouseButton(0, _pointerHeld);
        foreach (var (id, pos) in _touches)
        {
            feed.AddTouch(id, pos);
        }
        feed.SetStick(_stick);
        feed.AddScroll(_scroll);
        _scroll = 0f;
        for (var i = 1; i < _pad.Length; i++)
        {
            feed.SetGamepadButton((GamepadButton)i, _pad[i]);
        }
    }

    private ScriptedInput Enqueue(Step step)
    {
        _queue.Enqueue(step);
        return this;
    }

    private void PlayFrame()
    {
        Array.Clear(_changedKeys);
        _changedTouches.Clear();
        _pointerChanged = false;
        _changedPad = 0;
        while (_queue.TryPeek(out var s))
        {
            if (s.Kind == Kind.Boundary)
            {
                _queue.Dequeue();
                return;
            }
            if (!Apply(s))
            {
                return;
            }
            _queue.Dequeue();
        }
    }

    // false: the step undoes a change of this frame and waits for the next one
    private bool Apply(Step s)
    {
        switch (s.Kind)
        {
            case Kind.PointerDown:
            case Kind.PointerUp:
                var held = s.Kind == Kind.PointerDown;
                if (held != _pointerHeld && _pointerChanged)
                {
                    return false;
                }
                if (held != _pointerHeld)
                {
                    _pointerChanged = true;
                }
                _pointerHeld = held;
                if (held)
                {
                    _pointer = s.Position;
                }
                return true;
            case Kind.PointerMove:
                _pointer = s.Position;
                return true;
            case Kind.KeyDown:
            case Kind.KeyUp:
                var k = (int)s.Key;
                if (k <= 0 || k >= _keys.Length)
                {
                    return true;
                }
                var down = s.Kind == Kind.KeyDown;
                if (down != _keys[k] && _changedKeys[k])
                {
                    return false;
                }
                if (down != _keys[k])
                {
                    _changedKeys[k] = true;
                }
                _keys[k] = down;
                return true;
            case Kind.Stick:
                _stick = s.Position;
                return true;
            case Kind.Scroll:
                _scroll += s.Position.X;
                return true;
            case Kind.PadDown:
            case Kind.PadUp:
                if (s.FingerId > 0 && s.FingerId < _pad.Length)
                {
                    // a press and its release in one call chain still show for a frame each
                    var padDown = s.Kind == Kind.PadDown;
                    if (padDown != _pad[s.FingerId] && _changedPad == s.FingerId)
                    {
                        return false;
                    }
                    if (padDown != _pad[s.FingerId])
                    {
                        _changedPad = s.FingerId;
                    }
                    _pad[s.FingerId] = padDown;
                }
                return true;
            case Kind.TouchDown:
            case Kind.TouchUp:
                var isDown = _touches.ContainsKey(s.FingerId);
                var wantDown = s.Kind == Kind.TouchDown;
                if (wantDown != isDown && _changedTouches.Contains(s.FingerId))
                {
                    return false;
                }
                if (wantDown != isDown)
                {
                    _changedTouches.Add(s.FingerId);
                }
                if (wantDown)
                {
                    _touches[s.FingerId] = s.Position;
                }
                else
                {
                    _touches.Remove(s.FingerId);
                }
                return true;
            case Kind.TouchMove:
                if (_touches.ContainsKey(s.FingerId))
                {
                    _touches[s.FingerId] = s.Position;
                }
                return true;
            default:
                return true;
        }
    }
}
