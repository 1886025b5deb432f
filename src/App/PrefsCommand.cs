using System.Globalization;
using Tugtown.Engine;

namespace Tugtown.App;

/// <summary><c>tugtown prefs list|get|set|delete|reset</c>: look at and edit a save.</summary>
internal static class PrefsCommand
{
    public static int Run(IReadOnlyList<string> args, TextWriter output)
    {
        var rest = new List<string>();
        string? dataDir = null;
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == "--data-dir")
            {
                if (i + 1 >= args.Count)
                {
                    throw new UsageException("--data-dir: a value is missing");
                }
                dataDir = args[++i];
            }
            else
            {
                rest.Add(args[i]);
            }
        }
        if (rest.Count == 0)
        {
            throw new UsageException("prefs: say list, get KEY, set KEY int|float|string VALUE, delete KEY or reset");
        }
        var folder = dataDir ?? Application.DefaultDataPath();
        var verb = rest[0];
        switch (verb)
        {
            case "list":
                Expect(rest, 1, "prefs list");
                break;
            case "get":
            case "delete":
                Expect(rest, 2, $"prefs {verb} KEY");
                break;
            case "set":
                Expect(rest, 4, "prefs set KEY int|float|string VALUE");
                break;
            case "reset":
                Expect(rest, 1, "prefs reset");
                break;
            default:
                throw new UsageException($"prefs: unknown command '{verb}' (list, get, set, delete, reset)");
        }
        using var store = PreferenceStore.Open(Path.Combine(folder, GameFiles.PreferenceFile));
        switch (verb)
        {
            case "list":
                foreach (var (key, value) in store.All())
                {
                    output.WriteLine($"{key}\t{value.Kind.ToString().ToLowerInvariant()}\t{value}");
                }
                return 0;
            case "get":
                if (!store.TryGet(rest[1], out var v))
                {
                    output.WriteLine($"prefs get: no key '{rest[1]}' in {folder}");
                    return 1;
                }
                output.WriteLine(v.ToString());
                return 0;
            case "delete":
                store.DeleteKey(rest[1]);
                return 0;
            case "reset":
                store.DeleteAll();
                output.WriteLine($"prefs reset: every key of {folder} deleted");
                return 0;
            default:
                return Set(store, rest[1], rest[2], rest[3], output);
        }
    }

    private static int Set(PreferenceStore store, string key, string kind, string value, TextWriter output)
    {
        var problem = PrefsValidation.Check(key, kind, value);
        if (problem is not null)
        {
            throw new UsageException($"prefs set {key}: {problem}");
        }
        switch (kind)
        {
            case "int":
                var number = int.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture);
                store.SetInt(key, number);
                if (PrefsValidation.Note(key, number) is { } note)
                {
                    output.WriteLine($"prefs set {key}: {note}");
                }
                break;
            case "float":
                store.SetFloat(key, float.Parse(value, NumberStyles.Float, CultureInfo.InvariantCulture));
                break;
            default:
                store.SetString(key, value);
                break;
        }
        return 0;
    }

    private static void Expect(List<string> rest, int count, string form)
    {
        if (rest.Count != count)
        {
            throw new UsageException($"{form}: expected {count - 1} argument(s), got {rest.Count - 1}");
        }
    }
}

/// <summary>Checks a value given to <c>prefs set</c> before anything is written.</summary>
internal static class PrefsValidation
{
    /// <summary>Known keys with their kind and sensible range; the game adds its own.</summary>
    public static readonly Dictionary<string, (string Kind, long Min, long Max)> Known = new(StringComparer.Ordinal)
    {
        // a stored world of 0 reads as world 1 and one of 5 or more as world 5, so any count from 0 up is a
        // world the game can open; a negative one names no level scene
        ["Game_Level_Pref"] = ("int", 0, int.MaxValue),
        ["Game_Level_Con"] = ("int", 0, int.MaxValue),
        ["current_stregth"] = ("int", 0, int.MaxValue),
        ["tut_show"] = ("int", 0, 1),
        // the gym stations' progress: workouts done at each station in this world
        ["gym_attraction_value"] = ("int", 0, int.MaxValue),
        ["gym_speed_value"] = ("int", 0, int.MaxValue),
        ["gym_capacity_value"] = ("int", 0, int.MaxValue),
        // a balance the game could never have reached: debits are refused below zero
        ["BALANCE_CurrencyType_CASH"] = ("int", 0, int.MaxValue),
        ["BALANCE_CurrencyType_XP"] = ("int", 0, int.MaxValue),
        ["BALANCE_CurrencyType_LVL"] = ("int", 0, int.MaxValue),
        ["VELTO_GDPR_ANALYTICS"] = ("int", 0, 1),
        ["VELTO_GDPR_ADS"] = ("int", 0, 1),
        ["VELTO_GDPR_CHOICE_CONFIRMED"] = ("int", 0, 1),
        ["VELTO_GDPR_ATTRIBUTION_FORGOT"] = ("int", 0, 1),
        // the player's settings: volumes from silent to full, and two switches
        [VARN.GameSettings.MusicVolumeKey] = ("float", 0, 1),
        [VARN.GameSettings.EffectsVolumeKey] = ("float", 0, 1),
        [VARN.GameSettings.MutedKey] = ("int", 0, 1),
        [VARN.GameSettings.FullscreenKey] = ("int", 0, 1),
    };

    /// <summary>What the game will make of an accepted value, when that differs from what was written.</summary>
    public static string? Note(string key, int value) => key switch
    {
        "Game_Level_Pref" when value > 5 => $"the game plays {value} as world 5, the last one",
        "Game_Level_Pref" when value == 0 => "the game plays 0 as world 1",
        _ => null,
    };

    public static string? Check(string key, string kind, string value)
    {
        switch (kind)
        {
            case "int":
                if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i))
                {
                    return $"'{value}' is not a 32-bit whole number";
                }
                if (Known.TryGetValue(key, out var known))
                {
                    if (known.Kind != "int")
                    {
                        return $"the game stores this key as {known.Kind}, not int";
                    }
                    if (i < known.Min || i > known.Max)
                    {
                        return $"{i} is outside {known.Min}..{known.Max}";
                    }
                }
                return null;
            case "float":
                if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f))
                {
                    return $"'{value}' is not a finite number";
                }
                if (Known.TryGetValue(key, out var fs))
                {
                    if (fs.Kind != "float")
                    {
                        return $"the game stores this key as {fs.Kind}, not float";
                    }
                    if (f < fs.Min || f > fs.Max)
                    {
                        return $"{value} is outside {fs.Min}..{fs.Max}";
                    }
                }
                return null;
            case "string":
                return Known.TryGetValue(key, out var ss) && ss.Kind != "string" ? $"the game stores this key as {ss.Kind}, not string" : null;
            default:
                return $"kind '{kind}' is not int, float or string";
        }
    }
}
