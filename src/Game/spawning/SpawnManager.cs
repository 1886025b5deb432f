using System.Collections;
using Tugtown.Engine;

namespace VARN;

/// <summary>
/// The spawner of the level's people and cycles: it knows every spawn point. At the level's start it fills
/// each point's record from the world's people; placing the people themselves comes with the people.
/// </summary>
public class SpawnManager : Component
{
    public List<ItemSpawner> spawnerList = new();
    public int spawnNumber;
    public int currentSpawnNumber;
    public int maxSpawnNumber;
    public List<Vehicle> vehicles = new();

    public static SpawnManager? Instance;

    static SpawnManager() => World.OnReset(static () => Instance = null);

    protected override void Awake()
    {
        if (!Exists(Instance))
        {
            Instance = this;
        }
    }

    /// <summary>The start-of-level generation; the level start waits for it to end.</summary>
    public IEnumerator GenRoutine()
    {
        yield return WaitForEndOfFrame.Instance;
        foreach (var spawner in spawnerList)
        {
            spawner.SetNPCValue();
        }
        yield return WaitForEndOfFrame.Instance;
    }

    /// <summary>Asks for one replacement person; nothing can be placed until the people exist.</summary>
    public void InstantiateItem()
    {
    }

    /// <summary>Takes a delivered person off the live list (its first occurrence; absent, nothing changes).</summary>
    public void RemoveItem(Vehicle vehicle) => vehicles.Remove(vehicle);
}
