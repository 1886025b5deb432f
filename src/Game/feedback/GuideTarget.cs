namespace VARN;

/// <summary>Where the guide arrow points: what the player should do next.</summary>
public enum GuideTarget
{
    /// <summary>Nothing to point at (not playing, or nobody left to charm).</summary>
    None = 0,

    /// <summary>Someone is on the rope: bring them through the gate into the warehouse.</summary>
    Warehouse = 1,

    /// <summary>The cash covers the cheapest workout still open: go and train.</summary>
    Gym = 2,

    /// <summary>Go and charm the nearest person who can be roped.</summary>
    Person = 3,
}
