using Tugtown.Engine;

namespace VARN;

/// <summary>Keeps the live people and cycles of the level.</summary>
public class SpawnManager : Component
{
    public static SpawnManager? Instance;

    static SpawnManager() => World.OnReset(static () => Instance = null);
    public List<Vehicle> vehicles = new();

    protected override void Awake()
    {
        if (!Exists(Instance))
        {
            Instance = this;
        }
    }

    /// <summary>Takes a delivered person off the live list (its first occurrence).</summary>
    public void RemoveItem(Vehicle vehicle) => vehicles.Remove(vehicle);
}
