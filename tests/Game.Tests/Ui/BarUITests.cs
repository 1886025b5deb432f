/*
 * Checks BarUI, which moves an image's fill and a caption towards a loaded value, either at once
 * or over several frames. The constructor builds a bar with a fill image and a caption as
 * children, then runs one frame so the bar has started before a test loads anything. Tests call
 * LoadValue, step time in fixed frames, and read the image, the caption, VisibleValue and
 * IsAnimating. At the default speed a full bar takes one second, and the expected times and fills
 * below rest on that. The callback of an animated load comes slightly after its leg ends.
 */
using Tugtown.Engine;
using VARN;

namespace Tugtown.Tests.Game.Ui;

public class BarUITests
{
    // a frame length that adds up exactly in binary
    private const double Dt = 1.0 / 64.0;

    private readonly BarUI _bar;
    private readonly Image _image;
    private readonly Text _caption;

    public BarUITests()
    {
        World.Begin();
        var go = new GameObject("bar");
        _image = new GameObject("fill", go.Transform).AddComponent<Image>();
        _caption = new GameObject("caption", go.Transform).AddComponent<Text>();
        // The fields are set after AddComponent but before the first frame, because that frame is
        // when the bar applies its fill settings to the image.
        _bar = go.AddComponent<BarUI>();
        _bar.barImage = _image;
        _bar.barText = _caption;
        _bar.fillMethod = FillMethod.Radial360;
        _bar.fillOrigin = 2;
        Frames.Step(Dt);
    }

    /// <summary>
    /// Runs whole frames only, so the time is rounded to the nearest 1/64 s: 0.25 s is exactly 16
    /// frames, while 0.1 s becomes 6 frames, or 0.09375 s.
    /// </summary>
    private static void RunSeconds(double s) => Frames.Run((int)Math.Round(s / Dt), Dt);

    [Fact]
    public void The_first_frame_turns_the_image_into_a_filled_one_as_set()
    {
        Assert.Equal((ImageType.Filled, FillMethod.Radial360, 2), (_image.Type, _image.FillMethod, _image.FillOrigin));
        Assert.Same(_caption.GameObject, _bar.barTextObj);
    }

    [Fact]
    public void A_reset_during_an_animation_leaves_the_bar_empty_not_undefined()
    {
        _bar.textStyle = BarUI.BarTextStyle.RATIO;
        _bar.LoadValue(50, 100, false, false, null);
        // Stops halfway through the half-second leg to 50, so the reset hits a bar that is still
        // moving.
        RunSeconds(0.25);
        Assert.True(_bar.IsAnimating);

        _bar.ResetBar();
        RunSeconds(0.5);

        Assert.Equal(0f, _image.FillAmount);
        Assert.False(_bar.IsAnimating);
        Assert.Equal(0f, _bar.VisibleValue);
    }

    [Fact]
    public void A_second_load_mid_animation_starts_its_leg_from_the_value_shown_and_each_callback_keeps_its_own_time()
    {
        // Callback times are measured from here, since the constructor has already run a frame.
        var t0 = Time.Now;
        var done = new List<(string, float)>();
        _bar.LoadValue(50, 100, false, false, () => done.Add(("first", Time.Now - t0)));
        // The first leg covers half the bar and would take 0.5 s. After 0.25 s the bar shows 25.
        RunSeconds(0.25);
        Assert.Equal(0.25f, _image.FillAmount, 3);

        // The second leg starts at the 25 shown and not at the old target of 50, so it covers 75
        // and takes 0.75 s. It ends 1 s after t0.
        _bar.LoadValue(100, 100, false, false, () => done.Add(("second", Time.Now - t0)));
        Assert.Equal(0.25f, _bar.VisibleValue / 100f, 3);
        RunSeconds(0.375);
        // Half of the 0.75 s leg has passed: 0.25 + 0.75 * 0.5 = 0.625.
        Assert.Equal(0.25f + 0.75f * 0.5f, _image.FillAmount, 2);
        Assert.True(_bar.IsAnimating);
        RunSeconds(0.375);
        Assert.Equal(1f, _image.FillAmount);
        Assert.False(_bar.IsAnimating);
        // The second callback is due at 1.01 s, after the bar is already full, so a few more
        // frames are needed to see it.
        RunSeconds(0.1);

        // each callback runs on the first frame at or past its leg's end + 0.01 s
        Assert.Equal(["first", "second"], done.Select(d => d.Item1));
        // The first callback still comes at the time its own leg would have ended, although the
        // second load replaced that leg. With frames of 1/64 s it lands on frame 33, at 0.515625
        // s.
        Assert.InRange(done[0].Item2, 0.51f, 0.51f + (float)Dt);
        Assert.InRange(done[1].Item2, 1.01f, 1.01f + (float)Dt);
    }

    [Fact]
    public void The_default_speed_fills_a_whole_bar_in_a_second_whatever_the_maximum()
    {
        // The speed is relative to the maximum: a maximum of 4 also fills in one second, so half a
        // second shows 2.
        _bar.LoadValue(4, 4, false, false, null);
        RunSeconds(0.5);
        Assert.Equal(0.5f, _image.FillAmount, 3);
        Assert.Equal(2f, _bar.VisibleValue, 3);
        RunSeconds(0.5);
        Assert.Equal(1f, _image.FillAmount);
        Assert.False(_bar.IsAnimating);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_load_below_the_value_shown_jumps_down_and_calls_back_at_once(bool midAnimation)
    {
        // The third argument sets the value without animation, so 40 is shown before any frame
        // runs.
        _bar.LoadValue(40, 100, true, false, null);
        if (midAnimation)
        {
            // From 40, an eighth of a second adds 12.5, so the bar shows about 52.5 when the lower
            // value arrives.
            _bar.LoadValue(90, 100, false, false, null);
            RunSeconds(0.125);
            Assert.True(_bar.IsAnimating);
        }
        var called = 0;
        _bar.LoadValue(20, 100, false, false, () => called++);
        // No frame has run since the load, so the callback must have been called inside LoadValue
        // itself.
        Assert.Equal(1, called);
        Assert.Equal(0.2f, _image.FillAmount, 5);
        Assert.False(_bar.IsAnimating);
        // A full second would be enough for a surviving animation to climb towards 90 or for a
        // delayed second callback to appear. Neither may happen.
        RunSeconds(1);
        Assert.Equal(0.2f, _image.FillAmount, 5);
        Assert.Equal(1, called);
    }

    [Fact]
    public void A_leg_of_no_length_ends_in_its_first_step_and_the_next_animated_load_animates_again()
    {
        _bar.textStyle = BarUI.BarTextStyle.NUMBER;
        // The bar already shows 0, so the leg has no distance to cover. It must finish inside the
        // call and not leave IsAnimating set, which the next load depends on.
        _bar.LoadValue(0, 100, false, false, null);
        Assert.False(_bar.IsAnimating);
        Assert.Equal("0", _caption.Value);

        _bar.LoadValue(60, 100, false, false, null);
        Assert.True(_bar.IsAnimating);
        RunSeconds(0.25);
        Assert.Equal(0.25f, _image.FillAmount, 3);
        // Together 0.625 s have passed, just over the 0.6 s needed for 60, so the bar must stop
        // exactly on its target and not overshoot.
        RunSeconds(0.375);
        Assert.Equal(0.6f, _image.FillAmount, 5);
        Assert.Equal("60", _caption.Value);
    }

    [Fact]
    public void A_bar_switched_off_mid_animation_animates_again_on_its_next_load()
    {
        _bar.LoadValue(80, 100, false, false, null);
        RunSeconds(0.25);
        // Switching the object off cuts the animation short, and a frame passes while it is
        // inactive. The next load must not mistake the cut-off animation for one still running.
        _bar.GameObject.SetActive(false);
        Frames.Step(Dt);
        _bar.GameObject.SetActive(true);

        _bar.LoadValue(90, 100, false, false, null);
        RunSeconds(1);
        Assert.Equal(0.9f, _image.FillAmount, 5);
        Assert.False(_bar.IsAnimating);
    }

    /// <summary>
    /// Each row holds style, rounding, value, maximum and expected caption. Halves go to the even
    /// neighbour, so 3.5/10.5 gives 4/10 and 0.5/1.5 gives 0/2. Unrounded numbers show seven
    /// significant digits, which is why 1234567 stays plain while 20000000 turns into 2E+07. A
    /// value of 3 with a maximum of 1 shows that the caption is not clamped.
    /// </summary>
    public static TheoryData<BarUI.BarTextStyle, bool, float, float, string> Captions => new()
    {
        { BarUI.BarTextStyle.RATIO, true, 2.5f, 10f, "2/10" },
        { BarUI.BarTextStyle.RATIO, false, 2.5f, 10f, "2.5/10" },
        { BarUI.BarTextStyle.RATIO, true, 3.5f, 10.5f, "4/10" },
        { BarUI.BarTextStyle.RATIO, true, 0.5f, 1.5f, "0/2" },
        { BarUI.BarTextStyle.RATIO, false, 1f / 3f, 1f, "0.3333333/1" },
        { BarUI.BarTextStyle.RATIO, false, 1234567f, 20000000f, "1234567/2E+07" },
        { BarUI.BarTextStyle.NUMBER, false, 12.5f, 100f, "12.5" },
        { BarUI.BarTextStyle.NUMBER, false, 0.25f, 1f, "0.25" },
        { BarUI.BarTextStyle.NUMBER, true, 3f, 1f, "3" },
        { BarUI.BarTextStyle.NUMBER, true, 2.5f, 10f, "2" },
    };

    [Theory]
    [MemberData(nameof(Captions))]
    public void Captions_show_the_numbers_in_short_decimal_form_rounded_halves_to_even_when_asked(BarUI.BarTextStyle style, bool rounding, float value, float max, string expected)
    {
        _bar.textStyle = style;
        // The caption starts hidden, so finding it active afterwards proves that the load switched
        // it on.
        _caption.GameObject.SetActive(false);
        _bar.LoadValue(value, max, true, rounding, null);
        Assert.Equal(expected, _caption.Value);
        Assert.True(_caption.GameObject.ActiveSelf);
    }

    [Fact]
    public void With_no_caption_style_every_update_hides_the_caption_and_leaves_its_text()
    {
        _caption.Value = "untouched";
        _bar.LoadValue(30, 100, true, true, null);
        Assert.False(_caption.GameObject.ActiveSelf);
        // Shown again by hand, so that the animated load has to hide it by itself and not profit
        // from the instant load before.
        _caption.GameObject.SetActive(true);
        _bar.LoadValue(80, 100, false, true, null);
        RunSeconds(1);
        Assert.False(_caption.GameObject.ActiveSelf);
        Assert.Equal("untouched", _caption.Value);
    }

    [Fact]
    public void During_an_animation_the_caption_changes_at_most_once_per_update_interval_and_ends_on_the_target()
    {
        _bar.textStyle = BarUI.BarTextStyle.NUMBER;
        _bar.LoadValue(100, 100, false, false, null);
        var changes = new List<float>();
        // Read after the load, so a caption written inside LoadValue counts as the starting point
        // and not as a change.
        var last = _caption.Value;
        changes.Add(Time.Now);
        // Seventy frames are about 1.09 s, a little more than the one second a full bar needs.
        for (var i = 0; i < 70; i++)
        {
            Frames.Step(Dt);
            if (_caption.Value != last)
            {
                last = _caption.Value;
                changes.Add(Time.Now);
            }
        }
        Assert.Equal("100", last);
        // The last change is left out, because the final value is written when the leg ends,
        // however recently the caption was updated.
        for (var i = 1; i < changes.Count - 1; i++)
        {
            Assert.True(changes[i] - changes[i - 1] > 0.1f - 1e-4f, $"caption changed after only {changes[i] - changes[i - 1]} s");
        }
        // Seven frames (0.109 s) are the fewest that exceed the 0.1 s interval, so a fill of 64
        // frames gives about nine changes. The starting entry and the final value come on top.
        Assert.InRange(changes.Count, 8, 12);
    }

    [Fact]
    public void An_animated_load_callback_is_dropped_when_the_bar_is_destroyed_first()
    {
        var called = false;
        _bar.LoadValue(100, 100, false, false, () => called = true);
        RunSeconds(0.5);
        // Destroyed half a second in, well before the callback would be due at 1.01 s. The second
        // run afterwards goes past that time.
        EngineObject.Destroy(_bar.GameObject);
        RunSeconds(1);
        Assert.False(called);
    }

    [Fact]
    public void Reset_empties_the_bar_without_ending_the_animation_which_stops_on_its_next_step()
    {
        _bar.textStyle = BarUI.BarTextStyle.NUMBER;
        _bar.LoadValue(80, 100, false, false, null);
        RunSeconds(0.25);
        _bar.ResetBar();
        Assert.Equal(0f, _image.FillAmount);
        Assert.Equal(0f, _bar.VisibleValue);
        // The reset only clears the values. The flag stays set until the running animation takes
        // its next step and sees that it should stop, so code that checks IsAnimating straight
        // after a reset still gets true.
        Assert.True(_bar.IsAnimating);
        Frames.Step(Dt);
        Assert.False(_bar.IsAnimating);
        Assert.Equal(0f, _bar.VisibleValue);
    }

    [Fact]
    public void A_load_before_the_bar_s_first_frame_finds_its_caption()
    {
        var go = new GameObject("early");
        var text = new GameObject("caption", go.Transform).AddComponent<Text>();
        var bar = go.AddComponent<BarUI>();
        bar.barText = text;
        bar.textStyle = BarUI.BarTextStyle.RATIO;
        // No frame has run since this bar was added, so the load cannot rely on anything the first
        // frame sets up.
        bar.LoadValue(1, 2, true, false, null);
        Assert.Equal("1/2", text.Value);
    }

    [Fact]
    public void A_style_outside_the_three_fails_the_caption_update()
    {
        _bar.textStyle = (BarUI.BarTextStyle)7;
        // The value is set without animation, so the caption is updated inside the call and the
        // exception reaches the caller directly.
        var ex = Assert.Throws<InvalidOperationException>(() => _bar.LoadValue(1, 2, true, false, null));
        Assert.Equal("Undefined style", ex.Message);
    }
}
