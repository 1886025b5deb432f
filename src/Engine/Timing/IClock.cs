namespace Tugtown.Engine;

/// <summary>The clock behind real time since start-up; tests and headless runs inject their own.</summary>
public interface IClock
{
    /// <summary>Seconds since the clock was made.</summary>
    double Seconds { get; }
}
