// Stand-ins for game pieces that other branches are building; removed as they land.
using Tugtown.Engine;

namespace VARN;

public enum NPCItemType { NONE = 0, TWENTY_YEARS = 1, THIRTY_YEARS = 2, FOURTY_YEARS = 3, SHEIKH = 4, MOGUL = 5 }

/// <summary>
/// NONE still pays out: TouchStarted sends no count, event or notice for it, but runs CashRoutine
/// with the coinValue.
/// </summary>
public enum LootItemType { NONE = 0, CASH = 1, GOLD = 2, BAG = 3 }

public enum PlayerUpgrade { NONE = 0, ATTRACTION = 1, MOVEMENT_SPEED = 2, CAPACITY = 3 }


/// <summary>
/// A value type: GameStartActivation stores a copy in the player, so later edits to
/// StrengthManager's record do not reach that copy. The rope limit is read from StrengthManager
/// itself at each check.
/// </summary>
public struct PlayerStatsStuct
{
    public string name;
    public int attractionTime;
    public float maxMoveSpeed;
    public int maxRopes;
    public float decreaseSpeedValue;
    public int unlockedValue;
}

public struct NPCStruct
{
    public string name;
    public NPCItemType npcItemType;
    public int playerLevelRequired;
    public int npcHealth;
    public int rewardValue;
    public int maxSpawnNumber;
    public int percentage;
    public GameObject npcItem;
}

public class LevelManager : Component
{
    public static LevelManager? Instance;

    /// <summary>
    /// Runs once, before the first use of the type, and registers the clearing of Instance, so the
    /// static does not carry a manager over a world reset. The managers below repeat this pattern.
    /// </summary>
    static LevelManager() => World.OnReset(static () => Instance = null);
    public int currentLevel;
    public int gameCurrentLevel = 1;
    public int storedLevel = 1;

    /// <summary>
    /// The first to awake takes the slot; a later duplicate leaves it alone but stays alive itself.
    /// </summary>
    protected override void Awake() { if (!Exists(Instance)) { Instance = this; } }

    /// <summary>
    /// Clamps storedLevel to 1..5 and also writes currentLevel: 0 gives 1, 3 gives 3, 9 gives 5.
    /// gameCurrentLevel, the number sent to analytics, is not touched. PlayerController uses the
    /// result as a 1-based look number, so a higher cap needs a look for each new level.
    /// </summary>
    public int GetCurrentLevel()
    {
        currentLevel = storedLevel <= 0 ? 1 : Math.Min(storedLevel, 5);
        return currentLevel;
    }
}

public class DataManager : Component
{
    public static DataManager? Instance;

    static DataManager() => World.OnReset(static () => Instance = null);
    public List<NPCStruct> npcDataSetList = new();

    protected override void Awake() { if (!Exists(Instance)) { Instance = this; } }

    /// <summary>
    /// Linear search in which the first match wins, so list order decides between duplicates. No
    /// match returns a blank struct with type NONE, zero numbers and a null name and npcItem, which
    /// a caller has to check before using the item.
    /// </summary>
    public NPCStruct GetNPCStructDataBasedonLevelType(NPCItemType t)
    {
        foreach (var s in npcDataSetList)
        {
            if (s.npcItemType == t)
            {
                return s;
            }
        }
        return default;
    }
}

public class StrengthManager : Component
{
    public static StrengthManager? Instance;

    static StrengthManager() => World.OnReset(static () => Instance = null);
    public PlayerStatsStuct playerStatsStuct;

    protected override void Awake() { if (!Exists(Instance)) { Instance = this; } }
}

public class PlayerHouseManager : Component
{
    public static PlayerHouseManager? Instance;

    static PlayerHouseManager() => World.OnReset(static () => Instance = null);
    public int coinBursts;

    protected override void Awake() { if (!Exists(Instance)) { Instance = this; } }

    public void PlayCoinBurst() => coinBursts++;
}

public class Gameplay : Component
{
    public static Gameplay? Instance;

    static Gameplay() => World.OnReset(static () => Instance = null);
    public PlayerController? playerController;
    public int replacements;

    protected override void Awake() { if (!Exists(Instance)) { Instance = this; } }

    /// <summary>
    /// Goes through the player, which also stops its body; with no playerController set the call
    /// does nothing.
    /// </summary>
    public void DeactivateInput() => playerController?.DeactivateDynamicJoystick();

    public void InstantiateItem(int itemType) => replacements++;
}

public class UIManager : Component
{
    public static UIManager? Instance;

    static UIManager() => World.OnReset(static () => Instance = null);
    public int gymPanels;

    protected override void Awake() { if (!Exists(Instance)) { Instance = this; } }

    public void ActivateGymPanel() => gymPanels++;
}

public class Loot : Component
{
    public LootItemType lootItemType;
    public int coinValue;
    public int resets;

    public void Reset() => resets++;
}

public class LootSpawnManager : Component
{
    public static LootSpawnManager? Instance;

    static LootSpawnManager() => World.OnReset(static () => Instance = null);
    public int requests;

    protected override void Awake() { if (!Exists(Instance)) { Instance = this; } }

    public void InstantiateItem() => requests++;
}
