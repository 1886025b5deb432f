namespace Tugtown.Engine;

/// <summary>The clocks of one world (the static <see cref="Time"/> reads those of the current world).</summary>
internal sealed class TimeState
{
    public double GameTime;
    public double FixedTimeValue;
    public double UnscaledTimeValue;
    public float Delta;
    public float UnscaledDelta;
    public bool InFixedStep;
    public IClock Clock;
    public float FixedDeltaTime = 0.02f;
    public float MaximumDeltaTime = 1f / 3f;
    public float TimeScale = 1f;
    public int FrameCount;
    public int TargetFrameRate = -1;

    public TimeState(IClock clock) => Clock = clock;
}
