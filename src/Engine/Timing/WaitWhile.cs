namespace Tugtown.Engine;

/// <summary>Yielded by a routine: resume in the first frame in which the condition no longer holds.</summary>
public sealed class WaitWhile
{
    /// <summary>Makes the wait.</summary>
    public WaitWhile(Func<bool> condition) => Condition = condition;

    /// <summary>The condition, tested once per frame after Update.</summary>
    public Func<bool> Condition { get; }
}
