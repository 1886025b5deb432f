using Tugtown.Engine;

namespace VARN;

/// <summary>
/// A piece of loot lying in the level: its kind and its cash value. What collection does to the item itself
/// (freeing its point, the coin burst, hiding it) comes with the loot spawning; here it only stops being solid.
/// </summary>
public class Loot : Component
{
    public LootItemType lootItemType;
    public int coinValue;
    public LootSpawner? lootSpawner;

    /// <summary>Collection: frees the spawn point and lets the player pass through the item.</summary>
    public void Reset()
    {
        if (lootSpawner is not null)
        {
            lootSpawner.isOccupied = false;
        }
        var collider = GetComponent<Collider>();
        if (collider is not null)
        {
            collider.IsTrigger = true;
        }
    }
}
