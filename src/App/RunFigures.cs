using Tugtown.Engine;
using Tugtown.Services;
using VARN;

namespace Tugtown.App;

/// <summary>
/// The game's figures in the run report, read from what the game keeps (the preference store, the open
/// scene, the event journal and the log) without changing any of it.
/// </summary>
internal static class RunFigures
{
    /// <summary>The preference key of the cash balance.</summary>
    public const string CashKey = "BALANCE_CurrencyType_CASH";

    /// <summary>The preference key of the current world's strength.</summary>
    public const string StrengthKey = "current_stregth";

    // a person or cycle that enters the divider logs this once, on its way into the warehouse
    private const string DeliveryLine = "Collided ";
    private const string LootEvent = "COLLECT_LOOT:";
    private const string PurchaseEvent = "CLICK:PLAYER_UPGRADE:";

    private static int _deliveries;
    private static bool _listening;

    public static int Deliveries => _deliveries;

    public static void Register()
    {
        _deliveries = 0;
        if (!_listening)
        {
            _listening = true;
            Log.LineWritten += static e =>
            {
                if (e.Message.StartsWith(DeliveryLine, StringComparison.Ordinal))
                {
                    _deliveries++;
                }
            };
        }
        ReportValues.Register("cash", static () => StoredInt(CashKey));
        ReportValues.Register("strength", static () => StrengthManager.Instance?.currentStrength ?? StoredInt(StrengthKey));
        RegisterUnlessKnown("people", static () => CountInLevel<Vehicle>());
        RegisterUnlessKnown("loot", static () => CountInLevel<Loot>());
        ReportValues.Register("deliveries", static () => _deliveries);
        ReportValues.Register("lootPicked", static () => DesignEvents(LootEvent));
        ReportValues.Register("purchases", static () => DesignEvents(PurchaseEvent));
    }

    // the spawners may report their own counts; theirs are the ones to keep
    private static void RegisterUnlessKnown(string key, Func<object?> reader)
    {
        if (!ReportValues.Keys.Contains(key))
        {
            ReportValues.Register(key, reader);
        }
    }

    private static int? CountInLevel<T>() where T : Component =>
        SceneManager.GetActiveScene().Name.StartsWith("Level", StringComparison.Ordinal) ? World.Current.FindAll<T>().Count : null;

    private static int? StoredInt(string key) => PlayerPrefs.HasKey(key) ? PlayerPrefs.GetInt(key, 0) : null;

    private static int DesignEvents(string prefix)
    {
        var n = 0;
        foreach (var e in EventJournal.Entries)
        {
            if (e.Call == "NewDesignEvent" && e.Data.TryGetValue("eventId", out var id) && id is string s
                && s.StartsWith(prefix, StringComparison.Ordinal))
            {
                n++;
            }
        }
        return n;
    }
}
