/*
 * Checks how InputController turns scripted mouse and touch input into a swipe direction, a tap or
 * nothing. Classify is tested directly on unit vectors, while the other tests queue input, play it
 * frame by frame and read the static SwipeDirection and the captured log. Within the script,
 * NextFrame sets what falls into one frame, and the outcome depends on that: the mouse part
 * measures from the point held in the frame before the release, not from where the press began.
 */
using System.Numerics;
using Tugtown.Engine;
using VARN;

namespace Tugtown.Tests.Game.Input;

public class SwipeTests
{
    private static readonly Vector2 _p = new(200f, 400f);
    private readonly List<LogEntry> _log;
    private readonly ScriptedInput _input;
    private readonly InputController _controller;

    public SwipeTests()
    {
        World.Begin();
        Log.ToConsole = false;
        _log = Log.StartCapture();
        _input = ScriptedInput.Attach();
        _controller = new GameObject("InputController").AddComponent<InputController>();
        Frames.Step();
    }

    private void Play()
    {
        // Stops right after the frame that takes the last queued input, so a result that lives for
        // one frame can still be read.
        while (_input.Pending > 0)
        {
            Frames.Step();
        }
    }

    /// <summary>
    /// Compares whole lists of messages, so an extra or missing log line fails the test too.
    /// </summary>
    private List<string> Messages() => _log.Select(e => e.Message).ToList();

    [Theory]
    [InlineData(0f, 1f, Swipe.Up)]
    [InlineData(0.49f, 0.87f, Swipe.Up)]
    [InlineData(0.5f, 0.866f, Swipe.UpRight)]
    [InlineData(-0.5f, 0.866f, Swipe.UpLeft)]
    [InlineData(0f, -1f, Swipe.Down)]
    [InlineData(-0.49f, -0.87f, Swipe.Down)]
    [InlineData(-1f, 0f, Swipe.Left)]
    [InlineData(1f, 0f, Swipe.Right)]
    [InlineData(0.87f, 0.49f, Swipe.Right)]
    [InlineData(0.866f, 0.5f, Swipe.UpRight)]
    [InlineData(0.866f, -0.5f, Swipe.DownRight)]
    [InlineData(-0.866f, -0.5f, Swipe.DownLeft)]
    [InlineData(-0.707f, 0.707f, Swipe.UpLeft)]
    [InlineData(0f, 0f, Swipe.None)]
    public void A_normalised_swipe_is_classified_by_the_first_matching_row_with_strict_bounds(float x, float y, Swipe expected)
    {
        // Rows at the 0.5 edge pin the strict bounds: x = 0.49 is still Up, while x = 0.5 falls
        // through to UpRight. The zero vector matches no direction and gives None.
        Assert.Equal(expected, InputController.Classify(new Vector2(x, y)).Direction);
    }

    [Theory]
    [InlineData(20f, 0f, Swipe.Right, "right")]
    [InlineData(-20f, 0f, Swipe.Left, "Left")]
    [InlineData(0f, 30f, Swipe.Up, "Up")]
    [InlineData(0f, -30f, Swipe.Down, "Down")]
    [InlineData(20f, 34.64f, Swipe.UpRight, "UpRight")]
    [InlineData(-20f, -20f, Swipe.DownLeft, "DownLeft")]
    public void A_mouse_release_away_from_the_last_held_point_is_a_swipe_with_its_message_for_one_frame(float dx, float dy, Swipe expected, string message)
    {
        // Two frames hold the mouse at _p, then the move and the release share one frame. A move
        // of (20, 34.64) has length 40 and normalises to (0.5, 0.866), hence UpRight.
        _input.Press(_p).NextFrame().NextFrame().MoveTo(_p + new Vector2(dx, dy)).Release();
        Play();

        Assert.Equal(expected, InputController.SwipeDirection);
        Assert.Equal([message], Messages());

        Frames.Step();
        Assert.Equal(Swipe.None, InputController.SwipeDirection);
    }

    [Fact]
    public void A_release_within_5_pixels_of_the_last_held_point_is_a_tap()
    {
        // The press travels 304 pixels in all, but only the last 4 lie between the held point and
        // the release, so it counts as a tap.
        _input.Press(_p).NextFrame().MoveTo(_p + new Vector2(300f, 0f)).NextFrame().MoveTo(_p + new Vector2(304f, 0f)).Release();
        Play();

        Assert.Equal(Swipe.None, InputController.SwipeDirection);
        Assert.Equal(["Tap detected! "], Messages());
    }

    [Fact]
    public void A_touch_that_moves_4_pixels_ends_the_frame_before_the_mouse_part()
    {
        // the mouse is released 20 pixels away in the same frame, which on its own would be a swipe right
        _input.Press(_p).TouchDown(1, new Vector2(100f, 100f)).NextFrame();
        // Moves touch 1 by 4 pixels, which is enough to end the frame's handling early and leave
        // no message.
        _input.TouchMove(1, new Vector2(104f, 100f)).NextFrame();
        _input.TouchUp(1).MoveTo(_p + new Vector2(20f, 0f)).Release();
        Play();

        Assert.Equal(Swipe.None, InputController.SwipeDirection);
        Assert.Empty(Messages());
    }

    [Fact]
    public void The_minimum_length_is_a_scene_setting()
    {
        // With the limit at 50, the release frame's 40 pixels are too short, although the whole
        // press covers 140.
        _controller.MinSwipeLength = 50f;

        // the whole press (touch part) is long enough, the release frame's move (mouse part) is not
        _input.Press(_p).NextFrame().MoveTo(_p + new Vector2(100f, 0f)).NextFrame().MoveTo(_p + new Vector2(140f, 0f)).Release();
        Play();

        Assert.Equal(Swipe.None, InputController.SwipeDirection);
        Assert.Equal(["Tap detected! "], Messages());
    }

    [Fact]
    public void On_the_desktop_a_mouse_tap_is_also_touch_0_so_it_ends_in_the_touch_part_without_a_message()
    {
        _input.Tap(_p);
        Play();

        Assert.Equal(Swipe.None, InputController.SwipeDirection);
        Assert.Empty(Messages());
    }
}
