namespace Tugtown.Engine;

/// <summary>How a <see cref="PreferenceStore"/> opens, waits and checks.</summary>
public sealed record PreferenceStoreOptions
{
    /// <summary>Known keys and the values they may hold; a stored value outside is brought into range on reading.</summary>
    public IReadOnlyDictionary<string, PrefRange>? Ranges { get; init; }

    /// <summary>How long opening waits for a store that another program keeps locked.</summary>
    public TimeSpan LockWait { get; init; } = TimeSpan.FromSeconds(3);

    /// <summary>How long closing waits for writes that are still waiting for the store.</summary>
    public TimeSpan CloseWait { get; init; } = TimeSpan.FromSeconds(3);

    /// <summary>How long writes that failed for another reason than a lock (a full disk) wait before the next try.</summary>
    public TimeSpan RetryGap { get; init; } = TimeSpan.FromMilliseconds(500);

    /// <summary>Ends the opening's wait for a locked file at once (a signal asking the program to end).</summary>
    public CancellationToken Cancel { get; init; }

    /// <summary>
    /// For tests only: a pause after every write statement of a commit, which holds each commit open long
    /// enough for a test to kill the process inside it. Each slowed commit is announced in the log first.
    /// </summary>
    public TimeSpan WriteDelay { get; init; }
}
