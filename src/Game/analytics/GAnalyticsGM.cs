using System.Globalization;
using Tugtown.Engine;
using Tugtown.Services;

namespace VARN;

/// <summary>
/// Sends the gameplay design events to the product-analytics service, each identifier carrying the level
/// number that the caller passes (the level counter). Kept for the whole run; a later copy destroys itself.
/// </summary>
public class GAnalyticsGM : Component
{
    // what this keeps for one run lives in the current world
    private sealed class PerWorld
    {
        public GAnalyticsGM? instance;
        public Action<string>? DesignEventSent;
    }

    private static PerWorld S => World.Current.Own<PerWorld>();

    private static GAnalyticsGM? instance
    {
        get => S.instance;
        set => S.instance = value;
    }

    public static GAnalyticsGM? Instance => Exists(instance) ? instance : null;

    /// <summary>Every design event formed, in order, after it went to the service (for tests and tools).</summary>
    internal static event Action<string>? DesignEventSent
    {
        add => S.DesignEventSent += value;
        remove => S.DesignEventSent -= value;
    }

    protected override void Awake()
    {
        if (Exists(instance) && !ReferenceEquals(instance, this))
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(GameObject);
    }

    public void COLLECT_LOOT_CASHLevel(int levelNumber) => Send("COLLECT_LOOT:CASH_BUNDLE:LEVEL_{0}", levelNumber);

    public void COLLECT_LOOT_GOLDLevel(int levelNumber) => Send("COLLECT_LOOT:GOLD_BUNDLE:LEVEL_{0}", levelNumber);

    public void COLLECT_LOOT_MONEYBAGLevel(int levelNumber) => Send("COLLECT_LOOT:MONEY_BAG:LEVEL_{0}", levelNumber);

    public void DRAG_NPC20YRLevel(int levelNumber) => Send("DRAG_NPC:20YR_OLD:LEVEL_{0}", levelNumber);

    public void DRAG_NPC30YRLevel(int levelNumber) => Send("DRAG_NPC:30YR_OLD:LEVEL_{0}", levelNumber);

    public void DRAG_NPC40YRLevel(int levelNumber) => Send("DRAG_NPC:40YR_OLD:LEVEL_{0}", levelNumber);

    public void DRAG_NPCSHEIKHRLevel(int levelNumber) => Send("DRAG_NPC:SHEIKH:LEVEL_{0}", levelNumber);

    public void DRAG_NPCMOGULLevel(int levelNumber) => Send("DRAG_NPC:MOGUL:LEVEL_{0}", levelNumber);

    public void CLICKNEWMAPLevel(int levelNumber) => Send("CLICK:GO_NEW_MAP:MAP_LEVEL_{0}", levelNumber);

    public void CLICKATTARCTIONLevel(int levelNumber) => Send("CLICK:PLAYER_UPGRADE:ATTRACTION_LEVEL_{0}", levelNumber);

    public void CLICKCAPACITYLevel(int levelNumber) => Send("CLICK:PLAYER_UPGRADE:CAPACITY_LEVEL_{0}", levelNumber);

    public void CLICKSPEEDLevel(int levelNumber) => Send("CLICK:PLAYER_UPGRADE:SPEED_LEVEL_{0}", levelNumber);

    /// <summary>The loot event of a loot kind; <see cref="LootItemType.NONE"/> sends nothing.</summary>
    public void CollectLoot(LootItemType type, int levelNumber)
    {
        switch (type)
        {
            case LootItemType.CASH:
                COLLECT_LOOT_CASHLevel(levelNumber);
                break;
            case LootItemType.GOLD:
                COLLECT_LOOT_GOLDLevel(levelNumber);
                break;
            case LootItemType.BAG:
                COLLECT_LOOT_MONEYBAGLevel(levelNumber);
                break;
        }
    }

    /// <summary>The roping event of a category; <see cref="NPCItemType.NONE"/> sends nothing.</summary>
    public void DragNpc(NPCItemType type, int levelNumber)
    {
        switch (type)
        {
            case NPCItemType.TWENTY_YEARS:
                DRAG_NPC20YRLevel(levelNumber);
                break;
            case NPCItemType.THIRTY_YEARS:
                DRAG_NPC30YRLevel(levelNumber);
                break;
            case NPCItemType.FOURTY_YEARS:
                DRAG_NPC40YRLevel(levelNumber);
                break;
            case NPCItemType.SHEIKH:
                DRAG_NPCSHEIKHRLevel(levelNumber);
                break;
            case NPCItemType.MOGUL:
                DRAG_NPCMOGULLevel(levelNumber);
                break;
        }
    }

    /// <summary>The identifier: the format with the level number in decimal digits in place of {0}.</summary>
    internal static string Identifier(string format, int levelNumber) => string.Format(CultureInfo.InvariantCulture, format, levelNumber);

    private static void Send(string format, int levelNumber)
    {
        var id = Identifier(format, levelNumber);
        ProductAnalyticsService.NewDesignEvent(id);
        S.DesignEventSent?.Invoke(id);
    }
}
