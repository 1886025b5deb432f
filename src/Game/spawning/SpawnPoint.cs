using System.Numerics;
using Tugtown.Engine;

namespace VARN;

/// <summary>
/// A place in the level that makes one thing from its record and stays occupied until that thing is gone:
/// what a person's and a loot item's spawn points share.
/// </summary>
public abstract class SpawnPoint : Component
{
    public bool isOccupied;
    public Vector3 offsetPos;

    protected override void Start()
    {
        SetYPos();
    }

    /// <summary>Reads the record of what this point makes in the current level.</summary>
    public abstract void SetNPCValue();

    /// <summary>Sets the height at which this point's thing appears.</summary>
    public abstract void SetYPos();
}
