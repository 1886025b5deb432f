/*
 * Drives UiNavigation through scripted keys, pad buttons and stick, and checks which button is
 * pressed or focused. Panel builds a screen with a KeyScope that names its main and close buttons,
 * and Strike sends a key and runs the frames that handle it. Button listeners add names to one
 * shared list, so the tests assert both what was pressed and in which order. Input is only queued
 * until frames run, so every check has to come after a Frames call.
 */
using System.Numerics;
using Tugtown.Engine;

namespace Tugtown.Tests.Engine.UI;

/// <summary>The keys and the gamepad on the screens' buttons: main button, close button, focus.</summary>
public class UiNavigationTests
{
    private readonly UiScene _ui;
    /// <summary>
    /// Names of pressed buttons in order; the listeners only record, so pressing a close button
    /// leaves its panel open.
    /// </summary>
    private readonly List<string> _pressed = new();

    /// <summary>
    /// The world is begun first, because UiScene then creates its canvas and attaches the scripted
    /// input in it.
    /// </summary>
    public UiNavigationTests()
    {
        World.Begin();
        _ui = new UiScene();
    }

    /// <summary>
    /// Read afresh on each use, so it follows whatever InputSystem is current.
    /// </summary>
    private UiNavigation Nav => InputSystem.Current.Navigation;

    // a full-screen panel with its scope and two buttons, drawn over whatever was made before it
    private (GameObject Panel, KeyScope Scope, Button Main, Button Close) Panel(string name)
    {
        var panel = _ui.Rect(name).Stretch().GameObject;
        var scope = panel.AddComponent<KeyScope>();
        var main = _ui.Button(name + " main", new Vector2(0.5f, 0.3f), new Vector2(400f, 150f), Vector2.Zero, panel.Transform);
        var close = _ui.Button(name + " close", new Vector2(0.9f, 0.9f), new Vector2(120f, 120f), Vector2.Zero, panel.Transform);
        main.OnClick.AddListener(() => _pressed.Add(name + " main"));
        close.OnClick.AddListener(() => _pressed.Add(name + " close"));
        scope.Submit = main;
        scope.Cancel = close;
        return (panel, scope, main, close);
    }

    /// <summary>
    /// A held key goes down before the struck key and up after it, so the stroke lies wholly inside
    /// the hold. Both edges are queued before the two frames run.
    /// </summary>
    private void Strike(Key key, Key? held = null)
    {
        if (held is { } h)
        {
            _ui.Input.KeyDown(h);
        }
        _ui.Input.KeyDown(key).KeyUp(key);
        if (held is { } h2)
        {
            _ui.Input.KeyUp(h2);
        }
        Frames.Run(2);
    }

    [Fact]
    public void Enter_Space_and_A_press_the_main_button_and_Escape_and_B_the_close_button_of_the_panel_on_top()
    {
        var below = Panel("below");
        var top = Panel("top");

        Strike(Key.Enter);
        Strike(Key.Escape);
        _ui.Input.PadDown(GamepadButton.A).PadUp(GamepadButton.A);
        Frames.Run(2);
        // Hiding the top panel hands the keys to the one below without any call to the navigation.
        top.Panel.SetActive(false);
        Strike(Key.Space);
        _ui.Input.PadDown(GamepadButton.B).PadUp(GamepadButton.B);
        Frames.Run(2);
        // Enter with Alt held must press nothing, so six strokes give only five entries in the
        // list below.
        Strike(Key.Enter, held: Key.LeftAlt);

        Assert.Equal(["top main", "top close", "top main", "below main", "below close"], _pressed);
        Assert.Same(below.Scope, UiNavigation.TopScope());
    }

    [Fact]
    public void Escape_that_no_panel_takes_is_announced_and_a_dialog_that_keeps_it_swallows_it()
    {
        var unhandled = 0;
        Nav.CancelUnhandled += () => unhandled++;
        var start = Panel("start");
        // With no close button and KeepsEscape left alone, Escape has no taker here and the event
        // fires.
        start.Scope.Cancel = null;

        Strike(Key.Escape);
        Assert.Equal(1, unhandled);

        var dialog = Panel("dialog");
        dialog.Scope.Cancel = null;
        dialog.Scope.KeepsEscape = true;
        // Sent by hand instead of through Strike, because CancelTaken is checked after exactly one
        // frame and Strike runs two.
        _ui.Input.KeyDown(Key.Escape).KeyUp(Key.Escape);
        Frames.Step();
        Assert.True(Nav.CancelTaken);
        Frames.Step();
        Assert.Equal(1, unhandled);
        Assert.Empty(_pressed);
    }

    [Fact]
    public void Tab_walks_the_focus_over_the_panel_s_controls_in_drawing_order_and_Enter_presses_the_focused_one()
    {
        var (panel, scope, main, close) = Panel("dialog");
        scope.TabFocus = true;
        var toggleGo = _ui.Rect("toggle", panel.Transform).Place(new Vector2(0.5f, 0.6f), new Vector2(0.5f, 0.5f), new Vector2(200f, 100f), Vector2.Zero).GameObject;
        toggleGo.AddComponent<Image>();
        var toggle = toggleGo.AddComponent<Toggle>();
        // A button that is not interactable drops out of the walk, leaving main and then the
        // toggle, which was made last.
        close.Interactable = false;

        Strike(Key.Tab);
        Assert.Same(main, Nav.Focused);
        Strike(Key.Tab);
        Assert.Same(toggle, Nav.Focused);
        Strike(Key.Enter);
        Assert.True(toggle.IsOn, "Enter flips the focused toggle, not the main button");
        // The toggle is the last stop, so Tab wraps round to main, and Shift+Tab wraps back from
        // main to the toggle.
        Strike(Key.Tab);
        Assert.Same(main, Nav.Focused);
        Strike(Key.Tab, held: Key.LeftShift);
        Assert.Same(toggle, Nav.Focused);
        Assert.Empty(_pressed);

        // A click on an empty spot clears the focus, after which Enter falls back to the scope's
        // Submit button.
        _ui.Click(new Vector2(10f, 10f));
        Assert.Null(Nav.Focused);
        Strike(Key.Enter);
        Assert.Equal(["dialog main"], _pressed);
    }

    [Fact]
    public void The_pad_s_cross_and_stick_walk_the_focus_a_held_stick_steps_again_and_the_press_button_can_change()
    {
        var (panel, scope, main, close) = Panel("dialog");
        scope.TabFocus = true;
        var third = _ui.Button("third", new Vector2(0.5f, 0.6f), new Vector2(200f, 100f), Vector2.Zero, panel.Transform);
        third.OnClick.AddListener(() => _pressed.Add("third"));

        // With nothing focused, the first step lands on the first control whatever its direction.
        _ui.Input.PadDown(GamepadButton.DpadDown).PadUp(GamepadButton.DpadDown);
        Frames.Run(2);
        Assert.Same(main, Nav.Focused);
        _ui.Input.PadDown(GamepadButton.DpadRight).PadUp(GamepadButton.DpadRight);
        Frames.Run(2);
        Assert.Same(close, Nav.Focused);
        // Steps follow the order of creation, not the place on screen: close sits above main, yet
        // up leads from close back to main.
        _ui.Input.PadDown(GamepadButton.DpadUp).PadUp(GamepadButton.DpadUp);
        Frames.Run(2);
        Assert.Same(main, Nav.Focused);

        // the stick pushed down: one step at once, the next after a moment, then steadily
        _ui.Input.SetStick(new Vector2(0f, -1f));
        Frames.Run(2);
        Assert.Same(close, Nav.Focused);
        // After the first step the stick has to be held for a while: nothing moves in the first
        // 0.3 s, and one more step comes within the next 0.3 s.
        Frames.RunSeconds(0.3);
        Assert.Same(close, Nav.Focused);
        Frames.RunSeconds(0.3);
        Assert.Same(third, Nav.Focused);
        _ui.Input.SetStick(Vector2.Zero);
        Frames.Run(2);

        // the press action on another button: A no longer presses, X does
        Assert.Null(InputBindings.Current.TryBindPad(InputBindings.Current.Press, GamepadButton.X));
        _ui.Input.PadDown(GamepadButton.A).PadUp(GamepadButton.A);
        Frames.Run(2);
        _ui.Input.PadDown(GamepadButton.X).PadUp(GamepadButton.X);
        Frames.Run(2);
        // Focus is still on the third button, so X presses that one and not the main button; A
        // adds nothing.
        Assert.Equal(["third"], _pressed);
    }

    [Fact]
    public void The_keys_respect_the_one_tap_hold_and_a_spent_main_button()
    {
        var (_, _, main, _) = Panel("start");
        main.OneTap = true;
        Strike(Key.Enter);
        Strike(Key.Enter);
        // The wait of a second shows that the button stays spent: Space afterwards adds no second
        // press.
        Frames.RunSeconds(1);
        Strike(Key.Space);
        Assert.Equal(["start main"], _pressed);
    }
}
