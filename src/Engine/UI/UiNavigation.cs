namespace Tugtown.Engine;

/// <summary>
/// The keyboard's and the gamepad's way to the buttons, run at step 1 of the frame right after the pointer's
/// routing. Of the <see cref="KeyScope"/>s on screen (active, not faded out) the one drawn on top has the keys:
/// Enter, Space or the pad's press button (A unless changed) press the focused control or else the scope's main
/// button; Escape or the pad's back button (B) press its close or back button; Tab, Shift+Tab, the pad's cross
/// and its left stick move the focus between its controls where the scope allows it. Escape that no scope takes is announced through <see cref="CancelUnhandled"/>
/// (a pause panel opens on it). A press of the pointer drops the focus: the ring is for the keys.
/// </summary>
public sealed class UiNavigation
{
    private readonly List<Selectable> _controls = new();

    /// <summary>The control the keys act on, shown with a ring; null when none has the focus.</summary>
    public Selectable? Focused { get; private set; }

    /// <summary>True in the frame in which Escape or B was taken by a scope (it closed or kept a panel).</summary>
    public bool CancelTaken { get; private set; }

    /// <summary>Raised in the frame Escape or B went down with no scope on screen to take it.</summary>
    public event Action? CancelUnhandled;

    /// <summary>Gives the focus to a control (null takes it away).</summary>
    public void Focus(Selectable? control) => Focused = control;

    /// <summary>The scope that has the keys now: the active one drawn last on the highest canvas, or null.</summary>
    public static KeyScope? TopScope()
    {
        var canvases = Canvas.Active;
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var visitor = new ScopeVisitor(null, null);
            UiTree.Walk(canvases[i], ref visitor);
            if (visitor.Top is not null)
            {
                return visitor.Top;
            }
        }
        return null;
    }

    /// <summary>Acts on this frame's keys (called by the input system after the pointer's routing).</summary>
    public void Route()
    {
        CancelTaken = false;
        for (var i = 0; i < Input.TouchCount; i++)
        {
            if (Input.GetTouch(i).Phase == TouchPhase.Began)
            {
                Focused = null;
            }
        }
        if (InputBindings.Current.Capturing)
        {
            // the key or button pressed is the controls panel's new binding, not a move between buttons
            return;
        }
        var alt = Input.GetKeyAt(Key.LeftAlt) || Input.GetKeyAt(Key.RightAlt);
        var shift = Input.GetKeyAt(Key.LeftShift) || Input.GetKeyAt(Key.RightShift);
        var actions = InputBindings.Current;
        // Alt+Enter belongs to the window (the whole screen), not to the buttons
        var submit = (Input.GetKeyDownAt(Key.Enter) && !alt) || Input.GetKeyDownAt(Key.Space) || actions.Press.PadDown;
        var cancel = Input.GetKeyDownAt(Key.Escape) || actions.Back.PadDown;
        var tab = Input.GetKeyDownAt(Key.Tab);
        var stick = StickStep();
        var next = (tab && !shift) || Input.GetGamepadButtonDown(GamepadButton.DpadDown) || Input.GetGamepadButtonDown(GamepadButton.DpadRight) || stick > 0;
        var back = (tab && shift) || Input.GetGamepadButtonDown(GamepadButton.DpadUp) || Input.GetGamepadButtonDown(GamepadButton.DpadLeft) || stick < 0;
        if (!submit && !cancel && !next && !back)
        {
            if (Focused is not null && !Focused.IsActiveAndEnabled)
            {
                Focused = null;
            }
            return;
        }
        var top = TopScope();
        CollectControls(top);
        if (Focused is not null && !_controls.Contains(Focused))
        {
            Focused = null;
        }
        if (next || back)
        {
            MoveFocus(top, next ? 1 : -1);
        }
        if (submit)
        {
            var target = Focused ?? top?.Submit;
            if (target is not null && target.TakesPresses)
            {
                target.Press();
            }
        }
        if (cancel)
        {
            if (top?.Cancel is { } close)
            {
                // an open panel keeps Escape even while its close button waits (a purchase plays out)
                CancelTaken = true;
                if (close.TakesPresses)
                {
                    close.Press();
                }
            }
            else if (top is { KeepsEscape: true })
            {
                CancelTaken = true;
            }
            else
            {
                CancelUnhandled?.Invoke();
            }
        }
    }

    // the stick as a cross: pushed down or right one step on, up or left one step back; held, it steps again
    // after a moment and then in a steady beat
    private int StickStep()
    {
        var v = Input.GamepadLeftStick;
        var dir = v.Y < -StickPush || v.X > StickPush ? 1 : v.Y > StickPush || v.X < -StickPush ? -1 : 0;
        var now = Time.UnscaledTime;
        if (dir == 0 || dir != _stickDir)
        {
            _stickDir = dir;
            _stickNext = now + StickFirstRepeat;
            return dir;
        }
        if (now >= _stickNext)
        {
            _stickNext = now + StickRepeat;
            return dir;
        }
        return 0;
    }

    private const float StickPush = 0.6f;
    private const float StickFirstRepeat = 0.45f;
    private const float StickRepeat = 0.25f;
    private int _stickDir;
    private float _stickNext;

    private void MoveFocus(KeyScope? top, int step)
    {
        if (top is null || !top.TabFocus || _controls.Count == 0)
        {
            return;
        }
        var at = Focused is null ? (step > 0 ? -1 : 0) : _controls.IndexOf(Focused);
        for (var k = 0; k < _controls.Count; k++)
        {
            at = ((at + step) % _controls.Count + _controls.Count) % _controls.Count;
            if (_controls[at].Interactable)
            {
                Focused = _controls[at];
                return;
            }
        }
    }

    // the scope's visible controls in drawing order
    private void CollectControls(KeyScope? top)
    {
        _controls.Clear();
        var canvas = top?.GetComponentInParent<Canvas>();
        if (top is null || canvas is null)
        {
            return;
        }
        var visitor = new ScopeVisitor(top, _controls);
        UiTree.Walk(canvas, ref visitor);
    }

    private struct ScopeVisitor(KeyScope? inside, List<Selectable>? controls) : IUiVisitor
    {
        public KeyScope? Top;
        private int _depth;

        public bool Enter(in UiNode node)
        {
            if (node.Alpha <= 0f)
            {
                return false;
            }
            var comps = node.Object.ComponentList;
            for (var i = 0; i < comps.Count; i++)
            {
                switch (comps[i])
                {
                    case KeyScope scope when scope.Enabled && !scope.IsDestroyed:
                        Top = scope;
                        if (ReferenceEquals(scope, inside))
                        {
                            _depth = 1;
                        }
                        break;
                    case Selectable s when _depth > 0 && controls is not null && s.Enabled && !s.IsDestroyed && CanvasGroup.AllowsInput(s.Transform):
                        controls.Add(s);
                        break;
                }
            }
            if (_depth > 0)
            {
                _depth++;
            }
            return true;
        }

        public void Leave(in UiNode node)
        {
            if (_depth > 0)
            {
                _depth--;
                if (_depth == 1)
                {
                    // back at the scope's own object: its subtree is done
                    _depth = 0;
                }
            }
        }
    }
}
