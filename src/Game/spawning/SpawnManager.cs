using System.Collections;
using Tugtown.Engine;

namespace VARN;

/// <summary>
/// Knows every spawn point of the level: fills the level with people and cycles at its start, places one
/// replacement after every delivery, and keeps the list of the live ones.
/// </summary>
public class SpawnManager : SpawnPointList<ItemSpawner>
{
    public List<Vehicle> vehicles = new();

    // what this keeps for one run lives in the current world
    private sealed class PerWorld
    {
        public SpawnManager? Instance;
    }

    private static PerWorld S => World.Current.Own<PerWorld>();

    public static SpawnManager? Instance
    {
        get => S.Instance;
        set => S.Instance = value;
    }

    protected override void Awake()
    {
        if (!Exists(Instance))
        {
            Instance = this;
        }
        // the report counts what the spawner keeps
        ReportValues.Register("people", static () => Exists(Instance) ? Instance.vehicles.Count : null);
    }

    public IEnumerator GenRoutine() => FillRoutine();

    // people come back only after deliveries: a level whose start made nobody would stay empty for good
    protected override void Filled(int made)
    {
        if (made == 0 && spawnerList.Count > 0)
        {
            InstantiateItem();
        }
    }

    protected override void Make(ItemSpawner point) => point.InstantiateItem(this);

    public void GenerateItem() => StartRoutine(GenRoutine());

    public void InstantiateItem() => StartRoutine(InstantiateRoutine());

    /// <summary>
    /// One replacement: a random free point makes a person at the end of the frame. An attempt that makes
    /// nobody (a failed chance roll, a point of no category) tries again at another free point in a later
    /// frame, until one person is made, so that deliveries never thin the level out. When no free point could
    /// ever make anybody (a chance of 0 %, no category, no record), the replacement ends: the next delivery or
    /// level start asks again.
    /// </summary>
    public IEnumerator InstantiateRoutine()
    {
        ItemSpawner? failed = null;
        while (true)
        {
            // a replacement that finds every point taken waits for a later frame in which one is free again
            while (!HasFreePoint(null))
            {
                yield return null;
            }
            if (!HasFreeMaker())
            {
                yield break;
            }
            var spawner = DrawFreePoint(HasFreePoint(failed) ? failed : null);
            yield return WaitForEndOfFrame.Instance;
            // another replacement may have taken the point while this one waited for the frame's end
            if (!spawner.isOccupied)
            {
                spawner.InstantiateItem(this);
                if (spawner.isOccupied)
                {
                    yield break;
                }
                failed = spawner;
            }
            yield return null;
        }
    }

    private bool HasFreeMaker()
    {
        foreach (var spawner in spawnerList)
        {
            if (!spawner.isOccupied && spawner.CanMakeSomebody)
            {
                return true;
            }
        }
        return false;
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
}
