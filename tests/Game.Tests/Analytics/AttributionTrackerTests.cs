/*
 * Checks how AdjustSDKManager hands its settings, events and app pauses to the attribution
 * service. Each case starts a fresh world, makes a tracker whose fields are filled in before it
 * goes live, calls it, and then reads the service's config, its tracked events or the event
 * journal. The journal records calls and TrackedEvents holds what the service kept, so the two can
 * differ.
 */
using Tugtown.Engine;
using Tugtown.Services;
using VARN;

namespace Tugtown.Tests.Game.Analytics;

public class AttributionTrackerTests
{
    public AttributionTrackerTests() => World.Begin();

    /// <summary>
    /// Tokens are set first and configure runs after them, so a case can override anything. All of
    /// it happens while the object is still inactive, which matters because the tracker may start
    /// as soon as it comes alive.
    /// </summary>
    private static AdjustSDKManager Tracker(Action<AdjustSDKManager>? configure = null) => Made.Live<AdjustSDKManager>(a =>
    {
        a.appTokenForAndroid = "androidtoken";
        a.appTokenForIOS = "iostoken0001";
        configure?.Invoke(a);
    });

    /// <summary>
    /// The iOS token gets its own prefix, so picking the wrong platform's token would show up in
    /// the comparisons.
    /// </summary>
    private static AdjustSDKManager.AdjustEventTracker Entry(string name, string token) => new() { uniqueIdentifier = name, eventTokenForAndroid = token, eventTokenForIOS = "ios" + token };

    /// <summary>
    /// Counts start calls in the journal, including repeated ones, which a simple started flag
    /// could not tell apart.
    /// </summary>
    private static int Starts() => EventJournal.Of(AttributionService.Name, "Start").Count;

    [Theory]
    [InlineData(AttributionLogLevel.Verbose, false)]
    [InlineData(AttributionLogLevel.Info, false)]
    [InlineData(AttributionLogLevel.Assert, false)]
    [InlineData(AttributionLogLevel.Suppress, true)]
    public void The_start_passes_every_setting_and_allows_suppressing_only_at_level_7(AttributionLogLevel level, bool allowSuppress)
    {
        var tracker = Tracker(a =>
        {
            a.logLevel = level;
            a.environment = AttributionEnvironment.Production;
            a.sendInBackground = true;
            a.eventBuffering = true;
            a.launchDeferredDeeplink = false;
            a.startDelay = 1.5f;
        });

        tracker.StartAdjust();

        var config = AttributionService.Config!;
        // The Android token is the one expected here, although both platforms' tokens are set.
        Assert.Equal("androidtoken", config.AppToken);
        Assert.Equal(AttributionEnvironment.Production, config.Environment);
        Assert.Equal(allowSuppress, config.AllowSuppressLogLevel);
        Assert.Equal(level, config.LogLevel);
        Assert.True(config.SendInBackground);
        Assert.True(config.EventBufferingEnabled);
        Assert.False(config.LaunchDeferredDeeplink);
        Assert.Equal(1.5, config.DelayStart, 6);
    }

    [Fact]
    public void The_defaults_start_verbose_in_the_sandbox_after_005_seconds_only_when_asked()
    {
        var tracker = Tracker();
        Assert.Equal(0, Starts());
        // With the default settings this call starts nothing, just as creation did not; the
        // explicit Initialization below does. With startManually off, as in the next test, the
        // same call does start the service.
        tracker.StartAdjustAfterMaxSDKInitialized();
        Assert.Equal(0, Starts());

        tracker.Initialization();

        var config = AttributionService.Config!;
        Assert.Equal((AttributionEnvironment.Sandbox, AttributionLogLevel.Verbose, false), (config.Environment, config.LogLevel, config.AllowSuppressLogLevel));
        Assert.Equal((false, false, true), (config.SendInBackground, config.EventBufferingEnabled, config.LaunchDeferredDeeplink));
        // Compared to six decimals because 0.05 has no exact float value, and widening it to
        // double leaves a tiny difference.
        Assert.Equal(0.05, config.DelayStart, 6);
    }

    [Fact]
    public void Without_manual_start_it_starts_at_creation_and_so_does_a_copy_that_removes_itself()
    {
        var first = Tracker(a => a.startManually = false);
        Assert.Equal(1, Starts());
        first.StartAdjustAfterMaxSDKInitialized();
        Assert.Equal(2, Starts());

        // The copy starts the service as it comes alive, which makes the third start, and is gone
        // after the next frame. The first tracker remains the Instance.
        var copy = Tracker(a => a.startManually = false);
        Frames.Step();

        Assert.Equal(3, Starts());
        Assert.False(copy.IsAlive);
        Assert.Same(first, AdjustSDKManager.Instance);
    }

    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "test_event_delete" }, "tok000")]
    [InlineData(new[] { "test_event_delete", "test_event_delete" }, "tok000")]
    [InlineData(new[] { "other", "test_event_delete" }, "tok001")]
    [InlineData(new[] { "Test_Event_Delete", "test_event_delete " }, null)]
    public void A_preconfigured_event_is_looked_up_by_its_exact_name_and_the_first_entry_wins(string[] names, string? expectedToken)
    {
        // Each entry's token carries its position, so the token that arrives tells which entry was
        // chosen: for "other", "test_event_delete" it is tok001. With duplicates tok000 wins. A
        // different case or a trailing space matches nothing, and an unmatched name sends no
        // event.
        var tracker = Tracker(a => a.listOfAdjustEventTracker = names.Select((n, i) => Entry(n, $"tok{i:000}")).ToList());

        tracker.InvokePreConfigEvent(AdjustEventTrack.test_event_delete);

        Assert.Equal(expectedToken is null ? [] : [expectedToken], AttributionService.TrackedEvents.Select(e => e.EventToken));
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void The_index_form_tracks_only_inside_the_table(int index, bool tracked)
    {
        // Two entries make 0 and 1 the valid indexes. For -1 and 2 the call must return quietly,
        // since an exception would fail the case.
        var tracker = Tracker(a => a.listOfAdjustEventTracker = [Entry("a", "tok000"), Entry("b", "tok001")]);

        tracker.InvokePreConfigEvent(index);

        Assert.Equal(tracked, tracker.IsValidPreConfigEvent(index));
        Assert.Equal(tracked ? [$"tok{index:000}"] : [], AttributionService.TrackedEvents.Select(e => e.EventToken));
    }

    [Fact]
    public void Events_and_revenue_are_tracked_as_given_and_a_repeated_transaction_is_dropped_by_the_service()
    {
        var tracker = Tracker();
        tracker.TrackAdjustEvent("plain1");
        tracker.TrackRevenue("rev001", 0.99, "EUR");
        // The transaction id comes before the currency here, while TrackRevenue takes the currency
        // in that place. Both are strings, so swapping them would still compile.
        tracker.TrackRevenueWithDeDuplication("rev002", 4.5, "tx-1", "USD");
        tracker.TrackRevenueWithDeDuplication("rev002", 4.5, "tx-1", "USD");

        var events = AttributionService.TrackedEvents;
        Assert.Equal(["plain1", "rev001", "rev002"], events.Select(e => e.EventToken));
        Assert.Equal((null, null, null), (events[0].Revenue, events[0].Currency, events[0].TransactionId));
        Assert.Equal((0.99, "EUR", (string?)null), (events[1].Revenue!.Value, events[1].Currency, events[1].TransactionId));
        Assert.Equal((4.5, "USD", "tx-1"), (events[2].Revenue!.Value, events[2].Currency, events[2].TransactionId));
        // All four calls reached the service but only three events were kept, which shows that the
        // service drops the repeated tx-1 and the tracker forwards it.
        Assert.Equal(4, EventJournal.Of(AttributionService.Name, "TrackEvent").Count);
    }

    [Fact]
    public void Pause_and_resume_of_the_app_are_forwarded()
    {
        Tracker();

        Application.NotifyPause(true);
        Application.NotifyPause(false);

        // The tracker was not started, so these two are the service's only journal entries: pauses
        // are forwarded even before a start.
        Assert.Equal(["OnPause", "OnResume"], EventJournal.Of(AttributionService.Name).Select(e => e.Call));
    }
}
