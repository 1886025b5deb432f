namespace Tugtown.Engine;

/// <summary>A clock that moves only when told: headless runs advance it by each frame's delta.</summary>
public sealed class ManualClock : IClock
{
    /// <inheritdoc />
    public double Seconds { get; set; }

    /// <summary>Moves the clock forward.</summary>
    public void Advance(double seconds) => Seconds += seconds;
}
