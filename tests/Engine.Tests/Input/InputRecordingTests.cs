using System.Globalization;
using System.Numerics;
using System.Text;
using Tugtown.Engine;

namespace Tugtown.Tests.Engine.Input;

/// <summary>
/// A recording takes every frame's input down as the devices reported it, with the frame's length, and a replay
/// gives a fresh world the same frames: the same keys, buttons, pointer, touches, stick, wheel and pad, the same
/// window focus, size and screen switches, frame after frame.
/// </summary>
public class InputRecordingTests
{
    private const int FrameCount = 120;

    // the frames' lengths of a window: no two alike
    private static double Length(int frame) => 0.01 + (frame * 7919 % 97) / 9700.0;

    [Fact]
    public void A_replayed_recording_gives_a_fresh_world_the_recorded_input_frame_by_frame()
    {
        var (recording, recorded) = Record();
        var lines = Lines(recording);
        Assert.Contains(lines, l => l.Contains("\"keys\"", StringComparison.Ordinal));
        // the layout is written when it changes: once for the switch, once more when it was read differently
        Assert.Equal(2, lines.Count(l => l.Contains("\"layout\"", StringComparison.Ordinal)));
        Assert.Contains(lines, l => l.Contains("\"places\":[\"Q\"]", StringComparison.Ordinal));
        Assert.Equal($"{{\"end\":{FrameCount}}}", lines[^1]);

        var replay = InputReplay.Parse(lines[1..]);
        Assert.Equal(FrameCount, replay.FrameCount);
        World.Begin();
        var log = Log.StartCapture();
        // a device that stays plugged in during the replay is not heard
        var stray = ScriptedInput.Attach();
        stray.KeyDown(Key.Z).Press(new Vector2(1f, 1f));
        InputSystem.Current.Replay = replay;
        var replayed = new List<string>();
        while (replay.TryNextFrame(out var dt))
        {
            Frames.Step(dt);
            replayed.Add(State(dt));
        }
        Log.StopCapture();

        Assert.Equal(recorded.Count, replayed.Count);
        for (var i = 0; i < recorded.Count; i++)
        {
            Assert.True(recorded[i] == replayed[i], $"frame {i + 1}:\nrecorded {recorded[i]}\nreplayed {replayed[i]}");
        }
        Assert.Single(log, e => e.Message == "window focus lost: pausing");
    }

    [Fact]
    public void Frames_whose_input_and_length_repeat_the_frame_before_take_no_line()
    {
        World.Begin();
        var stream = new MemoryStream();
        var recorder = new InputRecorder(stream);
        recorder.WriteHeader(static _ => { });
        InputSystem.Current.Recorder = recorder;
        var input = ScriptedInput.Attach();
        input.SetStick(new Vector2(0.5f, 0f));
        for (var i = 0; i < 100; i++)
        {
            recorder.BeginFrame(Frames.Headless);
            Frames.Step();
        }
        recorder.Dispose();
        // the first frame (its length and the stick), then nothing until the end
        Assert.Equal(["{}", "{\"f\":1,\"dt\":0.016666666666666666,\"stick\":[0.5,0]}", "{\"end\":100}"], Lines(stream));
    }

    [Fact]
    public void Every_field_of_a_frames_report_is_one_the_recording_knows()
    {
        // a device that reports something new adds a field here: the recorder must write it, the replay read it, and
        // InputFeed.SameAs and CopyTo carry it, or a replay would give the frame without it
        string[] recorded =
        [
            "Keys", "Places", "_layout", "MouseButtons", "PadButtons", "TouchIds", "TouchPositions", "TouchCount", "MousePosition", "Stick",
            "Scroll", "Focused", "ScreenWidth", "ScreenHeight", "FullScreenSwitches",
        ];
        var fields = typeof(InputFeed).GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic)
            .Select(f => f.Name).Order(StringComparer.Ordinal);
        Assert.Equal(recorded.Order(StringComparer.Ordinal), fields);
    }

    public static TheoryData<string, string> BadLines => new()
    {
        { "not json", "line 3: " },
        { "[1,2]", "not a JSON object" },
        { "{\"dt\":0.1}", "no frame number" },
        { "{\"f\":1}", "frame 1 does not come after frame 1" },
        { "{\"f\":5,\"keys\":[\"Hyper\"]}", "'Hyper' is not a key" },
        { "{\"f\":5,\"mouse\":[7]}", "mouse button 7" },
        { "{\"f\":5,\"dt\":-1}", "is not a frame's length" },
        { "{\"f\":5,\"jump\":true}", "unknown field 'jump'" },
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public void A_line_that_no_recorder_writes_is_refused_with_its_number_and_the_fault(string line, string says)
    {
        var e = Assert.Throws<FormatException>(() => InputReplay.Parse(["{\"f\":1,\"dt\":0.02}", line]));
        Assert.StartsWith("line 3: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(says, e.Message, StringComparison.Ordinal);
    }

    // a run of scripted input of every kind, recorded; gives the file and what the input state showed each frame
    private static (MemoryStream Recording, List<string> States) Record()
    {
        World.Begin();
        var stream = new MemoryStream();
        var recorder = new InputRecorder(stream);
        recorder.WriteHeader(static j => j.WriteString("made", "in a test"));
        InputSystem.Current.Recorder = recorder;
        var input = ScriptedInput.Attach();
        var window = new WindowEvents();
        InputSystem.Current.AddDevice(window);
        input.Drag(new Vector2(100f, 200f), new Vector2(160f, 120f), 6).Release().NextFrame()
            .KeyDown(Key.W).KeyDown(Key.LeftShift).NextFrame().NextFrame().KeyUp(Key.W).KeyUp(Key.LeftShift)
            .SetStick(new Vector2(0.3f, -0.9f)).NextFrame().SetStick(Vector2.Zero)
            .Scroll(2f).NextFrame().Scroll(-1f)
            .PadDown(GamepadButton.A).NextFrame().PadUp(GamepadButton.A)
            .TouchDown(3, new Vector2(50f, 60f)).TouchDown(4, new Vector2(70f, 80f)).NextFrame().TouchMove(3, new Vector2(55f, 66f)).NextFrame()
            .TouchUp(3).TouchUp(4).Tap(new Vector2(300f, 400f));
        var states = new List<string>();
        for (var frame = 1; frame <= FrameCount; frame++)
        {
            window.Frame = frame;
            var dt = Length(frame);
            recorder.BeginFrame(dt);
            Frames.Step(dt);
            states.Add(State(dt));
        }
        recorder.Dispose();
        return (stream, states);
    }

    // what the game sees of a frame's input
    private static string State(double dt)
    {
        var s = new StringBuilder(string.Create(CultureInfo.InvariantCulture, $"dt {dt:R} time {Time.UnscaledTime:R}"));
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            if (Tugtown.Engine.Input.GetKey(k) || Tugtown.Engine.Input.GetKeyDown(k) || Tugtown.Engine.Input.GetKeyUp(k))
            {
                s.Append(CultureInfo.InvariantCulture, $" {k}:{Tugtown.Engine.Input.GetKey(k)}/{Tugtown.Engine.Input.GetKeyDown(k)}/{Tugtown.Engine.Input.GetKeyUp(k)}");
            }
        }
        for (var b = GamepadButton.None + 1; b < GamepadButton.Count; b++)
        {
            if (Tugtown.Engine.Input.GetGamepadButton(b))
            {
                s.Append(CultureInfo.InvariantCulture, $" pad {b}");
            }
        }
        s.Append(CultureInfo.InvariantCulture, $" mouse {Tugtown.Engine.Input.GetMouseButton(0)}/{Tugtown.Engine.Input.GetMouseButtonDown(0)}/{Tugtown.Engine.Input.GetMouseButtonUp(0)} at {Tugtown.Engine.Input.MousePosition}");
        for (var i = 0; i < Tugtown.Engine.Input.TouchCount; i++)
        {
            var t = Tugtown.Engine.Input.GetTouch(i);
            s.Append(CultureInfo.InvariantCulture, $" touch {t.FingerId} {t.Phase} {t.Position} {t.DeltaPosition}");
        }
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            if (Tugtown.Engine.Input.GetKeyAt(k))
            {
                s.Append(CultureInfo.InvariantCulture, $" at {k}");
            }
        }
        var layout = Tugtown.Engine.Input.Layout;
        s.Append(CultureInfo.InvariantCulture, $" layout Q={layout.Character(Key.Q)} M={layout.Character(Key.M)} W={layout.Character(Key.W)}");
        s.Append(CultureInfo.InvariantCulture, $" stick {Tugtown.Engine.Input.GamepadLeftStick} wheel {Tugtown.Engine.Input.MouseScrollDelta}");
        s.Append(CultureInfo.InvariantCulture, $" screen {Screen.Width}x{Screen.Height} full {Screen.FullScreen}");
        return s.ToString();
    }

    private static List<string> Lines(MemoryStream stream) =>
        Encoding.UTF8.GetString(stream.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();

    // the window's own reports: focus lost for a while, a resize, a switch to the whole screen, and a keyboard that
    // is switched to a French layout, a key pressed on it, and the layout read again with one key changed
    private sealed class WindowEvents : IInputDevice
    {
        public int Frame;

        private readonly KeyMap _layout = KeyMap.FromCharacters(French(m: ','));

        public void Poll(InputFeed feed)
        {
            if (Frame >= 30)
            {
                if (Frame == 80)
                {
                    _layout.Refill(French(m: ';'));
                }
                feed.Layout = _layout;
                feed.SetPhysicalKey(Key.Q, Frame is >= 60 and < 64);
            }
            feed.SetFocused(Frame is < 40 or > 55);
            feed.SetScreenSize(Frame < 70 ? 540 : 720, Frame < 70 ? 960 : 1280);
            if (Frame == 90)
            {
                feed.SwitchFullScreen();
            }
        }

        // A and Q, W and Z swapped, M where the US comma is and the comma (or another mark) at M
        private static Func<Key, int> French(char m) => k => k switch
        {
            Key.Q => 'a',
            Key.A => 'q',
            Key.W => 'z',
            Key.Z => 'w',
            Key.Semicolon => 'm',
            Key.M => m,
            _ => k is >= Key.A and <= Key.Z ? 'a' + (k - Key.A) : 0,
        };
    }
}
