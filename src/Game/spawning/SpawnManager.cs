using System.Collections;
using Tugtown.Engine;

namespace VARN;

/// <summary>
/// Knows every spawn point of the level: fills the level with people and cycles at its start, places one
/// replacement after every delivery, and keeps the list of the live ones.
/// </summary>
public class SpawnManager : Component
{
    public List<ItemSpawner> spawnerList = new();
    public int spawnNumber;
    public int currentSpawnNumber;
    public int maxSpawnNumber;
    public List<Vehicle> vehicles = new();

    public static SpawnManager? Instance;

    static SpawnManager()
    {
        // a fresh world starts without the singletons of the last one
        World.OnReset(static () => Instance = null);
        ReportValues.Register("people", static () => Exists(Instance) ? Instance!.vehicles.Count : null);
    }

    protected override void Awake()
    {
        if (!Exists(Instance))
        {
            Instance = this;
        }
    }

    public IEnumerator GenRoutine()
    {
        yield return WaitForEndOfFrame.Instance;
        foreach (var spawner in spawnerList)
        {
            spawner.SetNPCValue();
        }
        yield return WaitForEndOfFrame.Instance;

        var attempts = 0;
        do
        {
            // with every point taken no draw can succeed: the generation is over
            if (!HasFreePoint())
            {
                yield break;
            }
            var spawner = spawnerList[Rng.Range(0, spawnerList.Count)];
            if (!spawner.isOccupied)
            {
                yield return WaitForEndOfFrame.Instance;
                spawner.InstantiateItem(this);
                attempts++;
            }
        }
        while (attempts < spawnNumber);
    }

    public void GenerateItem() => StartRoutine(GenRoutine());

    public void InstantiateItem() => StartRoutine(InstantiateRoutine());

    public IEnumerator InstantiateRoutine()
    {
        // a replacement that finds every point taken waits for a later frame in which one is free again
        while (!HasFreePoint())
        {
            yield return null;
        }
        ItemSpawner spawner;
        do
        {
            spawner = spawnerList[Rng.Range(0, spawnerList.Count)];
        }
        while (spawner.isOccupied);
        yield return WaitForEndOfFrame.Instance;
        spawner.InstantiateItem(this);
    }

    public void IncreaseCurrentSpawn()
    {
        if (currentSpawnNumber < maxSpawnNumber)
        {
            currentSpawnNumber++;
        }
    }

    public void DecreaseAttractionTime()
    {
        foreach (var vehicle in vehicles)
        {
            vehicle.attractionTime -= 0.03f;
        }
    }

    public void AddItem(Vehicle vehicle) => vehicles.Add(vehicle);

    public void RemoveItem(Vehicle vehicle) => vehicles.Remove(vehicle);

    private bool HasFreePoint()
    {
        foreach (var spawner in spawnerList)
        {
            if (!spawner.isOccupied)
            {
                return true;
            }
        }
        return false;
    }
}
