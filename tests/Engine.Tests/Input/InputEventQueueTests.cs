/*
 * Checks how button and key changes queued between two frames are spread over the frames that
 * follow. The tests push events into an InputEventQueue through a private device, and the input
 * system polls that device as Frames.Step or Frames.Run advances time. Results are then read from
 * the static input state, a UI button or the joystick. The world is begun anew before the scene
 * and the device exist, since both register with the current input system.
 */
using System.Numerics;
using Tugtown.Engine;
using Tugtown.Tests.Engine.UI;
using InputState = Tugtown.Engine.Input;

namespace Tugtown.Tests.Engine.Input;

/// <summary>Presses and releases that came between two frames, as the window's events bring them.</summary>
public class InputEventQueueTests
{
    // a device like the window's: the pointer where the mouse is now, buttons and keys from their events
    private sealed class EventDevice : IInputDevice
    {
        public readonly InputEventQueue Queue = new();
        public Vector2 Pointer;

        public void Poll(InputFeed feed)
        {
            // The live pointer goes in first, so an event played after it can put the mouse back
            // where that event happened.
            feed.SetMousePosition(Pointer);
            Queue.Play(feed);
        }
    }

    private readonly UiScene _ui;
    private readonly EventDevice _device = new();

    public InputEventQueueTests()
    {
        World.Begin();
        _ui = new UiScene();
        // The scene's scripted input is taken out so that two devices don't both report a mouse;
        // presses come from the queue alone.
        InputSystem.Current.RemoveDevice(_ui.Input);
        InputSystem.Current.AddDevice(_device);
    }

    private void InstantClick(Vector2 at)
    {
        _device.Queue.ButtonChange(0, true, at);
        _device.Queue.ButtonChange(0, false, at);
    }

    [Fact]
    public void A_click_pressed_and_released_between_two_frames_is_a_press_in_one_frame_and_a_release_in_the_next()
    {
        var at = new Vector2(100f, 200f);
        // The pointer already rests elsewhere when the frame runs, so reading 100, 200 proves that
        // the position comes from the event.
        _device.Pointer = new Vector2(400f, 400f);
        InstantClick(at);
        var seen = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            Frames.Step();
            seen.Add(InputState.TouchCount == 0 ? "none" : $"{InputState.GetTouch(0).Phase} {InputState.GetTouch(0).Position} {InputState.GetMouseButtonDown(0)}");
        }
        Assert.Equal([$"Began {at} True", $"Ended {at} False", "none"], seen);
        Assert.Equal(0, _device.Queue.Pending);
    }

    [Fact]
    public void Instant_clicks_reach_a_button_and_the_joystick_behind_the_buttons()
    {
        // the joystick's area under the whole screen, the button drawn over it
        var stick = DynamicJoystick.Build(_ui.Root.Transform);
        var button = _ui.Button("b", new Vector2(0.5f, 0.8f), new Vector2(300f, 150f), Vector2.Zero);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        InstantClick(_ui.CenterOf(button));
        Frames.Run(3);
        InstantClick(new Vector2(270f, 200f));
        Frames.Step();
        // Read between the press frame and the release frame, the one moment at which an instant
        // click holds the stick.
        var stickHeld = stick.IsPressed;
        Frames.Run(2);

        Assert.Equal(1, clicks);
        Assert.True(stickHeld, "the joystick sees the press of an instant click on open ground");
        Assert.False(stick.IsPressed);
    }

    [Fact]
    public void A_double_click_in_one_frame_plays_out_as_two_clicks_over_four_frames()
    {
        var button = _ui.Button("b", new Vector2(0.5f, 0.5f), new Vector2(300f, 150f), Vector2.Zero);
        var frames = new List<int>();
        button.OnClick.AddListener(() => frames.Add(Time.FrameCount));
        var at = _ui.CenterOf(button);
        InstantClick(at);
        InstantClick(at);
        var start = Time.FrameCount;
        Frames.Run(5);
        // One button can change once a frame: press at start + 1, release at + 2, press at + 3,
        // release at + 4. A click fires on release, hence the even offsets.
        Assert.Equal([start + 2, start + 4], frames);
    }

    [Fact]
    public void Keys_struck_between_two_frames_each_show_down_for_a_frame_in_the_order_they_came()
    {
        _device.Queue.KeyChange(Key.Tab, true);
        _device.Queue.KeyChange(Key.Tab, false);
        _device.Queue.KeyChange(Key.Enter, true);
        _device.Queue.KeyChange(Key.Enter, false);
        var seen = new List<string>();
        // Different keys may change in one frame, so four events need three frames: Tab down, then
        // Tab up with Enter down, then Enter up.
        for (var i = 0; i < 3; i++)
        {
            Frames.Step();
            seen.Add($"{InputState.GetKeyDown(Key.Tab)}{InputState.GetKeyUp(Key.Tab)} {InputState.GetKeyDown(Key.Enter)}{InputState.GetKeyUp(Key.Enter)}");
        }
        // Enter's press waits behind Tab's release: the order of the events holds
        Assert.Equal(["TrueFalse FalseFalse", "FalseTrue TrueFalse", "FalseFalse FalseTrue"], seen);
    }
}
