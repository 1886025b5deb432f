/*
 * Runs MAXMan against AdMediationService on a stepped frame clock and checks what it asks of the
 * service, what it logs and what it answers to callers. Each test calls Start, which builds,
 * configures and initialises the component, then steers the service through Simulation,
 * CloseShowingAd or raised Rewarded events, moves time with Frames and reads the calls back from
 * EventJournal. Component and service are reached through static members, so a simulation switch
 * meant for the first loads has to be set before Start.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Tugtown.Engine;
using Tugtown.Services;
using VeltoSDK;

namespace Tugtown.Tests.Sdk.Ads;

public class MAXManTests
{
    private const string Inter = "inter0000000001";
    private const string Rv = "reward000000001";
    private const string Ban = "banner000000001";
    private readonly List<LogEntry> _log;

    public MAXManTests()
    {
        // xUnit builds a new instance for each fact and each theory row, so this runs before every
        // case.
        _log = SdkWorld.Begin();
    }

    private static MAXMan Start(bool units = true, Action<MAXMan>? configure = null)
    {
        var man = new GameObject("Ads").AddComponent<MAXMan>();
        if (units)
        {
            man.interstitialUnitID = new IDKeeper(Inter, "");
            man.rewardedAdUnitID = new IDKeeper(Rv, "");
            man.bannerAdUnitID = new IDKeeper(Ban, "");
        }
        man.helperCanvasTemplate = MAXHelperCanvasTemplate.Build();
        // Runs after the defaults and before the initialisation, so a test can replace a unit id
        // or set a switch in time for the start.
        configure?.Invoke(man);
        var ready = 0;
        man.InitializeSuperEarly(true, _ => ready++);
        // No frame is stepped in between, so the ready callback has to arrive inside the call
        // itself, and just once.
        Assert.Equal(1, ready);
        Assert.True(man.IsReady);
        Assert.Same(man, MAXMan.Instance);
        return man;
    }

    private static List<double> LoadTimes(string call) => EventJournal.Of(AdMediationService.Name, call).Select(e => e.RealTime).ToList();

    [Fact]
    public void Failed_loads_back_off_2_4_8_16_32_then_64_and_a_success_starts_again_at_2()
    {
        AdMediationService.Simulation.FailNextLoads = 7;
        AdMediationService.Simulation.CloseAfterSeconds = 0f;
        // only the interstitial loads, so every forced failure is its own
        Start(configure: m => m.rewardedAdUnitID = new IDKeeper());
        // The expected waits add up to 2+4+8+16+32+64+64 = 190 seconds, so 200 leaves room for the
        // eighth load, the one that succeeds.
        Frames.RunSeconds(200, 0.05);
        var t = LoadTimes("LoadInterstitial");
        var gaps = t.Zip(t.Skip(1), (a, b) => b - a).ToList();
        Assert.Equal(7, gaps.Count);
        double[] expected = [2, 4, 8, 16, 32, 64, 64];
        for (var i = 0; i < expected.Length; i++)
        {
            // A retry may come up to three 0.05 s frames late, but not early.
            Assert.InRange(gaps[i], expected[i], expected[i] + 0.15);
        }
        Assert.True(AdMediationService.IsInterstitialReady(Inter));
        Assert.Equal(0, MAXMan.interstitial!.retryAttempt);

        // the next ad closes, its reload fails once: the count started again
        AdMediationService.Simulation.FailNextLoads = 1;
        MAXMan.ShowInterstitial();
        Assert.True(AdMediationService.CloseShowingAd());
        Frames.RunSeconds(5, 0.05);
        t = LoadTimes("LoadInterstitial");
        // The last two loads are the failed reload and its retry; a count carried over from before
        // would give a gap of 64 here.
        Assert.InRange(t[^1] - t[^2], 2, 2.15);
    }

    [Fact]
    public void The_skip_window_runs_on_real_time_110_s_is_skipped_116_s_shows()
    {
        AdMediationService.Simulation.CloseAfterSeconds = 0f;
        Start();
        // Steps by the difference, which brings the real clock to 100 whatever had passed during
        // the start.
        Frames.Step(100.0 - Time.RealtimeSinceStartupDouble);
        Assert.True(AdMediationService.IsInterstitialReady(Inter));
        MAXMan.ShowInterstitial();
        Assert.True(AdMediationService.CloseShowingAd());
        // The clock at 100 plus a window of 15 seconds gives 115; at 110 the logged rest is
        // therefore about 5.
        Assert.InRange(MAXMan.SkipInterstitialUntil, 114.9f, 115.1f);
        Frames.Step();
        // Scaled time stands still from here on, so the window can only run out if it is measured
        // on the real clock.
        Time.TimeScale = 0f;

        Frames.Step(110.0 - Time.RealtimeSinceStartupDouble);
        var shows = EventJournal.Of(AdMediationService.Name, "ShowInterstitial").Count;
        MAXMan.ShowInterstitial();
        Assert.Equal(shows, EventJournal.Of(AdMediationService.Name, "ShowInterstitial").Count);
        var line = Assert.Single(_log.Lines(Tugtown.Engine.LogLevel.Info), l => l.Contains("Interstitial Ad requests will be skipped", StringComparison.Ordinal));
        var m = Regex.Match(line, @"^<color=#9a8ffd>Interstitial Ad requests will be skipped for the next ([0-9.]+) seconds</color>$");
        Assert.True(m.Success, line);
        Assert.InRange(float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), 4.9f, 5.1f);

        Frames.Step(116.0 - Time.RealtimeSinceStartupDouble);
        MAXMan.ShowInterstitial();
        Assert.Equal(shows + 1, EventJournal.Of(AdMediationService.Name, "ShowInterstitial").Count);
        Assert.True(AdMediationService.IsShowingFullScreenAd);
    }

    /// <summary>
    /// The first ending event settles the answer and later ones are ignored. For
    /// "failed,hidden,reward" the failure answers false and the reward after it changes nothing;
    /// for "reward,reward,hidden" the first reward answers true and neither the second nor the
    /// hiding adds an answer.
    /// </summary>
    [Theory]
    [InlineData("reward,hidden", true)]
    [InlineData("hidden,reward", false)]
    [InlineData("reward,failed", true)]
    [InlineData("failed,reward", false)]
    [InlineData("failed,hidden,reward", false)]
    [InlineData("hidden,failed", false)]
    [InlineData("reward,reward,hidden", true)]
    public void A_rewarded_request_is_answered_once_by_the_first_ending_event(string order, bool expected)
    {
        Start();
        Frames.Step();
        var answers = new List<bool>();
        MAXMan.ShowRV(answers.Add);
        Assert.Empty(answers);
        var info = new AdInfo(Rv, AdFormat.Rewarded, "", 0);
        foreach (var e in order.Split(','))
        {
            switch (e)
            {
                case "reward":
                    AdMediationService.Rewarded.RaiseReward(Rv, new Reward("coins", 1), info);
                    break;
                case "hidden":
                    AdMediationService.Rewarded.RaiseHidden(Rv, info);
                    break;
                default:
                    AdMediationService.Rewarded.RaiseDisplayFailed(Rv, new ErrorInfo(1, "x"), info);
                    break;
            }
        }
        Assert.Equal([expected], answers);
        Assert.False(MAXMan.rewarded!.requestPending);
        // Of these endings, only a granted reward opens the window in which interstitials are
        // skipped.
        Assert.Equal(expected, MAXMan.SkipInterstitialUntil > 0f);
    }

    /// <summary>
    /// The callback runs while the first request still counts as pending, so the nested ShowRV gets
    /// false at once and the service sees a single show. A caller that wants another ad has to ask
    /// after its callback has returned.
    /// </summary>
    [Theory]
    [InlineData("reward", true)]
    [InlineData("hidden", false)]
    [InlineData("failed", false)]
    public void A_request_made_from_inside_the_answer_is_refused_as_still_pending(string end, bool expected)
    {
        Start();
        MAXMan.rewarded!.log = true;
        Frames.Step();
        var answers = new List<string>();
        MAXMan.ShowRV(first =>
        {
            answers.Add("first " + first);
            MAXMan.ShowRV(second => answers.Add("second " + second));
            answers.Add("pending " + MAXMan.rewarded.requestPending);
        });
        var info = new AdInfo(Rv, AdFormat.Rewarded, "", 0);
        switch (end)
        {
            case "reward":
                AdMediationService.Rewarded.RaiseReward(Rv, new Reward("coins", 1), info);
                break;
            case "hidden":
                AdMediationService.Rewarded.RaiseHidden(Rv, info);
                break;
            default:
                AdMediationService.Rewarded.RaiseDisplayFailed(Rv, new ErrorInfo(1, "x"), info);
                break;
        }

        // The order shows the nesting: the second answer arrives inside the inner ShowRV call,
        // before the pending flag is read.
        Assert.Equal(["first " + expected, "second False", "pending True"], answers);
        Assert.Contains(_log.Lines(Tugtown.Engine.LogLevel.Info), l => l.Contains("Previous request pending...", StringComparison.Ordinal));
        Assert.False(MAXMan.rewarded.requestPending, "the request ends once its answer has been heard");
        Assert.Single(EventJournal.Of(AdMediationService.Name, "ShowRewarded"));
    }

    [Fact]
    public void A_watched_rewarded_ad_answers_true_once_and_opens_the_skip_window_after_it()
    {
        Start(configure: m => m.skipTimeAfterRV = 30f);
        Frames.Step();
        var answers = new List<bool>();
        MAXMan.ShowRV(answers.Add);
        MAXMan.ShowRV(answers.Add);
        Assert.Equal([false], answers);
        // The rewarded ad cannot be closed straight after it opens; 3.1 seconds later the same
        // call succeeds.
        Assert.False(AdMediationService.CloseShowingAd());
        Frames.RunSeconds(3.1);
        var rewardAt = Time.RealtimeSinceStartup;
        Assert.True(AdMediationService.CloseShowingAd());
        Frames.Step();
        Assert.Equal([false, true], answers);
        // The window is 30 seconds long, and the lower bound lets it start up to a second before
        // the close.
        Assert.InRange(MAXMan.SkipInterstitialUntil, rewardAt + 29f, rewardAt + 30.1f);
    }

    [Fact]
    public void ShowRV_without_a_loaded_ad_answers_false_at_once_and_requests_no_load()
    {
        AdMediationService.Simulation.FailNextLoads = 100;
        Start();
        Frames.Step();
        // Counted after the start's own loads, so an unchanged count shows that ShowRV added none.
        var loads = EventJournal.Of(AdMediationService.Name, "LoadRewarded").Count;
        var answers = new List<bool>();
        MAXMan.ShowRV(answers.Add);
        Assert.Equal([false], answers);
        Assert.Equal(loads, EventJournal.Of(AdMediationService.Name, "LoadRewarded").Count);
    }

    /// <summary>
    /// Both calls fall between two frames, so only the last wish reaches the service.
    /// </summary>
    [Fact]
    public void Show_then_hide_in_one_frame_never_shows_the_banner_which_is_rehidden_every_second()
    {
        Start();
        MAXMan.ShowBanner();
        MAXMan.HideBanner();
        Frames.RunSeconds(3.5);
        var calls = SdkWorld.Calls(AdMediationService.Name);
        Assert.DoesNotContain("ShowBanner", calls);
        // A hide repeated each second fits three or four times into 3.5 seconds; the range leaves
        // room for one more.
        Assert.InRange(calls.Count(c => c == "HideBanner"), 3, 5);
        Assert.False(AdMediationService.IsBannerShown(Ban));

        MAXMan.ShowBanner();
        Frames.RunSeconds(1.05);
        Assert.True(AdMediationService.IsBannerShown(Ban));
        Assert.Single(SdkWorld.Calls(AdMediationService.Name), c => c == "ShowBanner");
    }

    [Fact]
    public void Without_unit_ids_every_show_logs_that_it_is_not_set_up_and_the_reward_is_refused()
    {
        Start(units: false);
        var answers = new List<bool>();
        MAXMan.ShowInterstitial();
        MAXMan.ShowRV(answers.Add);
        MAXMan.ShowBanner();
        MAXMan.HideBanner();
        // The errors follow the order of the four calls; hiding a banner without an id is reported
        // just like showing one.
        Assert.Equal(["interstitial AD not setup!", "rewarded AD not setup!", "banner AD not setup!", "banner AD not setup!"], _log.Lines(Tugtown.Engine.LogLevel.Error));
        Assert.Equal([false], answers);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void The_helper_canvas_shows_its_test_buttons_and_safe_zone_as_set(bool testUi, bool safeZone)
    {
        var man = Start(configure: m =>
        {
            m.enableTestUI = testUi;
            m.enableBannerSafeZone = safeZone;
        });
        var h = man.helperCanvas!;
        Assert.Same(man.Transform, h.Transform.Parent);
        Assert.Equal(testUi, h.testCanvas!.ActiveSelf);
        Assert.Equal(safeZone, h.bannerSafeZone!.ActiveSelf);
        // OnClick is invoked directly, so the wiring is also checked in the rows where the test
        // canvas is inactive.
        h.showBanner!.OnClick.Invoke();
        Assert.True(MAXMan.banner!.bannerShouldBeEnabled);
        h.hideBanner!.OnClick.Invoke();
        Assert.False(MAXMan.banner.bannerShouldBeEnabled);
    }

    [Fact]
    public void The_mediation_debugger_opens_five_seconds_after_the_start_when_asked()
    {
        Start(configure: m => m.showMaxMediationDebugger = true);
        // The checks fall at 4.9 and 5.1 seconds, on both sides of the five-second delay.
        Frames.RunSeconds(4.9);
        Assert.False(AdMediationService.IsMediationDebuggerOpen);
        Frames.RunSeconds(0.2);
        Assert.True(AdMediationService.IsMediationDebuggerOpen);
    }
}
