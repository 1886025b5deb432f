using Tugtown.Engine;

namespace VARN;

/// <summary>A spawn point of people and cycles; occupied while its person has not passed the divider.</summary>
public class ItemSpawner : Component
{
    public bool isOccupied;
}
