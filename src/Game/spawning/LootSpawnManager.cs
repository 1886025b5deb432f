using Tugtown.Engine;

namespace VARN;

/// <summary>The loot spawner of the level: it knows every loot point.</summary>
public class LootSpawnManager : Component
{
    public List<LootSpawner> spawnerList = new();
    public int spawnNumber;
    public int currentSpawnNumber;
    public int maxSpawnNumber;

    public static LootSpawnManager? Instance;

    static LootSpawnManager() => World.OnReset(static () => Instance = null);

    protected override void Awake()
    {
        if (!Exists(Instance))
        {
            Instance = this;
        }
    }

    /// <summary>Asks for one replacement loot; placing loot comes with the loot spawning.</summary>
    public void InstantiateItem()
    {
    }
}
