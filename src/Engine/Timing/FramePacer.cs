namespace Tugtown.Engine;

/// <summary>
/// Holds a window's frames to a rate: after each frame it says how long to wait before the next one may start.
/// Frames are due at even steps of 1/rate from one another, so a wait that oversleeps a little is made up by the
/// next one and the rate holds on average; a frame that ran more than a whole step late starts the steps anew
/// from its end instead of hurrying to catch up. It keeps no clock of its own: the caller passes the time.
/// </summary>
public sealed class FramePacer
{
    /// <summary>The rate while nothing on screen moves: the window is not in front, is minimised, or the game is paused.</summary>
    public const int IdleFrameRate = 10;

    /// <summary>The rate assumed for a display whose refresh rate cannot be read.</summary>
    public const int UnknownRefreshRate = 60;

    private double _due = double.NaN;

    /// <summary>
    /// The frames a second to hold to, or 0 for no limit. <paramref name="target"/> is what the game asks for
    /// (<see cref="Time.TargetFrameRate"/>: −1 the display's refresh rate, 0 no limit, else that rate);
    /// <paramref name="refreshRate"/> is the display's (0 or less when unknown); <paramref name="still"/> holds
    /// the rate at <see cref="IdleFrameRate"/> or below.
    /// </summary>
    public static int RateFor(int target, int refreshRate, bool still)
    {
        var rate = target < 0 ? (refreshRate > 0 ? refreshRate : UnknownRefreshRate) : target;
        if (still)
        {
            return rate == 0 ? IdleFrameRate : Math.Min(rate, IdleFrameRate);
        }
        return rate;
    }

    /// <summary>
    /// Called when a frame has ended at <paramref name="now"/> (seconds): the seconds to wait before the next
    /// frame starts, at <paramref name="framesPerSecond"/> (0 or less: no wait). Never more than one step.
    /// </summary>
    public double Delay(double now, int framesPerSecond)
    {
        if (framesPerSecond <= 0 || !double.IsFinite(now))
        {
            _due = double.NaN;
            return 0;
        }
        var step = 1.0 / framesPerSecond;
        if (double.IsNaN(_due) || now - _due >= step || _due - now > step)
        {
            // the first frame, one far behind, or a slower rate just ended: the steps start from here
            _due = now;
        }
        var wait = Math.Max(0, _due - now);
        _due += step;
        return wait;
    }
}
