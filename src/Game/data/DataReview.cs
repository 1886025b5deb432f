namespace VARN;

/// <summary>What the data asks of play in every world, as <see cref="Playability"/> found it.</summary>
internal sealed class DataReview
{
    /// <summary>Every warning, world by world (the summary of a world that cannot be finished last among its own).</summary>
    public List<DataWarning> Warnings { get; } = new();

    /// <summary>True when some world cannot be finished with this data.</summary>
    public bool SomeWorldUnfinishable => Warnings.Exists(static w => w.UnfinishableWorld > 0);
}
