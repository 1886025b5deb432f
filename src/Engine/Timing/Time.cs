namespace Tugtown.Engine;

/// <summary>
/// The engine's clocks, those of the current world. Game time advances by the scaled, capped frame delta; inside
/// a fixed step <see cref="DeltaTime"/> is <see cref="FixedDeltaTime"/> and <see cref="Now"/> is the fixed-step time.
/// </summary>
public static class Time
{
    private static TimeState S => World.Current.Clocks;

    /// <summary>Game time in seconds (the fixed-step time inside a fixed step).</summary>
    public static float Now
    {
        get
        {
            var s = S;
            return (float)(s.InFixedStep ? s.FixedTimeValue : s.GameTime);
        }
    }

    /// <summary>Game time in seconds at double precision.</summary>
    public static double NowDouble
    {
        get
        {
            var s = S;
            return s.InFixedStep ? s.FixedTimeValue : s.GameTime;
        }
    }

    /// <summary>Game time of the fixed steps.</summary>
    public static float FixedTime => (float)S.FixedTimeValue;

    /// <summary>The scaled time step of this frame, or the fixed step inside a fixed step.</summary>
    public static float DeltaTime
    {
        get
        {
            var s = S;
            return s.InFixedStep ? s.FixedDeltaTime : s.Delta;
        }
    }

    /// <summary>The frame's time step before scaling.</summary>
    public static float UnscaledDeltaTime => S.UnscaledDelta;

    /// <summary>Unscaled time since the first frame.</summary>
    public static float UnscaledTime => (float)S.UnscaledTimeValue;

    /// <summary>The fixed physics step, 0.02 s by default.</summary>
    public static float FixedDeltaTime
    {
        get => S.FixedDeltaTime;
        set => S.FixedDeltaTime = value;
    }

    /// <summary>The largest game-time step of one frame, 1/3 s by default; also caps the fixed steps per frame.</summary>
    public static float MaximumDeltaTime
    {
        get => S.MaximumDeltaTime;
        set => S.MaximumDeltaTime = value;
    }

    /// <summary>How fast game time runs against real time (0 stops it).</summary>
    public static float TimeScale
    {
        get => S.TimeScale;
        set => S.TimeScale = value;
    }

    /// <summary>Frames begun since start.</summary>
    public static int FrameCount => S.FrameCount;

    /// <summary>Real seconds since start-up, from the injectable clock.</summary>
    public static float RealtimeSinceStartup => (float)S.Clock.Seconds;

    /// <summary>Real seconds since start-up at double precision.</summary>
    public static double RealtimeSinceStartupDouble => S.Clock.Seconds;

    /// <summary>The frame rate a window holds to: −1 the display's refresh rate (the default), 0 no limit, else that many frames a second.</summary>
    public static int TargetFrameRate
    {
        get => S.TargetFrameRate;
        set => S.TargetFrameRate = value;
    }

    /// <summary>Sets the clock behind real time (tests, headless runs).</summary>
    public static void SetClock(IClock clock) => S.Clock = clock;
}
