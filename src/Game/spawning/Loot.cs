/*
 * Ties a loot item to the spawn point that made it, and on pick-up frees that point, plays the
 * burst and hides the item.
 */
using Tugtown.Engine;

namespace VARN;

/// <summary>A loot item: its kind and cash value, and what it shows when picked up.</summary>
public class Loot : Component
{
    public LootItemType lootItemType;
    public LootSpawner? lootSpawner;
    public int coinValue;
    public GameObject? cashObject;
    public ParticleSystem? coinBurst;
    public ParticleSystem? glow;

    public void Reset()
    {
        if (lootSpawner is not null)
        {
            lootSpawner.isOccupied = false;
        }
        coinBurst?.Play();
        // LootSpawnManager.LyingLoot counts an item as collected once this object is inactive.
        cashObject?.SetActive(false);
        var ownCollider = GetComponent<Collider>();
        if (ownCollider is not null)
        {
            ownCollider.IsTrigger = true;
        }
        glow?.Stop();
    }

    public void SetSpawnner(LootSpawner t_lootSpawner)
    {
        lootSpawner = t_lootSpawner;
    }
}
