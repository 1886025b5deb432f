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

    // the settings of one world, and where they are read from
    private sealed class InUse
    {
        public BuildSettings? Current;
        public string Folder = Path.Combine(AppContext.BaseDirectory, "assets", "settings");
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
    public static string SettingsFolder
    {
        get => World.Current.Own<InUse>().Folder;
        set => World.Current.Own<InUse>().Folder = value;
    }

    /// <summary>How the settings folder is named in messages (it is the assets folder's "settings").</summary>
    public const string ShownFolder = "assets/settings";

    /// <summary>
    /// Makes the settings files' readers ready ahead of the first read, on any thread: it reads no file and
    /// touches no world, so start-up can run it beside other work.
    /// </summary>
    public static void PrepareReaders() => SettingsFiles.PrepareReaders();

    /// <summary>The settings in use: loaded from the settings folder on first use unless set.</summary>
    public static BuildSettings Current
    {
        get
        {
            var inUse = World.Current.Own<InUse>();
            return inUse.Current ??= Load(Path.Combine(inUse.Folder, FileName), Environment.GetEnvironmentVariable, ShownFolder + "/" + FileName);
        }
        set => World.Current.Own<InUse>().Current = value;
    }

    /// <summary>Reads and checks a settings file, then applies the environment's overrides.</summary>
    public static BuildSettings Load(string path, Func<string, string?> environment, string? shown = null)
    {
        var file = DataFileReader.Read(path, shown ?? path, SettingsFiles.BuildSettings, DataFileReader.MaxSettingsBytes);
        return BuildSettingsSchema.Check(file, new DataChecker(shown ?? path), environment);
    }

    /// <summary>Parses settings text; <paramref name="file"/> names it in errors.</summary>
    public static BuildSettings Parse(string text, string file, Func<string, string?>? environment = null)
    {
        var parsed = DataFileReader.Parse(System.Text.Encoding.UTF8.GetBytes(text), file, SettingsFiles.BuildSettings);
        return BuildSettingsSchema.Check(parsed, new DataChecker(file), environment ?? (static _ => null));
    }

    [GeneratedRegex("^[A-Za-z0-9_-]{86}$")]
    internal static partial Regex SdkKeyShape();

    [GeneratedRegex("^[A-Za-z0-9]{16,32}$")]
    internal static partial Regex AdUnitShape();

    [GeneratedRegex("^[a-z0-9]{12}$")]
    internal static partial Regex AppTokenShape();

    [GeneratedRegex("^[a-z0-9]{6}$")]
    internal static partial Regex EventTokenShape();

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z][A-Za-z0-9_]*)+$")]
    internal static partial Regex AppIdShape();

    [GeneratedRegex("^[0-9]{1,32}$")]
    internal static partial Regex UserIdShape();

    [GeneratedRegex(@"^[^@\s]+@[^@\s]+\.[^@\s]+$")]
    internal static partial Regex EmailShape();

    [GeneratedRegex(@"^\S(.{0,38}\S)?$")]
    internal static partial Regex NameShape();
}
