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
    private static long _tallied;
    private static int _lootPicked;
    private static int _purchases;

    public static int Deliveries => _deliveries;

    public static void Register()
    {
        _deliveries = 0;
        _tallied = 0;
        _lootPicked = 0;
        _purchases = 0;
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
        ReportValues.Register("strengthShown", static () => StrengthShown());
        ReportValues.Register("cashShown", static () => CashShown());
        foreach (var (_, key, name) in LevelCanvas.Stations)
        {
            ReportValues.Register("gym" + name, () => StationShown(key));
        }
        RegisterUnlessKnown("people", static () => CountInLevel<Vehicle>());
        RegisterUnlessKnown("loot", static () => CountInLevel<Loot>());
        ReportValues.Register("deliveries", static () => _deliveries);
        ReportValues.Register("lootPicked", static () =>
        {
            Tally();
            return _lootPicked;
        });
        ReportValues.Register("purchases", static () =>
        {
            Tally();
            return _purchases;
        });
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

    // the number on the level's cash counter
    private static int? CashShown()
    {
        foreach (var counter in World.Current.FindAll<CurrencyTracker>())
        {
            if (counter.currencyType == CurrencyType.CASH && counter.IsActiveAndEnabled)
            {
                return counter.DisplayValue;
            }
        }
        return null;
    }

    // the strength bar's fill in strength points (the bar stands for the world's unlock value, from the
    // level's first frame on)
    private static int? StrengthShown() =>
        StrengthManager.Instance is { strenghtBAR: { } bar } strength ? (int)MathF.Round(bar.VisibleValue * strength.BarFullAt) : null;

    // a station's bar in the station's own points; the stations show them only while the gym panel is open
    // (a station reads its progress when the panel first opens it), so a closed panel gives null
    private static int? StationShown(string key)
    {
        if (UIManager.Instance is not { } ui)
        {
            return null;
        }
        foreach (var station in ui.gymObjectiveList)
        {
            if (station.GAME_OBJECTIVE_UPDATE_VALUE == key && station.IsActiveAndEnabled && station.barUI is { } bar)
            {
                return (int)MathF.Round(bar.VisibleValue * station.objective.divideTotal);
            }
        }
        return null;
    }

    private static int? StoredInt(string key) => PlayerPrefs.HasKey(key) ? PlayerPrefs.GetInt(key, 0) : null;

    /// <summary>
    /// Counts the design events recorded since the last tally. The journal keeps only its newest entries in
    /// memory, so a long run calls this now and then (the runner does, every few hundred frames).
    /// </summary>
    public static void Tally()
    {
        var entries = EventJournal.Entries;
        var dropped = EventJournal.DroppedFromMemory;
        for (var i = (int)Math.Max(0, _tallied - dropped); i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Call == "NewDesignEvent" && e.Data.TryGetValue("eventId", out var id) && id is string s)
            {
                if (s.StartsWith(LootEvent, StringComparison.Ordinal))
                {
                    _lootPicked++;
                }
                else if (s.StartsWith(PurchaseEvent, StringComparison.Ordinal))
                {
                    _purchases++;
                }
            }
        }
        _tallied = dropped + entries.Count;
    }
}
