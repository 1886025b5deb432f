/*
 * Drives a UI button, and in one test a toggle, with scripted pointer input and checks which
 * listeners run, how often and in which frame. The constructor builds a world with one button in
 * the middle of the screen, and xUnit constructs the class anew for each test, so listeners and
 * flags set in one test do not reach the next. Scripted input takes effect only as Frames steps
 * the simulation, so a test must run enough frames before it asserts. Positions given to the input
 * are pixels, while widget sizes and offsets are canvas units.
 */
using System.Numerics;
using Tugtown.Engine;

namespace Tugtown.Tests.Engine.UI;

public class ButtonTests
{
    private readonly UiScene _ui;
    private readonly Button _button;
    /// <summary>
    /// In pixels: the canvas scale is 0.5 on this screen, so the canvas centre (540, 960) becomes
    /// (270, 480).
    /// </summary>
    private readonly Vector2 _centre;

    public ButtonTests()
    {
        // Has to come before the scene, whose constructor already creates objects and attaches the
        // scripted input.
        World.Begin();
        _ui = new UiScene(540, 960);
        _button = _ui.Button("b", new Vector2(0.5f, 0.5f), new Vector2(300f, 150f), Vector2.Zero);
        _centre = _ui.CenterOf(_button);
    }

    /// <summary>
    /// RemoveAllListeners drops only what AddListener added, so "code 1" goes and "scene" stays.
    /// Both counts are checked as well as the call order, since a listener could be kept but not
    /// run.
    /// </summary>
    [Fact]
    public void Code_removal_leaves_the_scene_listeners_and_they_run_first()
    {
        var calls = new List<string>();
        _button.OnClick.AddSceneListener(() => calls.Add("scene"));
        _button.OnClick.AddListener(() => calls.Add("code 1"));
        _button.OnClick.RemoveAllListeners();
        _button.OnClick.AddListener(() => calls.Add("code 2"));

        _ui.Click(_centre);

        Assert.Equal(["scene", "code 2"], calls);
        Assert.Equal(1, _button.OnClick.SceneListenerCount);
        Assert.Equal(1, _button.OnClick.CodeListenerCount);
    }

    [Fact]
    public void A_click_is_seen_in_Update_of_the_frame_of_release()
    {
        // -1 means "not yet" for both values, so the watcher can't match before a click has
        // happened.
        var clickedFrame = -1;
        var seenInUpdate = -1;
        _button.OnClick.AddListener(() => clickedFrame = Time.FrameCount);
        var watcher = new GameObject("watcher").AddComponent<FrameWatcher>();
        watcher.OnUpdate = () =>
        {
            // Holds only if the click listener ran earlier in this same frame, which pins the
            // order: input is dispatched before components update.
            if (clickedFrame == Time.FrameCount)
            {
                seenInUpdate = Time.FrameCount;
            }
        };
        Frames.Step();

        // Press and release are queued together but play out over two frames: the first step shows
        // the button held with no click, the second brings the release and the click.
        _ui.Input.Press(_centre).Release();
        Frames.Step();
        Assert.Equal(-1, clickedFrame);
        Assert.True(_button.IsPressed);
        Frames.Step();

        Assert.Equal(Time.FrameCount, clickedFrame);
        Assert.Equal(clickedFrame, seenInUpdate);
        Assert.False(_button.IsPressed);
    }

    /// <summary>
    /// Each text must match a case in the switch below, which has no default: an unmatched one
    /// would send no input at all. The flag tells whether exactly one click is expected.
    /// </summary>
    public static TheoryData<string, bool> Presses => new()
    {
        { "press and release on it", true },
        { "release outside", false },
        { "press outside, release on it", false },
        { "not interactable", false },
        { "switched off", false },
        { "disabled component", false },
        { "drag off and back", true },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_click_needs_a_press_that_begins_and_ends_on_an_interactable_button(string how, bool clicks)
    {
        var clicked = 0;
        _button.OnClick.AddListener(() => clicked++);
        // 200 pixels up is 400 canvas units, well past the button's half height of 75, so this
        // point misses it.
        var outside = _centre + new Vector2(0f, 200f);
        switch (how)
        {
            case "press and release on it":
                _ui.Input.Tap(_centre);
                break;
            case "release outside":
                // NextFrame puts the move in a later frame than the press, so the press is first
                // seen at its starting point.
                _ui.Input.Press(_centre).NextFrame().MoveTo(outside).Release();
                break;
            case "press outside, release on it":
                _ui.Input.Press(outside).NextFrame().MoveTo(_centre).Release();
                break;
            case "not interactable":
                _button.Interactable = false;
                _ui.Input.Tap(_centre);
                break;
            case "switched off":
                _button.GameObject.SetActive(false);
                _ui.Input.Tap(_centre);
                break;
            case "disabled component":
                _button.Enabled = false;
                _ui.Input.Tap(_centre);
                break;
            case "drag off and back":
                // Only where the press begins and ends counts: leaving the button in between does
                // not cancel the click.
                _ui.Input.Press(_centre).NextFrame().MoveTo(outside).NextFrame().MoveTo(_centre).Release();
                break;
        }
        // Enough frames for the longest script, the drag with two frame breaks; a shorter run
        // could miss its release.
        Frames.Run(4);
        Assert.Equal(clicks ? 1 : 0, clicked);
    }

    /// <summary>
    /// TapOn must work out the place from the current layout. The button moves to canvas point
    /// (740, 660), pixel (370, 330), and at half scale is 75 pixels wide, so a tap at the old
    /// centre would miss it.
    /// </summary>
    [Fact]
    public void A_script_can_tap_a_widget_where_it_shows()
    {
        var clicked = 0;
        _button.OnClick.AddListener(() => clicked++);
        _button.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        _button.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(200f, -300f);

        Assert.True(_ui.Input.TapOn(_button));
        Frames.Run(3);
        Assert.Equal(1, clicked);
        // A rect with no canvas above it has no place on the screen, so TapOn reports false.
        Assert.False(_ui.Input.TapOn(new GameObject("loose").AddComponent<RectTransform>()));
    }

    /// <summary>
    /// Interactable is read again at the release, not just at the press. The step between them
    /// matters: the button must already be held when the flag changes.
    /// </summary>
    [Fact]
    public void A_button_made_not_interactable_while_held_does_not_click()
    {
        var clicked = 0;
        _button.OnClick.AddListener(() => clicked++);
        _ui.Input.Press(_centre);
        Frames.Step();
        _button.Interactable = false;
        _ui.Input.Release();
        Frames.Run(2);
        Assert.Equal(0, clicked);
    }

    [Fact]
    public void A_panel_switched_off_takes_its_buttons_with_it_and_back()
    {
        var panel = _ui.Rect("panel").Stretch();
        var inner = _ui.Button("inner", new Vector2(0.5f, 0.2f), new Vector2(200f, 100f), Vector2.Zero, panel.Transform);
        var clicked = 0;
        inner.OnClick.AddListener(() => clicked++);
        // Taken while the panel is still on, so both clicks use the same pixel and only the active
        // state differs.
        var at = _ui.CenterOf(inner);

        panel.GameObject.SetActive(false);
        _ui.Click(at);
        Assert.Equal(0, clicked);
        Assert.False(inner.GameObject.ActiveInHierarchy);

        panel.GameObject.SetActive(true);
        _ui.Click(at);
        Assert.Equal(1, clicked);
    }

    [Fact]
    public void Toggles_flip_on_press_and_report_each_change_once()
    {
        var toggleRt = _ui.Rect("toggle").Place(new Vector2(0.5f, 0.8f), new Vector2(0.5f, 0.5f), new Vector2(120f, 120f), Vector2.Zero);
        toggleRt.GameObject.AddComponent<Image>();
        var check = _ui.Rect("check", toggleRt.Transform).Stretch().GameObject.AddComponent<Image>();
        var toggle = toggleRt.GameObject.AddComponent<Toggle>();
        toggle.Checkmark = check;
        toggle.SetIsOnWithoutNotify(false);
        var seen = new List<bool>();
        toggle.OnValueChanged.AddSceneListener(seen.Add);
        var at = _ui.CenterOf(toggle);

        _ui.Click(at);
        _ui.Click(at);
        // Already false after two clicks, so this assignment reports nothing. The next line does
        // change the value but skips the listeners, which is why the toggle ends on with only two
        // reports seen.
        toggle.IsOn = false;
        toggle.SetIsOnWithoutNotify(true);
        toggle.Interactable = false;
        _ui.Click(at);

        Assert.Equal([true, false], seen);
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);
        // The listener was added as a scene listener, so it survives this call and records the
        // third change, from true to false.
        toggle.OnValueChanged.RemoveAllListeners();
        toggle.Interactable = true;
        _ui.Click(at);
        Assert.Equal([true, false, false], seen);
    }

    /// <summary>
    /// A group that isn't interactable still catches the press, so nothing behind the UI gets it; a
    /// group at alpha 0 lets it through. Half alpha behaves like full alpha.
    /// </summary>
    [Theory]
    // group alpha, group interactable → the button clicks, the press is the UI's
    [InlineData(1f, true, true, true)]
    [InlineData(0.5f, true, true, true)]
    [InlineData(1f, false, false, true)]
    [InlineData(0f, true, false, false)]
    public void Canvas_groups_fade_buttons_out_of_reach_or_hold_their_clicks(float alpha, bool interactable, bool clicks, bool overUi)
    {
        var group = _button.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = alpha;
        group.Interactable = interactable;
        var clicked = 0;
        _button.OnClick.AddListener(() => clicked++);

        _ui.Input.Press(_centre);
        Frames.Step();
        var router = InputSystem.Current.Router;
        // Asked while the pointer is still down, before the release is sent.
        Assert.Equal(overUi, router.IsPointerOverUi(0));
        _ui.Input.Release();
        Frames.Run(2);
        Assert.Equal(clicks ? 1 : 0, clicked);
    }

    /// <summary>
    /// A spent button ignores both pointer clicks and direct Press calls, and waiting does not
    /// restore it. Switching its object off and on does, and so does Rearm, after which Press works
    /// with no frame in between.
    /// </summary>
    [Fact]
    public void A_one_tap_button_takes_one_press_until_it_is_shown_again()
    {
        _button.OneTap = true;
        var clicked = 0;
        _button.OnClick.AddListener(() => clicked++);

        _ui.Click(_centre);
        Frames.RunSeconds(1);
        _ui.Click(_centre);
        _button.Press();
        Assert.Equal(1, clicked);
        Assert.True(_button.IsSpent);

        _button.GameObject.SetActive(false);
        _button.GameObject.SetActive(true);
        Assert.False(_button.IsSpent);
        _ui.Click(_centre);
        Assert.Equal(2, clicked);
        _button.Rearm();
        _button.Press();
        Assert.Equal(3, clicked);
    }

    /// <summary>
    /// The wait is shared between one-tap buttons: pressing the first makes "next" refuse presses
    /// for a while, though it was never pressed itself.
    /// </summary>
    [Fact]
    public void Right_after_a_one_tap_press_other_one_tap_buttons_wait_a_moment_and_plain_buttons_do_not()
    {
        _button.OneTap = true;
        var next = _ui.Button("next", new Vector2(0.5f, 0.2f), new Vector2(300f, 150f), Vector2.Zero);
        next.OneTap = true;
        var plain = _ui.Button("plain", new Vector2(0.5f, 0.8f), new Vector2(300f, 150f), Vector2.Zero);
        var log = new List<string>();
        _button.OnClick.AddListener(() => log.Add("first"));
        next.OnClick.AddListener(() => log.Add("next"));
        plain.OnClick.AddListener(() => log.Add("plain"));

        _ui.Click(_centre);
        Assert.False(next.TakesPresses, "the second tap of a double tap finds the next button still waiting");
        // Falls inside the wait and is lost, not kept for later: "next" appears in the log once,
        // from the click after ArmSeconds.
        _ui.Click(_ui.CenterOf(next));
        _ui.Click(_ui.CenterOf(plain));
        Frames.RunSeconds(Selectable.ArmSeconds);
        Assert.True(next.TakesPresses);
        _ui.Click(_ui.CenterOf(next));

        Assert.Equal(["first", "plain", "next"], log);
    }

    /// <summary>
    /// Lets a test run its own code in a component's Update; with no callback set it does nothing.
    /// </summary>
    private sealed class FrameWatcher : Component
    {
        public Action? OnUpdate { get; set; }

        protected override void Update() => OnUpdate?.Invoke();
    }
}
