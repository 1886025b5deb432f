namespace Tugtown.Engine;

/// <summary>
/// Sends each finger's press to the UI: a press goes to the control under the point where it begins (the
/// topmost raycast target's selectable or press-taking component). A button clicks when the press that began
/// on it is released over it; a press that lands on any raycast target is the UI's and reaches nothing below
/// it (the joystick, the game). Inactive objects and controls that are not interactable take no press.
/// </summary>
public sealed class UiPointerRouter
{
    private struct Press
    {
        public int FingerId;
        public Component? Handler;
        public bool OverUi;
    }

    private readonly Press[] _presses = new Press[InputFeed.MaxTouches * 2];
    private int _count;

    /// <summary>True while the finger's press began on a UI raycast target.</summary>
    public bool IsPointerOverUi(int fingerId)
    {
        var i = Find(fingerId);
        return i >= 0 && _presses[i].OverUi;
    }

    /// <summary>The control that took the finger's press, or null.</summary>
    public Component? PressedBy(int fingerId)
    {
        var i = Find(fingerId);
        return i >= 0 ? _presses[i].Handler : null;
    }

    /// <summary>Routes this frame's touches (called after <see cref="Input"/> has taken the frame's input).</summary>
    public void Route()
    {
        var n = Input.TouchCount;
        for (var i = 0; i < n; i++)
        {
            var touch = Input.GetTouch(i);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    Begin(touch);
                    break;
                case TouchPhase.Moved:
                    Move(touch);
                    break;
                case TouchPhase.Ended:
                    End(touch);
                    break;
            }
        }
    }

    private void Begin(Touch touch)
    {
        var existing = Find(touch.FingerId);
        if (existing >= 0)
        {
            RemoveAt(existing);
        }
        if (_count == _presses.Length)
        {
            return;
        }
        var press = new Press { FingerId = touch.FingerId };
        if (UiRaycaster.Raycast(touch.Position, out var hit))
        {
            press.OverUi = true;
            var handler = UiRaycaster.HandlerOf(hit.Target);
            if (handler is not null && !CanvasGroup.AllowsInput(handler.Transform))
            {
                handler = null;
            }
            switch (handler)
            {
                case Selectable s when s.TakesPresses:
                    s.IsPressed = true;
                    press.Handler = s;
                    break;
                case IPointerHandler h when handler.IsActiveAndEnabled:
                    press.Handler = handler;
                    Safe(h, new PointerEvent(touch.FingerId, touch.Position, hit.CanvasPosition, hit.Canvas), Phase.Down);
                    break;
            }
        }
        _presses[_count++] = press;
    }

    private void Move(Touch touch)
    {
        var i = Find(touch.FingerId);
        if (i >= 0 && _presses[i].Handler is IPointerHandler h && _presses[i].Handler!.IsActiveAndEnabled)
        {
            Safe(h, EventFor(_presses[i].Handler!, touch), Phase.Drag);
        }
    }

    private void End(Touch touch)
    {
        var i = Find(touch.FingerId);
        if (i < 0)
        {
            return;
        }
        var handler = _presses[i].Handler;
        RemoveAt(i);
        switch (handler)
        {
            case Selectable s:
                s.IsPressed = false;
                if (s.IsActiveAndEnabled && s.Interactable && CanvasGroup.AllowsInput(s.Transform)
                    && UiRaycaster.Raycast(touch.Position, out var hit) && ReferenceEquals(UiRaycaster.HandlerOf(hit.Target), s))
                {
                    s.Press();
                }
                break;
            case IPointerHandler h when !handler.IsDestroyed:
                Safe(h, EventFor(handler, touch), Phase.Up);
                break;
        }
    }

    private static PointerEvent EventFor(Component handler, Touch touch)
    {
        var canvas = handler.GetComponentInParent<Canvas>();
        var point = canvas is null ? touch.Position : canvas.PointerToCanvas(touch.Position);
        return new PointerEvent(touch.FingerId, touch.Position, point, canvas!);
    }

    private enum Phase { Down, Drag, Up }

    private static void Safe(IPointerHandler h, in PointerEvent e, Phase phase)
    {
        try
        {
            switch (phase)
            {
                case Phase.Down:
                    h.OnPointerDown(e);
                    break;
                case Phase.Drag:
                    h.OnDrag(e);
                    break;
                default:
                    h.OnPointerUp(e);
                    break;
            }
        }
        catch (Exception ex)
        {
            Log.Error($"{h.GetType().Name} failed on a press: {ex}");
        }
    }

    private int Find(int fingerId)
    {
        for (var i = 0; i < _count; i++)
        {
            if (_presses[i].FingerId == fingerId)
            {
                return i;
            }
        }
        return -1;
    }

    private void RemoveAt(int i)
    {
        _presses[i] = _presses[--_count];
        _presses[_count] = default;
    }
}
