namespace Tugtown.Engine;

/// <summary>Yielded by a routine: resume once this many real seconds have passed (unaffected by time scale). Reusable.</summary>
public sealed class WaitForSecondsRealtime
{
    /// <summary>Makes a wait of <paramref name="seconds"/> of real time.</summary>
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;

    /// <summary>The length of the wait.</summary>
    public float Seconds { get; }
}
