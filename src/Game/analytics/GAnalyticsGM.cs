using System.Globalization;
using Tugtown.Engine;

namespace VARN;

/// <summary>
/// The gameplay design events, each identifier carrying the level number. Nothing is delivered yet:
/// the identifiers go to <see cref="DesignEventSent"/> until the product-analytics service is wired in.
/// </summary>
public class GAnalyticsGM : Component
{
    public static GAnalyticsGM? Instance;

    static GAnalyticsGM() => World.OnReset(static () =>
    {
        Instance = null;
        DesignEventSent = null;
    });

    /// <summary>Every design event formed, in order.</summary>
    internal static event Action<string>? DesignEventSent;

    protected override void Awake()
    {
        if (Exists(Instance) && Instance != this)
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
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

    private static void Send(string format, int levelNumber)
        => DesignEventSent?.Invoke(string.Format(CultureInfo.InvariantCulture, format, levelNumber));
}
