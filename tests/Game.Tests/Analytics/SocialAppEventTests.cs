/*
 * Checks the app events that FacebookAnalyticsManager logs with the social service. Each case
 * makes a live manager, calls one method and reads the single LogAppEvent entry from the journal:
 * its event name, its value to sum and its parameters.
 */
using Tugtown.Engine;
using Tugtown.Services;
using VARN;

namespace Tugtown.Tests.Game.Analytics;

public class SocialAppEventTests
{
    private readonly FacebookAnalyticsManager _events;

    public SocialAppEventTests()
    {
        World.Begin();
        _events = Made.Live<FacebookAnalyticsManager>();
    }

    /// <summary>
    /// Fails when there is no entry or more than one, so each test also proves that a call logs
    /// exactly once.
    /// </summary>
    private static JournalEntry Only() => Assert.Single(EventJournal.Of(SocialService.Name, "LogAppEvent"));

    [Theory]
    [InlineData("start", "Level_Start")]
    [InlineData("complete", "Level_Achieved")]
    [InlineData("failed", "Level_Failed")]
    public void Level_events_carry_the_level_as_decimal_text_and_no_value(string which, string eventName)
    {
        Action<int> send = which switch
        {
            "start" => _events.FBALevelStart,
            "complete" => _events.FBALevelComplete,
            _ => _events.FBALevelFailed,
        };

        // A negative level shows that the number is written as it is, with its sign.
        send(-14);

        var e = Only();
        Assert.Equal(eventName, e.Get("event"));
        Assert.Null(e.Data["valueToSum"]);
        var parameters = Assert.IsType<Dictionary<string, object>>(e.Data["parameters"]);
        // The value must be the text "-14" and not the number, and the Level_Info key may occur
        // only once.
        Assert.Equal("-14", Assert.Single(parameters, p => p.Key == "Level_Info").Value);
    }

    [Theory]
    [InlineData("", "RewardedVideoAd_")]
    [InlineData("DoubleCash", "RewardedVideoAd_DoubleCash")]
    public void A_rewarded_video_event_sums_1_and_has_no_parameters(string adType, string eventName)
    {
        // An empty ad type is still logged: the name is then just the prefix with its underscore,
        // "RewardedVideoAd_".
        _events.FBRewardedVideoAd(adType);

        var e = Only();
        Assert.Equal(eventName, e.Get("event"));
        Assert.Equal(1.0f, e.Data["valueToSum"]);
        Assert.Null(e.Data["parameters"]);
    }
}
