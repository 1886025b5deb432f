using Tugtown.Engine;

namespace VARN;

/// <summary>Shows the houses of the current world and plays the coin burst when a person is delivered.</summary>
public class PlayerHouseManager : Component
{
    public List<PlayerHouseStruct> houseList = new();

    // what this keeps for one run lives in the current world
    private sealed class PerWorld
    {
        public PlayerHouseManager? instance;
    }

    private static PerWorld S => World.Current.Own<PerWorld>();

    private static PlayerHouseManager? instance
    {
        get => S.instance;
        set => S.instance = value;
    }

    public ParticleSystem? coinBurst;

    public static PlayerHouseManager? Instance => Exists(instance) ? instance : null;

    protected override void Awake()
    {
        if (!Exists(instance))
        {
            instance = this;
        }
    }

    /// <summary>Hides every house, then shows those of world <paramref name="t_LevelNumber"/>.</summary>
    public void ActivateHouseOnLevel(int t_LevelNumber)
    {
        foreach (var house in houseList)
        {
            house.houseObject?.SetActive(false);
        }
        foreach (var house in houseList)
        {
            if (house.currentLevel == t_LevelNumber)
            {
                house.houseObject?.SetActive(true);
            }
        }
    }

    public void PlayCoinBurst() => coinBurst?.Play();
}
