namespace Tugtown.Engine;

/// <summary>Yielded by a routine: resume once this many seconds of game time have passed. Reusable.</summary>
public sealed class WaitForSeconds
{
    /// <summary>Makes a wait of <paramref name="seconds"/> of game time.</summary>
    public WaitForSeconds(float seconds) => Seconds = seconds;

    /// <summary>The length of the wait.</summary>
    public float Seconds { get; }
}
