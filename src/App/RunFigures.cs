using Tugtown.Engine;
using Tugtown.Services;
using VARN;

namespace Tugtown.App;

/// <summary>
/// The game's figures in the run report, read from what the game keeps (the preference store, the open scene and
/// the counts that the game's code keeps where things happen) without changing any of it.
/// </summary>
internal static class RunFigures
{
    /// <summary>The preference key of the cash balance.</summary>
    public const string CashKey = "BALANCE_CurrencyType_CASH";

    /// <summary>The preference key of the current world's strength.</summary>
    public const string StrengthKey = "current_stregth";

    public static void Register()
    {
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
        ReportValues.Register("deliveries", static () => PlayCounts.Deliveries);
        ReportValues.Register("lootPicked", static () => PlayCounts.LootPicked);
        ReportValues.Register("purchases", static () => PlayCounts.Purchases);
        ReportValues.Register("roped", static () => PlayCounts.Roped);
        ReportValues.Register("cashEarned", static () => PlayCounts.CashEarned);
        ReportValues.Register("playSeconds", static () => Math.Round(PlayCounts.PlaySeconds, 3));
        ReportValues.Register("stuckSecondsMax", static () => Math.Round(PlayCounts.StuckSecondsMax, 2));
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
}
