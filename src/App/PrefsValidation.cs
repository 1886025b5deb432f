using System.Globalization;
using Tugtown.Engine;

namespace Tugtown.App;

/// <summary>
/// The keys the game knows, with the kind and the range of values each may hold: <c>prefs set</c> refuses a
/// value outside, and a stored value outside is brought into range when the game reads the save.
/// </summary>
internal static class PrefsValidation
{
    /// <summary>Known keys and their ranges; a new key of the game gets a row here.</summary>
    public static readonly Dictionary<string, PrefRange> Ranges = WithStats(WithControls(new(StringComparer.Ordinal)
    {
        // a stored world of 0 reads as world 1 and one of 5 or more as world 5, so any count from 0 up is a
        // world the game can open; a negative one names no level scene
        ["Game_Level_Pref"] = PrefRange.Int(0, int.MaxValue),
        ["Game_Level_Con"] = PrefRange.Int(0, int.MaxValue),
        ["current_stregth"] = PrefRange.Int(0, int.MaxValue),
        // the tutorial was shown when the flag holds anything but 0: every stored number has that meaning
        ["tut_show"] = PrefRange.Int(int.MinValue, int.MaxValue),
        // the gym stations' progress in this world: prefs set also keeps each within its station's total for the
        // save's world, and the level's start reads it so (VARN.GymProgress)
        ["gym_attraction_value"] = PrefRange.Int(0, int.MaxValue),
        ["gym_speed_value"] = PrefRange.Int(0, int.MaxValue),
        ["gym_capacity_value"] = PrefRange.Int(0, int.MaxValue),
        // a balance the game could never have reached: debits are refused below zero
        ["BALANCE_CurrencyType_CASH"] = PrefRange.Int(0, int.MaxValue),
        ["BALANCE_CurrencyType_XP"] = PrefRange.Int(0, int.MaxValue),
        ["BALANCE_CurrencyType_LVL"] = PrefRange.Int(0, int.MaxValue),
        ["VELTO_GDPR_ANALYTICS"] = PrefRange.Int(0, 1),
        ["VELTO_GDPR_ADS"] = PrefRange.Int(0, 1),
        ["VELTO_GDPR_CHOICE_CONFIRMED"] = PrefRange.Int(0, 1),
        ["VELTO_GDPR_ATTRIBUTION_FORGOT"] = PrefRange.Int(0, 1),
        // the player's settings: volumes from silent to full, and two switches
        [VARN.GameSettings.MusicVolumeKey] = PrefRange.Float(0, 1),
        [VARN.GameSettings.EffectsVolumeKey] = PrefRange.Float(0, 1),
        [VARN.GameSettings.MutedKey] = PrefRange.Int(0, 1),
        [VARN.GameSettings.FullscreenKey] = PrefRange.Int(0, 1),
        // -1 the display's refresh rate, 0 no limit, else frames a second
        [VARN.GameSettings.FrameRateKey] = PrefRange.Int(-1, VARN.GameSettings.MaxFrameRate),
        [VARN.GameSettings.VSyncKey] = PrefRange.Int(0, 1),
        [VARN.GameSettings.UiScaleKey] = PrefRange.Float(Tugtown.Engine.Screen.MinUiScale, Tugtown.Engine.Screen.MaxUiScale),
    }));

    // the stats card's counts and times (whole seconds) only grow from nothing
    private static Dictionary<string, PrefRange> WithStats(Dictionary<string, PrefRange> ranges)
    {
        foreach (var key in VARN.LifetimeStats.Keys)
        {
            ranges[key] = PrefRange.Int(0, int.MaxValue);
        }
        return ranges;
    }

    // the key and the button of every action (the engine's and the game's rows): the name of a key or a button
    private static Dictionary<string, PrefRange> WithControls(Dictionary<string, PrefRange> ranges)
    {
        foreach (var name in ControlNames())
        {
            ranges[VARN.GameControls.KeyPrefix + name] = PrefRange.String();
            ranges[VARN.GameControls.PadPrefix + name] = PrefRange.String();
        }
        return ranges;
    }

    private static IEnumerable<string> ControlNames() =>
        new InputBindings().All.Select(static a => a.Name).Concat(VARN.GameControls.Rows.Select(static r => r.Name));

    /// <summary>What the game will make of an accepted value, when that differs from what was written.</summary>
    public static string? Note(string key, int value) => key switch
    {
        "Game_Level_Pref" when value > 5 => $"the game plays {value} as world 5, the last one",
        "Game_Level_Pref" when value == 0 => "the game plays 0 as world 1",
        _ => null,
    };

    /// <summary>Why <paramref name="value"/> cannot be stored under <paramref name="key"/> as <paramref name="kind"/>, or null.</summary>
    public static string? Check(string key, string kind, string value)
    {
        var known = Ranges.TryGetValue(key, out var range);
        switch (kind)
        {
            case "int":
                if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i))
                {
                    return $"'{value}' is not a 32-bit whole number";
                }
                return !known ? null
                    : range.Kind != PrefKind.Int ? KindProblem(range, kind)
                    : i < range.Min || i > range.Max ? $"{i} is outside {range}"
                    : null;
            case "float":
                if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f))
                {
                    return $"'{value}' is not a finite number";
                }
                return !known ? null
                    : range.Kind != PrefKind.Float ? KindProblem(range, kind)
                    : f < range.Min || f > range.Max ? $"{f.ToString(CultureInfo.InvariantCulture)} is outside {range}"
                    : null;
            case "string":
                if (known && range.Kind != PrefKind.String)
                {
                    return KindProblem(range, kind);
                }
                if (key.StartsWith(VARN.GameControls.KeyPrefix, StringComparison.Ordinal) && known && !VARN.GameControls.IsName(value, pad: false))
                {
                    return $"'{value}' is not the name of a key (such as Q, Alpha1, Semicolon or F5)";
                }
                if (key.StartsWith(VARN.GameControls.PadPrefix, StringComparison.Ordinal) && known && !VARN.GameControls.IsName(value, pad: true))
                {
                    return $"'{value}' is not the name of a gamepad button (such as A, Start, LeftShoulder or DpadUp)";
                }
                return null;
            default:
                return $"kind '{kind}' is not int, float or string";
        }
    }

    private static string KindProblem(PrefRange range, string kind) =>
        $"the game stores this key as {range.Kind.ToString().ToLowerInvariant()}, not {kind}";
}
