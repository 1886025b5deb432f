using System.Collections;

namespace Tugtown.Engine;

/// <summary>The handle of a running step-wise routine; yield it from another routine to wait until it ends.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    internal Component Owner { get; }

    internal IEnumerator Body { get; }

    internal WaitKind Kind { get; set; }

    internal double Due { get; set; }

    internal int YieldFrame { get; set; }

    internal bool YieldedAtEndOfFrame { get; set; }

    internal Func<bool>? Condition { get; set; }

    internal bool ConditionWhile { get; set; }

    internal Routine? Awaited { get; set; }

    internal List<Routine>? Waiters { get; set; }

    /// <summary>True once the routine has run to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }

    internal bool Running { get; set; }
}

internal enum WaitKind
{
    None,
    NextFrame,
    GameSeconds,
    RealSeconds,
    EndOfFrame,
    Condition,
    Routine,
}
