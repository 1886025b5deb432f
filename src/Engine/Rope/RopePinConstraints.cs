namespace Tugtown.Engine;

/// <summary>The pin batches of a rope. Changes take effect at the next simulation step after <see cref="SetDirty"/>.</summary>
public sealed class RopePinConstraints
{
    private readonly List<PinConstraintBatch> _batches = new(2);

    /// <summary>The batches.</summary>
    public IReadOnlyList<PinConstraintBatch> Batches => _batches;

    /// <summary>Number of batches.</summary>
    public int BatchCount => _batches.Count;

    /// <summary>Number of acting pins over all batches.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var b in _batches)
            {
                n += b.ActiveConstraintCount;
            }
            return n;
        }
    }

    internal int Version { get; private set; }

    internal int AppliedVersion { get; set; } = -1;

    /// <summary>Removes every batch.</summary>
    public void Clear() => _batches.Clear();

    /// <summary>Adds a batch.</summary>
    public void AddBatch(PinConstraintBatch batch)
    {
        if (batch is not null && !_batches.Contains(batch))
        {
            _batches.Add(batch);
        }
    }

    /// <summary>Removes a batch.</summary>
    public void RemoveBatch(PinConstraintBatch batch) => _batches.Remove(batch);

    /// <summary>Marks the pins changed: the solver takes them over at its next step.</summary>
    public void SetDirty() => Version++;
}
