namespace Tugtown.Engine;

/// <summary>The kind of the one slot a preference key holds.</summary>
public enum PrefKind
{
    /// <summary>A 32-bit integer.</summary>
    Int = 1,

    /// <summary>A 32-bit float.</summary>
    Float = 2,

    /// <summary>A string.</summary>
    String = 3,
}
