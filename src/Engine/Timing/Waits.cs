namespace Tugtown.Engine;

/// <summary>Yielded by a routine: resume once this many seconds of game time have passed. Reusable.</summary>
public sealed class WaitForSeconds
{
    /// <summary>Makes a wait of <paramref name="seconds"/> of game time.</summary>
    public WaitForSeconds(float seconds) => Seconds = seconds;

    /// <summary>The length of the wait.</summary>
    public float Seconds { get; }
}

/// <summary>Yielded by a routine: resume once this many real seconds have passed (unaffected by time scale). Reusable.</summary>
public sealed class WaitForSecondsRealtime
{
    /// <summary>Makes a wait of <paramref name="seconds"/> of real time.</summary>
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;

    /// <summary>The length of the wait.</summary>
    public float Seconds { get; }
}

/// <summary>Yielded by a routine: resume at the end of this frame, after drawing. Use <see cref="Instance"/>.</summary>
public sealed class WaitForEndOfFrame
{
    /// <summary>The shared instance.</summary>
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Yielded by a routine: resume in the first frame in which the condition holds.</summary>
public sealed class WaitUntil
{
    /// <summary>Makes the wait.</summary>
    public WaitUntil(Func<bool> condition) => Condition = condition;

    /// <summary>The condition, tested once per frame after Update.</summary>
    public Func<bool> Condition { get; }
}

/// <summary>Yielded by a routine: resume in the first frame in which the condition no longer holds.</summary>
public sealed class WaitWhile
{
    /// <summary>Makes the wait.</summary>
    public WaitWhile(Func<bool> condition) => Condition = condition;

    /// <summary>The condition, tested once per frame after Update.</summary>
    public Func<bool> Condition { get; }
}
