using System.Text.Json;
using System.Text.RegularExpressions;
using Tugtown.Engine;

namespace Tugtown.Services;

/// <summary>
/// The settings supplied with the build: the ad-mediation key, ad unit ids, attribution tokens, the reference
/// app identifier, partner links, the game's display name, the share link and the stand-ins' behaviour.
/// Read from assets/settings/build.json; each identifying value can be replaced by an environment variable
/// (TUGTOWN_SDK_KEY and the others of <see cref="EnvironmentNames"/>). A file or variable of the wrong shape
/// stops the start with a <see cref="DataFileException"/>. Keys and tokens are never logged.
/// </summary>
public sealed partial class BuildSettings
{
    /// <summary>The settings file's name under the settings folder.</summary>
    public const string FileName = "build.json";

    private static BuildSettings? _current;

    static BuildSettings()
    {
        World.OnReset(static () => _current = null);
    }

    /// <summary>The environment variables that override the file, by the setting they replace.</summary>
    public static readonly IReadOnlyDictionary<string, string> EnvironmentNames = new Dictionary<string, string>
    {
        ["sdkKey"] = "TUGTOWN_SDK_KEY",
        ["adUnits.interstitial"] = "TUGTOWN_AD_UNIT_INTERSTITIAL",
        ["adUnits.rewarded"] = "TUGTOWN_AD_UNIT_REWARDED",
        ["adUnits.banner"] = "TUGTOWN_AD_UNIT_BANNER",
        ["attribution.appToken"] = "TUGTOWN_ATTRIBUTION_APP_TOKEN",
        ["attribution.testAppToken"] = "TUGTOWN_ATTRIBUTION_TEST_APP_TOKEN",
        ["attribution.testEventToken"] = "TUGTOWN_ATTRIBUTION_TEST_EVENT_TOKEN",
        ["attribution.referenceAppIdentifier"] = "TUGTOWN_REFERENCE_APP_ID",
        ["displayName"] = "TUGTOWN_DISPLAY_NAME",
        ["shareLink"] = "TUGTOWN_SHARE_LINK",
    };

    /// <summary>The game's name as players see it.</summary>
    public string DisplayName { get; init; } = "";

    /// <summary>The ad-mediation key: 86 letters, digits, '_' or '-'.</summary>
    public string SdkKey { get; init; } = "";

    /// <summary>Ad unit id of the interstitial.</summary>
    public PlatformIds InterstitialUnit { get; init; } = new("", "");

    /// <summary>Ad unit id of the rewarded ad.</summary>
    public PlatformIds RewardedUnit { get; init; } = new("", "");

    /// <summary>Ad unit id of the banner.</summary>
    public PlatformIds BannerUnit { get; init; } = new("", "");

    /// <summary>The app's token with the attribution service (12 lower-case letters or digits).</summary>
    public PlatformIds AttributionAppToken { get; init; } = new("", "");

    /// <summary>The test app tokens (12 lower-case letters or digits).</summary>
    public PlatformIds AttributionTestAppToken { get; init; } = new("", "");

    /// <summary>The test event tokens (6 lower-case letters or digits).</summary>
    public PlatformIds AttributionTestEventToken { get; init; } = new("", "");

    /// <summary>The app identifier under which the attribution service runs in test mode.</summary>
    public string ReferenceAppIdentifier { get; init; } = "";

    /// <summary>The consent dialog's partner links (http or https).</summary>
    public IReadOnlyList<string> PartnerLinks { get; init; } = [];

    /// <summary>The link the game shares.</summary>
    public string ShareLink { get; init; } = "";

    /// <summary>The account the social stand-in logs in with headless.</summary>
    public SocialTestAccount SocialTestAccount { get; init; } = new("", "", "", []);

    /// <summary>The ad-mediation stand-in's behaviour.</summary>
    public AdSimulation AdSimulation { get; init; } = new();

    /// <summary>The folder of the build's settings files (next to the executable).</summary>
    public static string SettingsFolder { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets", "settings");

    /// <summary>The settings in use: loaded from the settings folder on first use unless set.</summary>
    public static BuildSettings Current
    {
        get => _current ??= Load(Path.Combine(SettingsFolder, FileName), Environment.GetEnvironmentVariable);
        set => _current = value;
    }

    /// <summary>Reads and checks a settings file, then applies the environment's overrides.</summary>
    public static BuildSettings Load(string path, Func<string, string?> environment)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFileException(path, "", "cannot be read: " + e.Message);
        }
        return Parse(text, path, environment);
    }

    /// <summary>Parses settings text; <paramref name="file"/> names it in errors.</summary>
    public static BuildSettings Parse(string text, string file, Func<string, string?>? environment = null)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new DataFileException(file, $"line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1}", "not valid JSON");
        }
        using (doc)
        {
            var r = new Reader(file, environment ?? (static _ => null));
            var root = doc.RootElement;
            r.Object(root, "$");
            var ads = r.Child(root, "adUnits");
            var attribution = r.Child(root, "attribution");
            var account = r.Child(root, "socialTestAccount");
            var sim = root.TryGetProperty("adMediation", out var s) ? s : default;
            var settings = new BuildSettings
            {
                DisplayName = r.Text(root, "displayName", "displayName", NameShape(), "a name of 1 to 40 characters"),
                SdkKey = r.Text(root, "sdkKey", "sdkKey", SdkKeyShape(), "86 letters, digits, '_' or '-'"),
                InterstitialUnit = r.Ids(ads, "interstitial", "adUnits.interstitial", AdUnitShape(), "16 to 32 letters or digits"),
                RewardedUnit = r.Ids(ads, "rewarded", "adUnits.rewarded", AdUnitShape(), "16 to 32 letters or digits"),
                BannerUnit = r.Ids(ads, "banner", "adUnits.banner", AdUnitShape(), "16 to 32 letters or digits"),
                AttributionAppToken = r.Ids(attribution, "appToken", "attribution.appToken", AppTokenShape(), "12 lower-case letters or digits"),
                AttributionTestAppToken = r.Ids(attribution, "testAppToken", "attribution.testAppToken", AppTokenShape(), "12 lower-case letters or digits"),
                AttributionTestEventToken = r.Ids(attribution, "testEventToken", "attribution.testEventToken", EventTokenShape(), "6 lower-case letters or digits"),
                ReferenceAppIdentifier = r.Text(attribution, "referenceAppIdentifier", "attribution.referenceAppIdentifier", AppIdShape(), "an app identifier such as com.example.game"),
                PartnerLinks = r.Links(root, "partnerLinks"),
                ShareLink = r.Text(root, "shareLink", "shareLink", null, "an http or https link", mustBeLink: true),
                SocialTestAccount = new SocialTestAccount(
                    r.Text(account, "userId", "socialTestAccount.userId", UserIdShape(), "1 to 32 digits"),
                    r.Text(account, "name", "socialTestAccount.name", NameShape(), "a name of 1 to 40 characters"),
                    r.Text(account, "email", "socialTestAccount.email", EmailShape(), "an e-mail address"),
                    r.Words(account, "permissions", "socialTestAccount.permissions")),
                AdSimulation = sim.ValueKind == JsonValueKind.Undefined ? new AdSimulation() : r.Simulation(sim),
            };
            return settings;
        }
    }


    [GeneratedRegex("^[A-Za-z0-9_-]{86}$")]
    private static partial Regex SdkKeyShape();

    [GeneratedRegex("^[A-Za-z0-9]{16,32}$")]
    private static partial Regex AdUnitShape();

    [GeneratedRegex("^[a-z0-9]{12}$")]
    private static partial Regex AppTokenShape();

    [GeneratedRegex("^[a-z0-9]{6}$")]
    private static partial Regex EventTokenShape();

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z][A-Za-z0-9_]*)+$")]
    private static partial Regex AppIdShape();

    [GeneratedRegex("^[0-9]{1,32}$")]
    private static partial Regex UserIdShape();

    [GeneratedRegex(@"^[^@\s]+@[^@\s]+\.[^@\s]+$")]
    private static partial Regex EmailShape();

    [GeneratedRegex(@"^\S(.{0,38}\S)?$")]
    private static partial Regex NameShape();

    private sealed class Reader(string file, Func<string, string?> environment)
    {
        public void Object(JsonElement e, string path)
        {
            if (e.ValueKind != JsonValueKind.Object)
            {
                throw new DataFileException(file, path, "expected an object");
            }
        }

        public JsonElement Child(JsonElement parent, string name)
        {
            if (!parent.TryGetProperty(name, out var c))
            {
                throw new DataFileException(file, "$." + name, "missing");
            }
            Object(c, "$." + name);
            return c;
        }

        public string Text(JsonElement parent, string name, string setting, Regex? shape, string expected, bool mustBeLink = false, string? filePath = null)
        {
            var path = filePath ?? "$." + setting;
            string? value;
            var source = file;
            if (EnvironmentNames.TryGetValue(setting, out var env) && environment(env) is { Length: > 0 } fromEnv)
            {
                value = fromEnv;
                source = "environment";
                path = env;
            }
            else
            {
                if (!parent.TryGetProperty(name, out var v))
                {
                    throw new DataFileException(file, path, "missing");
                }
                if (v.ValueKind != JsonValueKind.String)
                {
                    throw new DataFileException(file, path, $"expected a text, found {v.ValueKind.ToString().ToLowerInvariant()}");
                }
                value = v.GetString() ?? "";
            }
            if (mustBeLink ? !IsWebLink(value) : shape is not null && !shape.IsMatch(value))
            {
                // the value itself is never repeated: it may be a key
                throw new DataFileException(source, path, $"expected {expected} (got {value.Length} characters)");
            }
            return value;
        }

        public PlatformIds Ids(JsonElement parent, string name, string setting, Regex shape, string expected)
        {
            if (!parent.TryGetProperty(name, out var o))
            {
                throw new DataFileException(file, "$." + setting, "missing");
            }
            Object(o, "$." + setting);
            var android = Text(o, "android", setting, shape, expected, filePath: $"$.{setting}.android");
            var ios = Text(o, "ios", setting + ".ios", shape, expected, filePath: $"$.{setting}.ios");
            return new PlatformIds(android, ios);
        }

        public IReadOnlyList<string> Links(JsonElement parent, string name)
        {
            if (!parent.TryGetProperty(name, out var a) || a.ValueKind != JsonValueKind.Array)
            {
                throw new DataFileException(file, "$." + name, "expected a list of links");
            }
            var list = new List<string>();
            var i = 0;
            foreach (var item in a.EnumerateArray())
            {
                var s = item.ValueKind == JsonValueKind.String ? item.GetString() ?? "" : "";
                if (!IsWebLink(s))
                {
                    throw new DataFileException(file, $"$.{name}[{i}]", "expected an http or https link");
                }
                list.Add(s);
                i++;
            }
            return list;
        }

        public IReadOnlyList<string> Words(JsonElement parent, string name, string setting)
        {
            if (!parent.TryGetProperty(name, out var a) || a.ValueKind != JsonValueKind.Array)
            {
                throw new DataFileException(file, "$." + setting, "expected a list of texts");
            }
            var list = new List<string>();
            var i = 0;
            foreach (var item in a.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(item.GetString()))
                {
                    throw new DataFileException(file, $"$.{setting}[{i}]", "expected a non-empty text");
                }
                list.Add(item.GetString()!);
                i++;
            }
            return list;
        }

        public AdSimulation Simulation(JsonElement o)
        {
            Object(o, "$.adMediation");
            var s = new AdSimulation();
            foreach (var p in o.EnumerateObject())
            {
                var path = "$.adMediation." + p.Name;
                switch (p.Name)
                {
                    case "initLatencySeconds":
                        s.InitLatency = Number(p.Value, path, 0, 60);
                        break;
                    case "loadLatencySeconds":
                        s.LoadLatency = Number(p.Value, path, 0, 60);
                        break;
                    case "fillRate":
                        s.FillRate = Number(p.Value, path, 0, 1);
                        break;
                    case "failNextLoads":
                        s.FailNextLoads = (int)Number(p.Value, path, 0, 1000);
                        break;
                    case "closeAfterSeconds":
                        s.CloseAfterSeconds = Number(p.Value, path, 0, 60);
                        break;
                    case "consentDialogApplies":
                        if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                        {
                            throw new DataFileException(file, path, "expected true or false");
                        }
                        s.ConsentDialogApplies = p.Value.GetBoolean();
                        break;
                    default:
                        throw new DataFileException(file, path, "unknown setting");
                }
            }
            return s;
        }

        private float Number(JsonElement v, string path, float min, float max)
        {
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || d < min || d > max)
            {
                throw new DataFileException(file, path, $"expected a number from {min} to {max}");
            }
            return (float)d;
        }
    }

    private static bool IsWebLink(string s) =>
        Uri.TryCreate(s, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) && !string.IsNullOrEmpty(u.Host);
}
