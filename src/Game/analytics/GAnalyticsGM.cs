using System.Globalization;
using Tugtown.Engine;
using Tugtown.Services;

namespace VARN;

/// <summary>Sends the gameplay design events, each carrying the level number.</summary>
public class GAnalyticsGM : Component
{
    public static GAnalyticsGM? Instance;

    static GAnalyticsGM()
    {
        // a fresh world starts without the singletons of the last one
        World.OnReset(static () => Instance = null);
    }

    protected override void Awake()
    {
        if (Exists(Instance) && !ReferenceEquals(Instance, this))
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

    private static void Send(string format, int levelNumber)
        => ProductAnalyticsService.NewDesignEvent(string.Format(CultureInfo.InvariantCulture, format, levelNumber));
}
