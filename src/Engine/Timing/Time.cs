namespace Tugtown.Engine;

/// <summary>
/// The engine's clocks. Game time advances by the scaled, capped frame delta; inside a fixed step
/// <see cref="DeltaTime"/> is <see cref="FixedDeltaTime"/> and <see cref="Now"/> is the fixed-step time.
/// </summary>
public static class Time
{
    internal static double GameTime;
    internal static double FixedTimeValue;
    internal static double UnscaledTimeValue;
    internal static float Delta;
    internal static float UnscaledDelta;
    internal static bool InFixedStep;
    internal static IClock Clock = new SystemClock();

    /// <summary>Game time in seconds (the fixed-step time inside a fixed step).</summary>
    public static float Now => (float)(InFixedStep ? FixedTimeValue : GameTime);

    /// <summary>Game time in seconds at double precision.</summary>
    public static double NowDouble => InFixedStep ? FixedTimeValue : GameTime;

    /// <summary>Game time of the fixed steps.</summary>
    public static float FixedTime => (float)FixedTimeValue;

    /// <summary>The scaled time step of this frame, or the fixed step inside a fixed step.</summary>
    public static float DeltaTime => InFixedStep ? FixedDeltaTime : Delta;

    /// <summary>The frame's time step before scaling.</summary>
    public static float UnscaledDeltaTime => UnscaledDelta;

    /// <summary>Unscaled time since the first frame.</summary>
    public static float UnscaledTime => (float)UnscaledTimeValue;

    /// <summary>The fixed physics step, 0.02 s by default.</summary>
    public static float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The largest game-time step of one frame, 1/3 s by default; also caps the fixed steps per frame.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>How fast game time runs against real time (0 stops it).</summary>
    public static float TimeScale { get; set; } = 1f;

    /// <summary>Frames begun since start.</summary>
    public static int FrameCount { get; internal set; }

    /// <summary>Real seconds since start-up, from the injectable clock.</summary>
    public static float RealtimeSinceStartup => (float)Clock.Seconds;

    /// <summary>Real seconds since start-up at double precision.</summary>
    public static double RealtimeSinceStartupDouble => Clock.Seconds;

    /// <summary>The frame rate a window asks for (-1: the display's rate).</summary>
    public static int TargetFrameRate { get; set; } = -1;

    /// <summary>Sets the clock behind real time (tests, headless runs).</summary>
    public static void SetClock(IClock clock) => Clock = clock;

    internal static void Reset(IClock clock)
    {
        GameTime = 0;
        FixedTimeValue = 0;
        UnscaledTimeValue = 0;
        Delta = 0;
        UnscaledDelta = 0;
        InFixedStep = false;
        FixedDeltaTime = 0.02f;
        MaximumDeltaTime = 1f / 3f;
        TimeScale = 1f;
        FrameCount = 0;
        TargetFrameRate = -1;
        Clock = clock;
    }
}
