/*
 * Checks the frame-rate overlay and the cash pop-up on a simulated engine whose frames are stepped
 * by hand, so the shown numbers follow exactly from the frame lengths given. xUnit builds a new
 * instance for each case, so the constructor's World.Begin runs ahead of it. The overlay tests get
 * their objects from Overlay and then read the text after stepping; the pop-up tests build their
 * own objects and step no frames.
 */
using Tugtown.Engine;
using VARN;

namespace Tugtown.Tests.Game.Ui;

public class SmallDisplayTests
{
    public SmallDisplayTests() => World.Begin();

    /// <summary>
    /// The flag is set after the component is added but before any frame is stepped, so it is in
    /// place when the first frame runs.
    /// </summary>
    private static (FPSReporter Reporter, Text Text) Overlay(bool clearLock = false)
    {
        var go = new GameObject("fps");
        var text = go.AddComponent<Text>();
        var reporter = go.AddComponent<FPSReporter>();
        reporter.clearFPSlock = clearLock;
        return (reporter, text);
    }

    [Theory]
    [InlineData(true, 9001)]
    [InlineData(false, -1)]
    public void The_overlay_lifts_the_frame_rate_cap_only_when_set_to(bool clearLock, int expected)
    {
        Overlay(clearLock);
        Frames.Step();
        Assert.Equal(expected, Time.TargetFrameRate);
    }

    [Fact]
    public void The_overlay_shows_the_rate_and_a_low_mark_that_follows_a_drop_at_once_and_recovers_after_a_second()
    {
        var (_, text) = Overlay();
        Frames.RunSeconds(1.5, 1.0 / 50.0);
        Assert.Equal("FPS: 50\nMin: 50", text.Value);

        // One frame of 0.25 s is a rate of 1 / 0.25 = 4, and it replaces both numbers at once.
        Frames.Step(0.25);
        Assert.Equal("FPS: 4\nMin: 4", text.Value);

        Frames.RunSeconds(0.5, 1.0 / 50.0);
        Assert.Equal("FPS: 50\nMin: 4", text.Value);
        // 0.5 s after the drop the mark still holds 4; these 0.6 s make 1.1 s, past the one second
        // for which a low is kept.
        Frames.RunSeconds(0.6, 1.0 / 50.0);
        Assert.Equal("FPS: 50\nMin: 50", text.Value);
    }

    [Fact]
    public void The_shown_rate_is_refreshed_at_most_every_tenth_of_a_second()
    {
        var (_, text) = Overlay();
        Frames.RunSeconds(1.5, 1.0 / 50.0);
        // Stopping on the frame where 40 first appears means the text has just been refreshed, so
        // the next steps are timed from a known moment.
        Assert.True(Frames.RunUntil(() => text.Value.StartsWith("FPS: 40\n", StringComparison.Ordinal), 0.2, 1.0 / 40.0));

        Frames.Step(1.0 / 20.0);
        Assert.StartsWith("FPS: 40\n", text.Value);
        // The step before brought 0.05 s, too little for a refresh. This one makes 0.05 + 0.0625 =
        // 0.1125 s, over the tenth, and its own rate is 1 / 0.0625 = 16.
        Frames.Step(1.0 / 16.0);
        Assert.StartsWith("FPS: 16\n", text.Value);
    }

    [Fact]
    public void The_first_cash_pop_up_is_the_instance_until_it_is_destroyed()
    {
        var first = new GameObject("a").AddComponent<Cashup>();
        var second = new GameObject("b").AddComponent<Cashup>();
        Assert.Same(first, Cashup.Instance);
        EngineObject.DestroyImmediate(first.GameObject);
        // The second pop-up is still alive here but is not promoted when the first goes; the next
        // one created takes the empty place.
        var third = new GameObject("c").AddComponent<Cashup>();
        Assert.Same(third, Cashup.Instance);
        Assert.NotSame(second, Cashup.Instance);
    }

    [Fact]
    public void The_cash_pop_up_shows_its_number_and_hides()
    {
        var go = new GameObject("cashup");
        var cashup = go.AddComponent<Cashup>();
        cashup.root = new GameObject("root", go.Transform);
        cashup.cashText = new GameObject("text", cashup.root.Transform).AddComponent<Text>();
        cashup.root.SetActive(false);

        cashup.ActivateCashUp(12500);
        Assert.Equal(("12500", true), (cashup.cashText.Value, cashup.root.ActiveSelf));
        cashup.DeactivateCashup();
        Assert.False(cashup.root.ActiveSelf);
    }
}
