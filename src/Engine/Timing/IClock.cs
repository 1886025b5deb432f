using System.Diagnostics;

namespace Tugtown.Engine;

/// <summary>The clock behind real time since start-up; tests and headless runs inject their own.</summary>
public interface IClock
{
    /// <summary>Seconds since the clock was made.</summary>
    double Seconds { get; }
}

/// <summary>The machine's monotonic clock.</summary>
public sealed class SystemClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    /// <inheritdoc />
    public double Seconds => _watch.Elapsed.TotalSeconds;
}

/// <summary>A clock that moves only when told: headless runs advance it by each frame's delta.</summary>
public sealed class ManualClock : IClock
{
    /// <inheritdoc />
    public double Seconds { get; set; }

    /// <summary>Moves the clock forward.</summary>
    public void Advance(double seconds) => Seconds += seconds;
}
