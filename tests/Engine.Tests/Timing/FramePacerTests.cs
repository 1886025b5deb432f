using Tugtown.Engine;

namespace Tugtown.Tests.Engine.Timing;

/// <summary>The window's frame cap: which rate holds, and that the waits keep it on average whatever a frame costs.</summary>
public class FramePacerTests
{
    [Theory]
    // asked for, the display's rate (0 unknown), paused or behind others -> the rate held (0 no limit)
    [InlineData(-1, 144, false, 144)]
    [InlineData(-1, 0, false, 60)]
    [InlineData(30, 144, false, 30)]
    [InlineData(60, 30, false, 60)]
    [InlineData(0, 60, false, 0)]
    [InlineData(-1, 144, true, 10)]
    [InlineData(0, 0, true, 10)]
    [InlineData(5, 60, true, 5)]
    public void The_rate_is_the_display_s_by_default_and_ten_or_less_while_idle(int target, int refresh, bool idle, int expected)
    {
        Assert.Equal(expected, FramePacer.RateFor(target, refresh, idle));
    }

    [Theory]
    [InlineData(60, 0.004)]
    [InlineData(60, 0.0)]
    [InlineData(10, 0.030)]
    [InlineData(144, 0.002)]
    public void Waits_hold_the_rate_on_average_even_when_each_sleep_overshoots(int rate, double work)
    {
        var pacer = new FramePacer();
        var now = 0.0;
        var starts = new List<double>();
        for (var i = 0; i < 600; i++)
        {
            starts.Add(now);
            now += work;
            var wait = pacer.Delay(now, rate);
            Assert.InRange(wait, 0.0, 1.0 / rate + 1e-12);
            // a sleep wakes a little late, never early
            now += wait > 0 ? wait + 0.0004 : 0;
        }
        // the first frame has nothing before it to keep a step from
        var measured = (starts.Count - 2) / (starts[^1] - starts[1]);
        Assert.InRange(measured, rate * 0.995, rate * 1.001);
    }

    [Fact]
    public void A_frame_that_runs_long_is_not_followed_by_a_rush_and_no_limit_never_waits()
    {
        var pacer = new FramePacer();
        Assert.Equal(0, pacer.Delay(1.0, 60));
        Assert.Equal(1.0 / 60, pacer.Delay(1.0, 60), 9);
        // half a second late: the next frame starts at once and the one after a whole step later
        Assert.Equal(0, pacer.Delay(1.5, 60));
        Assert.Equal(1.0 / 60, pacer.Delay(1.5, 60), 9);
        // from 10 a second back to 60: the wait never exceeds the new step
        pacer.Delay(2.0, 10);
        Assert.InRange(pacer.Delay(2.0, 60), 0, 1.0 / 60);
        Assert.Equal(0, pacer.Delay(2.1, 0));
        Assert.Equal(0, pacer.Delay(2.1, 0));
    }
}
