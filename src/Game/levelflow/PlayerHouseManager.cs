using Tugtown.Engine;

namespace VARN;

/// <summary>Shows the houses of the current world and plays the coin burst when a person is delivered.</summary>
public class PlayerHouseManager : Component
{
    public List<PlayerHouseStruct> houseList = new();
    private static PlayerHouseManager? instance;
    public ParticleSystem? coinBurst;

    static PlayerHouseManager() => World.OnReset(static () => instance = null);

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
