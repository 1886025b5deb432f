namespace Tugtown.Engine;

/// <summary>
/// Drives frames of the current world without a window: each frame advances a <see cref="ManualClock"/> (when that is the clock
/// in use) by the frame's delta, then runs the frame. Tests and headless runs step exact frames with it.
/// </summary>
public static class Frames
{
    /// <summary>The headless frame, 1/60 s.</summary>
    public const double Headless = 1.0 / 60.0;

    /// <summary>Runs one frame of <paramref name="dt"/> seconds.</summary>
    public static void Step(double dt = Headless)
    {
        var world = World.Current;
        if (world.Clocks.Clock is ManualClock manual)
        {
            manual.Advance(dt);
        }
        world.RunFrameAsCurrent(dt);
    }

    /// <summary>Runs <paramref name="count"/> frames of <paramref name="dt"/> seconds.</summary>
    public static void Run(int count, double dt = Headless)
    {
        for (var i = 0; i < count; i++)
        {
            Step(dt);
        }
    }

    /// <summary>Runs frames of <paramref name="dt"/> until <paramref name="seconds"/> of real time have passed.</summary>
    public static void RunSeconds(double seconds, double dt = Headless)
    {
        var frames = (int)Math.Ceiling(seconds / dt - 1e-9);
        Run(frames, dt);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds or <paramref name="maxSeconds"/> pass; returns whether it held.</summary>
    public static bool RunUntil(Func<bool> condition, double maxSeconds, double dt = Headless)
    {
        var frames = (int)Math.Ceiling(maxSeconds / dt);
        for (var i = 0; i < frames; i++)
        {
            if (condition())
            {
                return true;
            }
            Step(dt);
        }
        return condition();
    }
}
