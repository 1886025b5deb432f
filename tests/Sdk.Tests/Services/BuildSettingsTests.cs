/*
 * Checks how build settings are read from JSON and the environment, and how a bad value is
 * reported. A test either passes the shipped file to Load, with a lookup function in place of the
 * real environment, or edits a fresh copy of its JSON and gives the text to Parse under the name
 * build.json. Failures arrive as DataFileException, whose File, Position and Problem tell where
 * and what. The last test holds RemoteConfig to the same reporting.
 */
using System.Text.Json.Nodes;
using Tugtown.Engine;
using Tugtown.Services;

namespace Tugtown.Tests.Sdk.Services;

public class BuildSettingsTests
{
    /// <summary>
    /// The path starts at the test's output directory, so the settings file must be present there
    /// when the tests run.
    /// </summary>
    private static readonly string ShippedFile = Path.Combine(AppContext.BaseDirectory, "assets", "settings", BuildSettings.FileName);

    public BuildSettingsTests()
    {
        SdkWorld.Begin();
    }

    /// <summary>
    /// Parsed anew on each call, so a test can replace or remove a setting without changing the
    /// file or another test's copy.
    /// </summary>
    private static JsonObject Shipped() => JsonNode.Parse(File.ReadAllText(ShippedFile))!.AsObject();

    [Fact]
    public void The_shipped_file_holds_placeholders_of_the_right_shapes()
    {
        // The lookup answers null for each name, so the values checked below are the file's own.
        var s = BuildSettings.Load(ShippedFile, static _ => null);
        Assert.Equal(86, s.SdkKey.Length);
        Assert.Equal(12, s.AttributionAppToken.Android.Length);
        Assert.Equal(6, s.AttributionTestEventToken.Android.Length);
        Assert.NotEmpty(s.PartnerLinks);
        Assert.Equal("Tugtown", s.DisplayName);
        Assert.All(s.PartnerLinks, l => Assert.StartsWith("https://", l, StringComparison.Ordinal));
    }

    [Fact]
    public void The_environment_replaces_a_setting_and_is_checked_like_the_file()
    {
        var key = new string('K', 86);
        var env = new Dictionary<string, string> { ["TUGTOWN_SDK_KEY"] = key, ["TUGTOWN_AD_UNIT_BANNER"] = "ffffffffffffffff" };
        var s = BuildSettings.Load(ShippedFile, n => env.GetValueOrDefault(n));
        Assert.Equal(key, s.SdkKey);
        Assert.Equal("ffffffffffffffff", s.BannerUnit.Android);

        // The lookup reads this same dictionary, so changing the entry is enough for the next
        // Load. The 16 characters fail the 86-character rule, and the message gives the length but
        // not the value.
        env["TUGTOWN_SDK_KEY"] = "short-key-secret";
        var e = Assert.Throws<DataFileException>(() => BuildSettings.Load(ShippedFile, n => env.GetValueOrDefault(n)));
        Assert.Equal("environment: TUGTOWN_SDK_KEY: expected 86 letters, digits, '_' or '-' (got 16 characters)", e.Message);
    }

    [Theory]
    [InlineData("sdkKey", "\"has spaces in it\"", "$.sdkKey")]
    [InlineData("sdkKey", "12", "$.sdkKey")]
    [InlineData("adUnits", "{\"interstitial\":{\"android\":\"x\",\"ios\":\"1000000000000001\"},\"rewarded\":{\"android\":\"0000000000000002\",\"ios\":\"1000000000000002\"},\"banner\":{\"android\":\"0000000000000003\",\"ios\":\"1000000000000003\"}}", "$.adUnits.interstitial.android")]
    [InlineData("partnerLinks", "[\"javascript:alert(1)\"]", "$.partnerLinks[0]")]
    [InlineData("shareLink", "\"ftp://example.org/x\"", "$.shareLink")]
    [InlineData("displayName", "\"\"", "$.displayName")]
    [InlineData("adMediation", "{\"fillRate\": 2}", "$.adMediation.fillRate")]
    public void A_value_of_the_wrong_shape_names_the_file_and_the_position(string field, string json, string position)
    {
        // Just one setting of a valid file is replaced, so the error can only come from it. Some
        // positions end with the path in brackets, hence the trimmed ')' below.
        var o = Shipped();
        o[field] = JsonNode.Parse(json);
        var e = Assert.Throws<DataFileException>(() => BuildSettings.Parse(o.ToJsonString(), "build.json"));
        Assert.Equal("build.json", e.File);
        // a value of the wrong kind is found by the reader (line, byte and path), a wrong shape by the schema (path)
        Assert.EndsWith(position, e.Position.TrimEnd(')'));
        Assert.DoesNotContain("\n", e.Message);
    }

    [Fact]
    public void Broken_json_and_a_missing_setting_are_reported_with_their_place()
    {
        var e = Assert.Throws<DataFileException>(() => BuildSettings.Parse("{\n  \"sdkKey\": ,\n}", "build.json"));
        Assert.StartsWith("line 2, byte 13", e.Position);
        var o = Shipped();
        o.Remove("attribution");
        e = Assert.Throws<DataFileException>(() => BuildSettings.Parse(o.ToJsonString(), "build.json"));
        Assert.Equal("build.json", e.File);
        Assert.Equal("'attribution' missing", e.Problem);
    }

    [Fact]
    public void A_byte_order_mark_is_skipped_as_in_the_data_files()
    {
        // ReadAllText drops a byte order mark itself, so one is put in front by hand.
        var s = BuildSettings.Parse("\uFEFF" + File.ReadAllText(ShippedFile), "build.json");
        Assert.Equal("Tugtown", s.DisplayName);
    }

    [Fact]
    public void Remote_variables_are_named_texts()
    {
        Assert.Equal("3", RemoteConfig.Parse("{\"variables\": {\"speed\": \"3\"}}", "rc.json")["speed"]);
        var e = Assert.Throws<DataFileException>(() => RemoteConfig.Parse("{\"variables\": {\"speed\": 3}}", "rc.json"));
        Assert.Equal("rc.json", e.File);
        Assert.EndsWith("($.variables.speed)", e.Position);
        Assert.Equal("expected a text", e.Problem);
    }
}
