/*
 * Checks the readings of DynamicJoystick under drags, keys and a gamepad stick, and how its base
 * and knob follow the finger. The constructor builds a full-screen joystick by hand in a fresh
 * world, and tests queue input on the scene's script and step frames to play it. Readings are
 * offsets from the base divided by its radius of 100 pixels, so a 50 pixel drag reads 0.5. A press
 * belongs to whatever it began on until it is released, which is why several tests release before
 * they press again.
 */
using System.Numerics;
using Tugtown.Engine;
using Tugtown.Tests.Engine.UI;

namespace Tugtown.Tests.Engine.Input;

public class JoystickTests
{
    private static readonly Vector2 _start = new(300f, 400f);
    private readonly UiScene _ui;
    private readonly DynamicJoystick _stick;

    public JoystickTests()
    {
        World.Begin();
        // 1080×1920 pixels: one pixel per canvas unit
        _ui = new UiScene(1080, 1920);
        var area = _ui.Rect("Joystick").Stretch();
        _stick = area.GameObject.AddComponent<DynamicJoystick>();
        var bg = _ui.Rect("Background", area.Transform).Place(Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(200f, 200f), Vector2.Zero);
        // Neither image may catch the pointer, or a press on the ring or knob would not reach the
        // area that carries the joystick.
        bg.GameObject.AddComponent<Image>().RaycastTarget = false;
        var knob = _ui.Rect("Handle", bg.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(80f, 80f), Vector2.Zero);
        knob.GameObject.AddComponent<Image>().RaycastTarget = false;
        _stick.Background = bg;
        _stick.Handle = knob;
        _stick.DeadZone = 0.2f;
        // The parts and the dead zone are set before this first frame, so the joystick runs it
        // fully wired and the tests start from its hidden state.
        Frames.Step();
    }

    /// <summary>
    /// Presses at the start point in one frame and moves in the next, so the joystick sees a press
    /// before the drag. The pointer stays down afterwards; a caller that wants another drag must
    /// release first.
    /// </summary>
    private void DragBy(Vector2 offset)
    {
        _ui.Input.Press(_start).NextFrame().MoveTo(_start + offset);
        Frames.Run(2);
    }

    [Theory]
    // drag offset in pixels (base radius 100) → readings
    [InlineData(50f, 0f, 0.5f, 0f)]
    [InlineData(0f, -100f, 0f, -1f)]
    [InlineData(60f, 80f, 0.6f, 0.8f)]
    [InlineData(300f, 0f, 1f, 0f)]
    [InlineData(150f, 150f, 0.7071f, 0.7071f)]
    [InlineData(-400f, -300f, -0.8f, -0.6f)]
    [InlineData(10f, 10f, 0f, 0f)]
    [InlineData(0f, 19f, 0f, 0f)]
    [InlineData(0f, 21f, 0f, 0.21f)]
    public void Readings_follow_the_drag_clamped_to_the_unit_circle_with_a_dead_zone(float dx, float dy, float h, float v)
    {
        // Worked rows: (-400, -300) is 500 long, so it is cut to (-0.8, -0.6). (10, 10) is 14.1
        // long, or 0.141 of the radius, and falls under the dead zone of 0.2. 21 pixels read 0.21,
        // so values past the dead zone are not rescaled to start from zero.
        DragBy(new Vector2(dx, dy));
        Assert.True(_stick.IsPressed);
        Assert.Equal(h, _stick.Horizontal, 3);
        Assert.Equal(v, _stick.Vertical, 3);
        // The small excess allows for float rounding when a long drag is scaled back to length 1.
        Assert.True(_stick.Direction.Length() <= 1.0001f, $"the joystick's direction is never longer than 1 ({_stick.Direction.Length()})");
    }

    [Fact]
    public void The_base_appears_at_the_press_and_is_pulled_along_past_its_edge()
    {
        Assert.False(_stick.Background!.GameObject.ActiveSelf, "hidden until pressed");
        _ui.Input.Press(_start);
        Frames.Step();
        Assert.True(_stick.Background.GameObject.ActiveSelf);
        Assert.Equal(_start, _stick.Background.GetRect().Center);

        _ui.Input.MoveTo(_start + new Vector2(300f, 0f));
        Frames.Step();
        // The finger is 300 from the press and the radius is 100, so the base trails by 300 - 100
        // = 200 and the knob sits right under the finger.
        Assert.Equal(_start + new Vector2(200f, 0f), _stick.Background.GetRect().Center);
        Assert.Equal(_start + new Vector2(300f, 0f), _stick.Handle!.GetRect().Center);

        // the base moved, so coming back half a radius reads half to the right
        _ui.Input.MoveTo(_start + new Vector2(250f, 0f));
        Frames.Step();
        Assert.Equal(0.5f, _stick.Horizontal, 3);

        _ui.Input.Release();
        Frames.Step();
        Assert.False(_stick.Background.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_handle_range_moves_the_knob_not_the_readings()
    {
        _stick.HandleRange = 0.5f;
        DragBy(new Vector2(100f, 0f));
        Assert.Equal(1f, _stick.Horizontal, 3);
        // The knob travels reading × range × radius = 1 × 0.5 × 100 = 50 pixels, while the reading
        // stays at full.
        Assert.Equal(_start + new Vector2(50f, 0f), _stick.Handle!.GetRect().Center);
    }

    [Fact]
    public void Release_and_Reset_return_the_readings_to_zero_and_Reset_ignores_the_rest_of_the_drag()
    {
        DragBy(new Vector2(100f, 0f));
        Assert.Equal(1f, _stick.Horizontal, 3);
        _ui.Input.Release();
        Frames.Step();
        Assert.Equal(Vector2.Zero, _stick.Direction);

        DragBy(new Vector2(0f, 100f));
        Assert.Equal(1f, _stick.Vertical, 3);
        // Reset drops the press although the finger is still down, so the move that follows must
        // not start the joystick again; only a new press does.
        _stick.Reset();
        Assert.Equal(Vector2.Zero, _stick.Direction);
        _ui.Input.MoveTo(_start + new Vector2(0f, -100f));
        Frames.Step();
        Assert.Equal(Vector2.Zero, _stick.Direction);
        Assert.False(_stick.IsPressed);

        _ui.Input.Release().NextFrame();
        Frames.Step();
        DragBy(new Vector2(-100f, 0f));
        Assert.Equal(-1f, _stick.Horizontal, 3);
    }

    [Fact]
    public void A_press_that_begins_on_a_button_goes_to_the_button_not_the_joystick()
    {
        var button = _ui.Button("Gym", new Vector2(0f, 0f), new Vector2(200f, 200f), new Vector2(300f, 400f));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // Three frames: press, drag 100 pixels aside, then come back and let go. The drag would
        // read as full right if the joystick had taken the press.
        _ui.Input.Press(_start).NextFrame().MoveTo(_start + new Vector2(100f, 0f)).NextFrame().MoveTo(_start).Release();
        Frames.Step();
        Assert.True(button.IsPressed);
        Frames.Step();
        Assert.False(_stick.IsPressed);
        Assert.Equal(Vector2.Zero, _stick.Direction);
        Frames.Run(2);
        Assert.Equal(1, clicks);

        // next to the button the joystick takes the press
        _ui.Input.Press(new Vector2(700f, 400f)).NextFrame().MoveTo(new Vector2(700f, 500f));
        Frames.Run(2);
        Assert.Equal(1f, _stick.Vertical, 3);
    }

    [Fact]
    public void A_press_outside_the_area_does_not_start_the_joystick()
    {
        // The area shrinks to the lower left quarter, x up to 540 and y up to 960, which leaves
        // the press at (800, 1500) outside it.
        _stick.GetComponent<RectTransform>()!.Place(Vector2.Zero, Vector2.Zero, new Vector2(540f, 960f), Vector2.Zero);
        _ui.Input.Press(new Vector2(800f, 1500f)).NextFrame().MoveTo(new Vector2(900f, 1500f));
        Frames.Run(2);
        Assert.False(_stick.IsPressed);
        Assert.Equal(Vector2.Zero, _stick.Direction);
    }

    [Fact]
    public void A_built_joystick_takes_presses_in_its_area_and_hides_its_ring_until_pressed()
    {
        // A second reset removes the scene made by the constructor, whose full-screen joystick
        // would otherwise take these presses too.
        World.Begin();
        var ui = new UiScene(1080, 1920);
        var stick = DynamicJoystick.Build(ui.Root.Transform, areaHeight: 0.5f);
        Frames.Step();
        Assert.False(stick.Background!.GameObject.ActiveSelf);

        // Half of the 1920 pixel height gives an area that ends at y = 960, so 1500 misses it and
        // 500 lies within.
        ui.Input.Press(new Vector2(540f, 1500f)).NextFrame().MoveTo(new Vector2(640f, 1500f));
        Frames.Run(2);
        Assert.False(stick.IsPressed, "above the area");
        ui.Input.Release().NextFrame().Press(new Vector2(540f, 500f)).NextFrame().MoveTo(new Vector2(540f, 350f));
        // The release, the press and the move take three frames; the fourth is to spare. The 150
        // pixel pull down is clamped to -1 for a ring radius of up to 150.
        Frames.Run(4);
        Assert.True(stick.Background.GameObject.ActiveSelf);
        Assert.Equal(-1f, stick.Vertical, 3);
    }

    [Theory]
    [InlineData(new[] { Key.RightArrow }, 1f, 0f)]
    [InlineData(new[] { Key.LeftArrow }, -1f, 0f)]
    [InlineData(new[] { Key.UpArrow }, 0f, 1f)]
    [InlineData(new[] { Key.DownArrow }, 0f, -1f)]
    [InlineData(new[] { Key.UpArrow, Key.RightArrow }, 0.7071f, 0.7071f)]
    [InlineData(new[] { Key.W, Key.A }, -0.7071f, 0.7071f)]
    [InlineData(new[] { Key.S, Key.D }, 0.7071f, -0.7071f)]
    [InlineData(new[] { Key.LeftArrow, Key.RightArrow }, 0f, 0f)]
    public void Arrow_keys_and_WASD_drive_the_same_readings(Key[] keys, float h, float v)
    {
        foreach (var k in keys)
        {
            _ui.Input.KeyDown(k);
        }
        Frames.Step();
        // Two keys at right angles give a vector of length 1.414, scaled back to 0.7071 on each
        // axis. Opposite keys add up to zero, which has to stay zero and not become NaN through
        // normalising.
        Assert.Equal(h, _stick.Horizontal, 3);
        Assert.Equal(v, _stick.Vertical, 3);

        foreach (var k in keys)
        {
            _ui.Input.KeyUp(k);
        }
        Frames.Step();
        Assert.Equal(Vector2.Zero, _stick.Direction);
    }

    [Fact]
    public void The_left_stick_drives_the_readings_and_a_press_overrides_keys_and_stick()
    {
        _ui.Input.SetStick(new Vector2(0.1f, 0.1f));
        Frames.Step();
        // The dead zone covers the gamepad stick as well: (0.1, 0.1) is 0.141 long, below 0.2. The
        // next value is about 0.95 long and passes unchanged.
        Assert.Equal(Vector2.Zero, _stick.Direction);

        _ui.Input.SetStick(new Vector2(-0.3f, 0.9f));
        Frames.Step();
        Assert.Equal(-0.3f, _stick.Horizontal, 3);
        Assert.Equal(0.9f, _stick.Vertical, 3);

        _ui.Input.KeyDown(Key.RightArrow);
        DragBy(new Vector2(0f, -50f));
        // The key and the tilted stick are both still held here, so any mixing with the drag would
        // show in x or y.
        Assert.Equal(new Vector2(0f, -0.5f), _stick.Direction);
    }

    [Fact]
    public void A_switched_off_joystick_reads_zero_even_with_keys_held()
    {
        _ui.Input.KeyDown(Key.UpArrow);
        Frames.Step();
        Assert.Equal(1f, _stick.Vertical);
        _stick.GameObject.SetActive(false);
        // No frame runs between the switches and the readings, so turning the object off or on
        // must take effect at once.
        Assert.Equal(Vector2.Zero, _stick.Direction);
        _stick.GameObject.SetActive(true);
        Assert.Equal(1f, _stick.Vertical);
    }

    [Theory]
    // snap x, snap y, axes, drag → readings
    [InlineData(true, true, AxisOptions.Both, 60f, 80f, 1f, 1f)]
    [InlineData(true, true, AxisOptions.Both, 90f, 10f, 1f, 0f)]
    [InlineData(true, false, AxisOptions.Both, 10f, 90f, 0f, 0.9f)]
    [InlineData(false, false, AxisOptions.Horizontal, 60f, 80f, 0.6f, 0f)]
    [InlineData(false, true, AxisOptions.Vertical, 60f, -30f, 0f, -1f)]
    [InlineData(false, false, AxisOptions.Both, 60f, 80f, 0.6f, 0.8f)]
    public void Snapping_and_axis_options_shape_the_readings(bool snapX, bool snapY, AxisOptions axes, float dx, float dy, float h, float v)
    {
        _stick.SnapX = snapX;
        _stick.SnapY = snapY;
        _stick.Axes = axes;
        // Snapping works on each axis after the division by the radius: (0.9, 0.1) becomes (1, 0),
        // while 0.9 on an axis without snapping stays as it is. With both axes snapped, (0.6, 0.8)
        // reads (1, 1), which is longer than 1. An axis left out by the options reads 0 whatever
        // the drag.
        DragBy(new Vector2(dx, dy));
        Assert.Equal(h, _stick.Horizontal, 3);
        Assert.Equal(v, _stick.Vertical, 3);
    }
}
