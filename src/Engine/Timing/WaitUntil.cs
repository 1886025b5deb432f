namespace Tugtown.Engine;

/// <summary>Yielded by a routine: resume in the first frame in which the condition holds.</summary>
public sealed class WaitUntil
{
    /// <summary>Makes the wait.</summary>
    public WaitUntil(Func<bool> condition) => Condition = condition;

    /// <summary>The condition, tested once per frame after Update.</summary>
    public Func<bool> Condition { get; }
}
