/*
 * Turns a parsed build.json into a BuildSettings, or reports the setting that does not fit. Check
 * does the work: it first checks the two lists, then builds the result, passing each text through
 * the local function Text, which picks the environment's value or the file's and tests its shape.
 * Ids calls Text once per platform, and Simulation lays the optional ad-mediation numbers over the
 * defaults of AdSimulation. Problems go to a DataChecker, one for the file and one for the
 * environment, so a message names the source that supplied the value.
 */
using System.Text.RegularExpressions;
using Tugtown.Engine;

namespace Tugtown.Services;

/// <summary>
/// The schema of assets/settings/build.json (assets/README.md describes every setting): the shape of each
/// key, token and link, the environment variables that replace them (<see cref="BuildSettings.EnvironmentNames"/>,
/// checked the same way), and the ranges of the ad-mediation stand-in. A key or token is never repeated in a
/// message, only its length.
/// </summary>
internal static class BuildSettingsSchema
{
    /// <summary>
    /// These wordings only appear in messages; the patterns in BuildSettings decide, so change both
    /// together. NameShape allows one character, or a first and a last with up to 38 between: 1 +
    /// 38 + 1 = 40.
    /// </summary>
    private const string Name = "a name of 1 to 40 characters";
    private const string AdUnit = "16 to 32 letters or digits";
    private const string AppToken = "12 lower-case letters or digits";

    public static BuildSettings Check(BuildSettingsFile f, DataChecker c, Func<string, string?> environment)
    {
        var fromEnvironment = new DataChecker("environment");
        // The setting name is both the key into EnvironmentNames and, unless at is given, the path
        // shown in messages. Settings outside that table, such as socialTestAccount.name, can only
        // come from the file.
        string Text(string? value, string setting, Regex? shape, string expected, string? at = null)
        {
            var path = at ?? "$." + setting;
            var checker = c;
            // An empty variable counts as unset, so the file's value stays.
            if (BuildSettings.EnvironmentNames.TryGetValue(setting, out var variable) && environment(variable) is { Length: > 0 } replaced)
            {
                value = replaced;
                checker = fromEnvironment;
                path = variable;
            }
            if (value is null)
            {
                // The lines below use value without another null check, so they rely on Fail not
                // returning.
                c.Fail(path, "missing");
            }
            // A null shape stands for a web link, which is tested by parsing instead of a pattern.
            if (shape is null)
            {
                if (!IsWebLink(value))
                {
                    checker.Fail(path, $"expected {expected} (got {value.Length} characters)");
                }
            }
            else
            {
                checker.Shape(value, shape, path, expected);
            }
            return value;
        }
        // Only the Android value can be overridden, because its key is the bare setting name:
        // TUGTOWN_AD_UNIT_BANNER replaces $.adUnits.banner.android, while "adUnits.banner.ios" is
        // not in the table. Both values must be present.
        PlatformIds Ids(BuildSettingsFile.PlatformEntry e, string setting, Regex shape, string expected) => new(
            Text(e.Android, setting, shape, expected, $"$.{setting}.android"),
            Text(e.Ios, setting + ".ios", shape, expected, $"$.{setting}.ios"));

        c.Items(f.PartnerLinks, "$.partnerLinks", 0, 100, (link, at) =>
        {
            if (!IsWebLink(link))
            {
                // The message gives the link's place in the list but not its text.
                c.Fail(at, "expected an http or https link");
            }
        });
        var account = f.SocialTestAccount;
        c.Items(account.Permissions, "$.socialTestAccount.permissions", 0, 100, (word, at) =>
        {
            if (string.IsNullOrWhiteSpace(word))
            {
                c.Fail(at, "expected a non-empty text");
            }
        });
        return new BuildSettings
        {
            DisplayName = Text(f.DisplayName, "displayName", BuildSettings.NameShape(), Name),
            SdkKey = Text(f.SdkKey, "sdkKey", BuildSettings.SdkKeyShape(), "86 letters, digits, '_' or '-'"),
            InterstitialUnit = Ids(f.AdUnits.Interstitial, "adUnits.interstitial", BuildSettings.AdUnitShape(), AdUnit),
            RewardedUnit = Ids(f.AdUnits.Rewarded, "adUnits.rewarded", BuildSettings.AdUnitShape(), AdUnit),
            BannerUnit = Ids(f.AdUnits.Banner, "adUnits.banner", BuildSettings.AdUnitShape(), AdUnit),
            AttributionAppToken = Ids(f.Attribution.AppToken, "attribution.appToken", BuildSettings.AppTokenShape(), AppToken),
            AttributionTestAppToken = Ids(f.Attribution.TestAppToken, "attribution.testAppToken", BuildSettings.AppTokenShape(), AppToken),
            AttributionTestEventToken = Ids(f.Attribution.TestEventToken, "attribution.testEventToken", BuildSettings.EventTokenShape(), "6 lower-case letters or digits"),
            ReferenceAppIdentifier = Text(f.Attribution.ReferenceAppIdentifier, "attribution.referenceAppIdentifier", BuildSettings.AppIdShape(), "an app identifier such as com.example.game"),
            PartnerLinks = f.PartnerLinks,
            ShareLink = Text(f.ShareLink, "shareLink", null, "an http or https link"),
            SocialTestAccount = new SocialTestAccount(
                Text(account.UserId, "socialTestAccount.userId", BuildSettings.UserIdShape(), "1 to 32 digits"),
                Text(account.Name, "socialTestAccount.name", BuildSettings.NameShape(), Name),
                Text(account.Email, "socialTestAccount.email", BuildSettings.EmailShape(), "an e-mail address"),
                account.Permissions),
            AdSimulation = f.AdMediation is { } sim ? Simulation(sim, c) : new AdSimulation(),
        };
    }

    private static AdSimulation Simulation(BuildSettingsFile.AdMediationEntry e, DataChecker c)
    {
        // Starting from the defaults lets every value left out of the file keep its own.
        var s = new AdSimulation();
        s.InitLatency = Seconds(e.InitLatencySeconds, s.InitLatency, "$.adMediation.initLatencySeconds", c);
        s.LoadLatency = Seconds(e.LoadLatencySeconds, s.LoadLatency, "$.adMediation.loadLatencySeconds", c);
        s.CloseAfterSeconds = Seconds(e.CloseAfterSeconds, s.CloseAfterSeconds, "$.adMediation.closeAfterSeconds", c);
        if (e.FillRate is { } fill)
        {
            // A fill rate of 0 is valid and differs from a missing one, which leaves the default
            // of 1.
            c.Range(fill, 0f, 1f, "$.adMediation.fillRate");
            s.FillRate = fill;
        }
        if (e.FailNextLoads is { } fails)
        {
            c.Range(fails, 0, 1000, "$.adMediation.failNextLoads");
            s.FailNextLoads = fails;
        }
        s.ConsentDialogApplies = e.ConsentDialogApplies ?? s.ConsentDialogApplies;
        return s;
    }

    /// <summary>
    /// Only a missing value takes the fallback: an initLatencySeconds of 0 gives 0, not 0.05. Given
    /// values must lie within 0 to 60.
    /// </summary>
    private static float Seconds(float? value, float fallback, string at, DataChecker c)
    {
        if (value is not { } v)
        {
            return fallback;
        }
        c.Range(v, 0f, 60f, at);
        return v;
    }

    private static bool IsWebLink(string s) =>
        Uri.TryCreate(s, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) && !string.IsNullOrEmpty(u.Host);
}
