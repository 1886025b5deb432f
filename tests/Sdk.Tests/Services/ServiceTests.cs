/*
 * Exercises the simulated outside services (ads, attribution, social login and analytics) and the
 * journal that records the calls made to them. The constructor begins a fresh world for each case,
 * with ads that load without delay and a countdown of three seconds, so a case sets just what it
 * is about. Answers arrive through callbacks and events, which the cases gather in lists; frames
 * have to be run between a request and the check of its answer, since a delayed answer moves on
 * with them.
 */
using Tugtown.Engine;
using Tugtown.Services;

namespace Tugtown.Tests.Sdk.Services;

public class ServiceTests
{
    public ServiceTests()
    {
        // The captured log it returns is not kept: the cases here look at service state, events
        // and the journal.
        SdkWorld.Begin();
    }

    [Fact]
    public void The_journal_file_holds_one_json_line_per_call_with_keys_redacted()
    {
        var dir = Directory.CreateTempSubdirectory("tugtown-journal-").FullName;
        try
        {
            EventJournal.OpenFile(dir);
            var key = new string('k', 86);
            AdMediationService.SetSdkKey(key);
            AttributionService.TrackEvent(new AttributionEvent("abc123") { TransactionId = "t-1" });
            // Closed before reading, so that the lines are written out and the file is free to be
            // read and deleted.
            EventJournal.Close();
            var lines = File.ReadAllLines(Path.Combine(dir, EventJournal.FileName));
            Assert.Equal(2, lines.Length);
            Assert.DoesNotContain(key, lines[0], StringComparison.Ordinal);
            // The redacted value keeps the key's length, 86, and goes on after the second colon,
            // which is why the expected text stops there without a closing quote.
            Assert.Contains("\"sdkKey\":\"redacted:86:", lines[0], StringComparison.Ordinal);
            Assert.DoesNotContain("abc123", lines[1], StringComparison.Ordinal);
            Assert.Contains("\"transactionId\":\"t-1\"", lines[1], StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_journal_file_rolls_over_at_its_bound_keeping_the_latest_calls_whole_and_in_order()
    {
        var dir = Directory.CreateTempSubdirectory("tugtown-journal-").FullName;
        try
        {
            // Set before the file is opened, and small enough that 300 calls cannot be kept in
            // full.
            EventJournal.RollOverBytes = 4000;
            EventJournal.OpenFile(dir);
            for (var i = 0; i < 300; i++)
            {
                EventJournal.Record("Test", "Call", ("n", i));
            }
            EventJournal.Close();
            var current = Path.Combine(dir, EventJournal.FileName);
            Assert.True(new FileInfo(current).Length <= 4000);
            Assert.True(new FileInfo(current + ".1").Length <= 4000);
            // One older file is kept at most: a further rollover replaces ".1" and does not push
            // it on to ".2".
            Assert.False(File.Exists(current + ".2"));
            // every line is a whole call, and the two files hold the latest ones with none missing between them
            var kept = File.ReadAllLines(current + ".1").Concat(File.ReadAllLines(current))
                .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("n").GetInt32()).ToList();
            Assert.Equal(299, kept[^1]);
            // The older file was put first, so the numbers must run on without a gap: if the first
            // kept is 240, the 60 lines have to be 240 to 299.
            Assert.Equal(Enumerable.Range(kept[0], kept.Count), kept);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Attribution_drops_a_repeated_transaction_and_keeps_revenue()
    {
        var a = new AttributionEvent("abc123") { TransactionId = "t-1" };
        a.SetRevenue(0.99, "EUR");
        AttributionService.TrackEvent(a);
        // Dropped for its transaction id, not its token: the third event has the same token but no
        // id and is tracked. The journal still records all three calls and marks the second as a
        // duplicate, hence 2 tracked and 3 journalled.
        AttributionService.TrackEvent(new AttributionEvent("abc123") { TransactionId = "t-1" });
        AttributionService.TrackEvent(new AttributionEvent("abc123"));
        Assert.Equal(2, AttributionService.TrackedEvents.Count);
        Assert.Equal(0.99, AttributionService.TrackedEvents[0].Revenue);
        Assert.Equal([false, true, false], EventJournal.Of(AttributionService.Name, "TrackEvent").Select(e => (bool)e.Data["duplicate"]!));
    }

    [Fact]
    public void A_full_screen_ad_is_drawn_on_top_and_closes_only_after_its_countdown()
    {
        // Replaces the zero delay of the fresh world, so that not ready (0.4 s) and ready (0.6 s)
        // can both be seen.
        AdMediationService.Simulation.LoadLatency = 0.5f;
        AdMediationService.LoadInterstitial("u1");
        Frames.RunSeconds(0.4);
        Assert.False(AdMediationService.IsInterstitialReady("u1"));
        Frames.RunSeconds(0.2);
        Assert.True(AdMediationService.IsInterstitialReady("u1"));
        var events = new List<string>();
        AdMediationService.Interstitial.OnAdDisplayedEvent += (_, _) => events.Add("displayed");
        AdMediationService.Interstitial.OnAdHiddenEvent += (_, _) => events.Add("hidden");
        AdMediationService.ShowInterstitial("u1");
        var ad = AdMediationService.ShowingAd!;
        Assert.True(ad.GetComponent<Canvas>()!.SortOrder > 500, "the ad is drawn over the game's canvases");
        Frames.Step();
        // Pressed one frame into the countdown, the button must do nothing; the label still reads
        // 3 as hardly any time has gone.
        ad.CloseButton.Press();
        Assert.True(AdMediationService.IsShowingFullScreenAd);
        Assert.Equal("Close in 3", ad.CloseButton.GetComponentInChildren<Text>()!.Value);
        // These 3 s come on top of the frame already run, which takes the ad past its countdown,
        // and the same button now works.
        Frames.RunSeconds(3);
        ad.CloseButton.Press();
        Assert.False(AdMediationService.IsShowingFullScreenAd);
        Assert.Equal(["displayed", "hidden"], events);
        // A shown ad is used up: the unit returns to Idle, not to ready, and has to be loaded
        // again.
        Assert.Equal(AdUnitState.Idle, AdMediationService.StateOf("u1"));
    }

    [Fact]
    public void A_rewarded_ad_grants_before_it_is_hidden_and_the_fill_rate_decides_loads()
    {
        var events = new List<string>();
        AdMediationService.Rewarded.OnAdReceivedRewardEvent += (_, r, _) => events.Add("reward " + r.Amount);
        AdMediationService.Rewarded.OnAdHiddenEvent += (_, _) => events.Add("hidden");
        AdMediationService.Rewarded.OnAdLoadFailedEvent += (_, e) => events.Add("failed " + e.Code);
        AdMediationService.LoadRewardedAd("r1");
        // One frame is enough for the load, as the fresh world sets its delay to zero.
        Frames.Step();
        AdMediationService.ShowRewardedAd("r1");
        Frames.RunSeconds(3.1);
        Assert.True(AdMediationService.CloseShowingAd());
        // The order matters to a game that goes on when the ad is hidden: by then the reward has
        // to be there.
        Assert.Equal(["reward 1", "hidden"], events);

        // With a fill rate of 0 no load finds an ad, so this one must fail; the last event is read
        // because the reward and the closing stand before it in the list.
        AdMediationService.Simulation.FillRate = 0f;
        AdMediationService.LoadRewardedAd("r1");
        Frames.Step();
        Assert.Equal("failed 204", events[^1]);
    }

    [Fact]
    public void The_banner_strip_sits_at_the_bottom_centre()
    {
        AdMediationService.CreateBanner("b1", BannerPosition.BottomCenter);
        AdMediationService.ShowBanner("b1");
        var strip = GameObject.Find("Strip")!.GetComponent<RectTransform>()!;
        var r = strip.GetRect();
        Assert.Equal(0f, r.Min.Y, 3);
        // Compared to whole units, while the bottom edge above is held to three decimals.
        Assert.Equal(Canvas.DefaultReference.X / 2f, r.Center.X, 0);
        AdMediationService.HideBanner("b1");
        Assert.Null(GameObject.Find("Strip"));
    }

    [Fact]
    public void Headless_login_uses_the_test_account_and_graph_requests_answer_from_it()
    {
        SocialService.Init(null);
        Frames.RunSeconds(0.2);
        LoginResult? login = null;
        // Asks for three permissions and gets two: "user_photos" is left out of the token without
        // the login failing.
        SocialService.LogInWithReadPermissions(["public_profile", "email", "user_photos"], r => login = r);
        Frames.RunSeconds(0.2);
        var account = BuildSettings.Current.SocialTestAccount;
        Assert.False(login!.Cancelled);
        Assert.Equal(account.UserId, login.AccessToken!.UserId);
        Assert.Equal(["public_profile", "email"], login.AccessToken.Permissions);
        Assert.True(SocialService.IsLoggedIn);

        var answers = new List<GraphResult>();
        SocialService.API("/me?fields=name", GraphMethod.Get, answers.Add);
        SocialService.API("/me?fields=email", GraphMethod.Get, answers.Add);
        // Written without the leading slash of the other requests, which must be answered all the
        // same. The results are checked by position, so the answers have to come in the order of
        // the requests.
        SocialService.API("me/picture?type=square&height=128&width=128", GraphMethod.Get, answers.Add);
        SocialService.API("/me/friends", GraphMethod.Get, answers.Add);
        Frames.RunSeconds(0.2);
        Assert.Equal(account.Name, answers[0].ResultDictionary["name"]);
        Assert.Equal(account.Email, answers[1].ResultDictionary["email"]);
        Assert.Equal((128, 128), (answers[2].Texture!.Width, answers[2].Texture!.Height));
        // A path the test account has no answer for gives a result with an error text; it still
        // calls back, so the list has four entries.
        Assert.NotEmpty(answers[3].Error);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void In_a_window_the_login_sheet_answers_the_login(bool accept)
    {
        // Has to follow the constructor, which sets the world to headless, where a login is
        // answered without a sheet.
        Application.IsHeadless = false;
        SocialService.Init(null);
        Frames.RunSeconds(0.2);
        var results = new List<LoginResult>();
        SocialService.LogInWithReadPermissions(["public_profile"], results.Add);
        // A full second without a result shows that the sheet waits for its answer and does not
        // time out into one in that while.
        Frames.RunSeconds(1);
        Assert.Empty(results);
        Assert.True(SocialService.IsLoginSheetOpen);
        var canvas = GameObject.Find("SocialLogin")!.GetComponent<Canvas>()!;
        Assert.True(canvas.SortOrder > GDPRDialogSortOrder, "the ad is drawn over the consent dialog");
        Assert.True(SocialService.AnswerLoginSheet(accept));
        // The frame lets the answer reach the callback; Assert.Single then also rules out a second
        // call.
        Frames.Step();
        var r = Assert.Single(results);
        Assert.Equal(!accept, r.Cancelled);
        Assert.Equal(accept, SocialService.IsLoggedIn);
        Assert.False(SocialService.IsLoginSheetOpen);
    }

    /// <summary>
    /// Taken from the dialog's own constant, so the check follows if its sort order changes.
    /// </summary>
    private const int GDPRDialogSortOrder = VeltoSDK.GDPRDialogTemplate.SortOrder;

    [Fact]
    public void A_share_answers_with_the_post_id_and_refuses_other_than_web_links()
    {
        var results = new List<ShareResult>();
        SocialService.SharePostId = "post-7";
        SocialService.ShareLink(new Uri("https://tugtown.example.org/get"), "", "", null, results.Add);
        // A link that is not for the web is refused through the result's error, not by an
        // exception, so both shares call back and stay in order.
        SocialService.ShareLink(new Uri("file:///etc/passwd"), "", "", null, results.Add);
        Frames.RunSeconds(0.2);
        Assert.Equal("post-7", results[0].PostId);
        Assert.NotEmpty(results[1].Error);
    }

    [Fact]
    public void Design_events_before_the_initialisation_are_dropped()
    {
        ProductAnalyticsService.NewDesignEvent("a:b");
        new GameObject("GA").AddComponent<ProductAnalyticsSettings>();
        ProductAnalyticsService.Initialize();
        ProductAnalyticsService.NewDesignEvent("c:d");
        Assert.Equal(["c:d"], ProductAnalyticsService.DesignEvents);
        // The early event is missing from the kept events but stands in the journal, so the
        // journal shows 2 calls where 1 was accepted.
        Assert.Equal(2, EventJournal.Of(ProductAnalyticsService.Name, "NewDesignEvent").Count);
    }

    [Fact]
    public void A_day_of_design_events_keeps_only_the_latest_in_memory()
    {
        new GameObject("GA").AddComponent<ProductAnalyticsSettings>();
        ProductAnalyticsService.Initialize();
        // Three times the limit, so that old events have to be thrown out while the run goes on.
        for (var i = 0; i < 3 * ProductAnalyticsService.MemoryLimit; i++)
        {
            ProductAnalyticsService.NewDesignEvent("DRAG_NPC:SHEIKH:LEVEL_" + i);
        }

        var kept = ProductAnalyticsService.DesignEvents;
        // The lower bound leaves room for dropping old events in batches: with a limit of 1000,
        // anything from 900 to 1000 passes, and the last one kept must be number 2999.
        Assert.InRange(kept.Count, ProductAnalyticsService.MemoryLimit * 9 / 10, ProductAnalyticsService.MemoryLimit);
        Assert.Equal("DRAG_NPC:SHEIKH:LEVEL_" + (3 * ProductAnalyticsService.MemoryLimit - 1), kept[^1]);
    }
}
