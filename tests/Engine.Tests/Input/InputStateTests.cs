/*
 * Checks what the game reads from the static input state while a scripted device plays keys, pad,
 * pointer and fingers. The calls on the script only queue input, with NextFrame starting the next
 * frame's share; nothing shows until Frames.Step runs a frame. The tests therefore queue a chain
 * first, then step and read after each step. The constructor gives every case a fresh world and
 * its own script, so no held key carries over.
 */
using System.Numerics;
using Tugtown.Engine;
using InputState = Tugtown.Engine.Input;

namespace Tugtown.Tests.Engine.Input;

public class InputStateTests
{
    private readonly ScriptedInput _script;

    /// <summary>
    /// The world is begun before the script is attached, so that the script joins the input of this
    /// case's world.
    /// </summary>
    public InputStateTests()
    {
        World.Begin();
        _script = ScriptedInput.Attach();
    }

    [Fact]
    public void A_key_is_down_for_one_frame_held_while_held_and_up_for_one_frame()
    {
        var seen = new List<string>();
        void Look()
        {
            Frames.Step();
            seen.Add($"{InputState.GetKeyDown(Key.Space)}/{InputState.GetKey(Key.Space)}/{InputState.GetKeyUp(Key.Space)}");
        }
        // Down falls in frame 1, frame 2 has no change, up falls in frame 3 and frame 4 has
        // nothing queued, which gives the four lines expected below.
        _script.KeyDown(Key.Space).NextFrame().NextFrame().KeyUp(Key.Space);
        Look();
        Look();
        Look();
        Look();
        Assert.Equal(["True/True/False", "False/True/False", "False/False/True", "False/False/False"], seen);
    }

    public static TheoryData<string, InputKind> Devices => new()
    {
        { "key", InputKind.Keyboard },
        { "pad button", InputKind.Gamepad },
        { "stick", InputKind.Gamepad },
        { "click", InputKind.Pointer },
        { "pointer moved", InputKind.Pointer },
        { "wheel", InputKind.Pointer },
        { "finger", InputKind.Pointer },
        // a key going down while the stick is still held: the keyboard is what was just taken up
        { "key with the stick held", InputKind.Keyboard },
        { "stick held after a key", InputKind.Keyboard },
    };

    [Theory]
    [MemberData(nameof(Devices))]
    public void The_last_device_used_is_the_one_whose_key_button_stick_or_pointer_moved_last(string what, InputKind expected)
    {
        Assert.Equal(InputKind.None, InputState.LastDevice);
        // the player starts with the other kind, so the case shows the change
        _script.PadDown(GamepadButton.B).NextFrame().PadUp(GamepadButton.B).NextFrame();
        if (expected == InputKind.Gamepad)
        {
            _script.KeyDown(Key.X).NextFrame().KeyUp(Key.X).NextFrame();
        }
        // Only the queued input matters, so the script that each call returns is dropped. An
        // unknown name throws rather than letting a case pass with nothing queued.
        _ = what switch
        {
            "key" => _script.KeyDown(Key.M),
            "pad button" => _script.PadDown(GamepadButton.A),
            "stick" => _script.SetStick(new Vector2(0.8f, 0f)),
            "click" => _script.Press(Vector2.Zero),
            "pointer moved" => _script.MoveTo(new Vector2(40f, 30f)),
            "wheel" => _script.Scroll(1f),
            "finger" => _script.TouchDown(3, new Vector2(5f, 5f)),
            "key with the stick held" => _script.SetStick(new Vector2(0.8f, 0f)).NextFrame().KeyDown(Key.M),
            "stick held after a key" => _script.SetStick(new Vector2(0.8f, 0f)).NextFrame().KeyDown(Key.M).NextFrame().NextFrame(),
            _ => throw new ArgumentException(what),
        };
        // Six steps play the longest chain out: the B button takes frames 1 and 2, the stick moves
        // in frame 3, M goes down in frame 4, and frames 5 and 6 show that a stick merely held
        // does not take over again.
        for (var i = 0; i < 6; i++)
        {
            Frames.Step();
        }
        Assert.Equal(expected, InputState.LastDevice);
    }

    [Fact]
    public void A_key_pressed_and_let_go_in_one_call_chain_still_shows_for_a_frame()
    {
        // Both calls fall in the same frame of the script, yet the release is seen one frame after
        // the press; otherwise a quick tap could go unnoticed.
        _script.KeyDown(Key.Escape).KeyUp(Key.Escape);
        Frames.Step();
        Assert.True(InputState.GetKeyDown(Key.Escape));
        Frames.Step();
        Assert.True(InputState.GetKeyUp(Key.Escape));
    }

    [Fact]
    public void The_mouse_is_finger_0_with_phases_and_the_primary_button()
    {
        var log = new List<string>();
        void Look()
        {
            Frames.Step();
            var t = InputState.TouchCount > 0 ? InputState.GetTouch(0) : default;
            // The button's up state is logged only when no finger is left, so the final "none
            // False" shows that the release is not still reported in the frame after Ended.
            log.Add(InputState.TouchCount == 0
                ? $"none {InputState.GetMouseButtonUp(0)}"
                : $"{t.FingerId} {t.Phase} {t.Position.X} {InputState.GetMouseButtonDown(0)} {InputState.GetMouseButton(0)}");
        }
        // Press in frame 1, nothing in frame 2, move in frame 3, release in frame 4; the fifth
        // look finds no finger.
        _script.Press(new Vector2(10f, 20f)).NextFrame().NextFrame().MoveTo(new Vector2(30f, 20f)).NextFrame().Release();
        for (var i = 0; i < 5; i++)
        {
            Look();
        }
        Assert.Equal(
            ["0 Began 10 True True", "0 Stationary 10 False True", "0 Moved 30 False True", "0 Ended 30 False False", "none False"],
            log);
        Assert.Equal(new Vector2(30f, 20f), InputState.MousePosition);
    }

    [Fact]
    public void Touch_screen_fingers_keep_their_ids_and_end_where_they_were_last_seen()
    {
        _script.TouchDown(3, new Vector2(5f, 5f)).TouchDown(7, new Vector2(50f, 50f));
        Frames.Step();
        Assert.Equal(2, InputState.TouchCount);
        Assert.All(Enumerable.Range(0, 2), i => Assert.Equal(TouchPhase.Began, InputState.GetTouch(i).Phase));

        _script.TouchMove(7, new Vector2(60f, 50f)).TouchUp(3);
        Frames.Step();
        // Looked up by finger id, so the test does not depend on the order of the touches. The
        // lifted finger 3 is still listed in this frame, as Ended, and drops out in the next.
        var byId = Enumerable.Range(0, InputState.TouchCount).Select(InputState.GetTouch).ToDictionary(t => t.FingerId);
        Assert.Equal(TouchPhase.Ended, byId[3].Phase);
        Assert.Equal(new Vector2(5f, 5f), byId[3].Position);
        Assert.Equal(TouchPhase.Moved, byId[7].Phase);
        // Finger 7 went from x 50 to 60, so its delta is the 10 moved since the last frame.
        Assert.Equal(new Vector2(10f, 0f), byId[7].DeltaPosition);

        Frames.Step();
        Assert.Equal(1, InputState.TouchCount);
        Assert.False(InputState.GetMouseButton(0), "touch screen fingers are not the mouse");
    }

    [Fact]
    public void A_world_reset_forgets_held_input()
    {
        _script.KeyDown(Key.A).Press(Vector2.One);
        Frames.Step();
        // No frame is stepped after this, so the reads below show the new world's state as it
        // starts out.
        World.Begin();
        Assert.False(InputState.GetKey(Key.A));
        Assert.Equal(0, InputState.TouchCount);
    }
}
