/*
 * Drives the attribution, social, product analytics and placeholder modules against recording
 * services, and checks when each reports ready and which calls reach its service. The constructor
 * calls SdkWorld.Begin before a case runs and keeps the log list it returns. Module puts a module
 * on a fresh game object, the case calls InitializeSuperEarly with a callback that counts or notes
 * the time, and Frames moves the clock on. Results are then read from static state such as
 * EventJournal, AttributionService and ProductAnalyticsService, so Begin has to come before
 * anything else.
 */
using Tugtown.Engine;
using Tugtown.Services;
using VeltoSDK;

namespace Tugtown.Tests.Sdk.Analytics;

public class AnalyticsModuleTests
{
    private readonly List<LogEntry> _log;

    public AnalyticsModuleTests()
    {
        _log = SdkWorld.Begin();
    }

    /// <summary>
    /// The configure action runs after AddComponent has returned. Fields set there are in place for
    /// InitializeSuperEarly, but not yet while the component is being added.
    /// </summary>
    private static T Module<T>(Action<T>? configure = null) where T : Component, IVeltoInitiatable, new()
    {
        var m = new GameObject(typeof(T).Name).AddComponent<T>();
        configure?.Invoke(m);
        return m;
    }

    /// <summary>
    /// With true the app carries the reference identifier, so the module takes the test token from
    /// the build settings and tracks one test event. With false it starts with its own apptoken0001
    /// and tracks none.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Attribution_runs_in_test_mode_only_under_the_reference_identifier(bool reference)
    {
        var settings = BuildSettings.Current;
        Application.Identifier = reference ? settings.ReferenceAppIdentifier : "town.tugtown.game";
        var adjust = Module<AdjustMan>(a => a.appToken = new IDKeeper("apptoken0001", "apptoken0002"));
        var ready = 0;
        adjust.InitializeSuperEarly(true, _ => ready++);

        // No frame has run since the start call, so a count of 1 means the callback ran inside
        // InitializeSuperEarly.
        Assert.Equal(1, ready);
        Assert.True(adjust.IsReady);
        Assert.Same(adjust, AdjustMan.Instance);
        Assert.Equal(reference, AdjustMan.isTestMode);
        var config = AttributionService.Config!;
        Assert.Equal(reference ? settings.AttributionTestAppToken.Android : "apptoken0001", config.AppToken);
        Assert.Equal(AttributionEnvironment.Production, config.Environment);
        Assert.Equal(AttributionLogLevel.Info, config.LogLevel);
        Assert.False(config.AllowSuppressLogLevel || config.SendInBackground || config.EventBufferingEnabled);
        Assert.True(config.LaunchDeferredDeeplink);
        Assert.Equal(0, config.DelayStart);
        Assert.Equal(reference ? [settings.AttributionTestEventToken.Android] : Array.Empty<string>(), AttributionService.TrackedEvents.Select(e => e.EventToken).ToArray());
        // The token belongs in the service's config but must stay out of the journal, so each
        // entry is searched in its JSON form, where nested data would show up too.
        Assert.DoesNotContain(EventJournal.Entries, e => EventJournal.ToJson(e).Contains(config.AppToken, StringComparison.Ordinal));
    }

    [Fact]
    public void Pause_and_resume_reach_the_attribution_service_only_after_the_start()
    {
        var adjust = Module<AdjustMan>(a => a.appToken = new IDKeeper("apptoken0001", ""));
        // This pause comes before the start and must leave no trace. The same call after the start
        // is recorded, which is why the final list begins with Start and not with OnPause.
        Application.NotifyPause(true);
        Assert.Empty(SdkWorld.Calls(AttributionService.Name));
        adjust.InitializeSuperEarly(true, _ => { });
        Application.NotifyPause(true);
        Application.NotifyPause(false);
        Assert.Equal(["Start", "OnPause", "OnResume"], SdkWorld.Calls(AttributionService.Name));
    }

    [Fact]
    public void The_social_module_is_ready_when_the_service_has_initialised_and_the_app_is_activated()
    {
        var fb = Module<FaceBookMan>();
        var ready = 0;
        fb.InitializeSuperEarly(true, _ => ready++);
        // Still 0 right after the call: the report waits for the service to initialise, which
        // takes some frames but less than 0.2 s.
        Assert.Equal(0, ready);
        Frames.RunSeconds(0.2);
        Assert.Equal(1, ready);
        Assert.True(fb.IsReady);
        Assert.Equal(["Init", "ActivateApp"], SdkWorld.Calls(SocialService.Name));

        // The service is already up for this second module, so its report arrives inside the call
        // without a frame, while the app is activated a second time.
        var again = Module<FaceBookMan>();
        again.InitializeSuperEarly(true, _ => ready++);
        Assert.Equal(2, ready);
        Assert.Equal(2, SocialService.ActivateCount);
    }

    /// <summary>
    /// Reads the TP value of the time_passed events in journal order. Comparing the whole list
    /// therefore checks the values, their order and their number at once.
    /// </summary>
    private static List<int> HeartbeatCounters() => EventJournal.Of(SocialService.Name, "LogAppEvent")
        .Where(e => e.Get("event") == "time_passed")
        .Select(e => (int)((Dictionary<string, object>)e.Data["parameters"]!)["TP"])
        .ToList();

    [Fact]
    public void The_social_heartbeat_counts_0_2_4_only_while_the_service_is_up_and_a_stopped_one_stays_stopped()
    {
        var fb = Module<FaceBookMan>(f => f.enableTestAnalytics = true);
        // 4.5 s is long enough for more than one beat, so an empty list shows that the flag alone
        // sends nothing while the service is down.
        Frames.RunSeconds(4.5);
        Assert.Empty(HeartbeatCounters());

        fb.InitializeSuperEarly(true, _ => { });
        Frames.RunSeconds(4.1);
        // Beats lie about 2 s apart, so only two of them in 4.1 s means the first went out some
        // time after the start call. The third, with counter 4, falls into the next 2 s.
        Assert.Equal([0, 2], HeartbeatCounters());
        Frames.RunSeconds(2);
        Assert.Equal([0, 2, 4], HeartbeatCounters());
        var sends = EventJournal.Of(SocialService.Name, "LogAppEvent").Select(e => e.RealTime).ToList();
        Assert.InRange(sends[2] - sends[1], 1.95, 2.05);
        Assert.Equal(3, _log.Lines(Tugtown.Engine.LogLevel.Info).Count(l => l == "<color=#29487d>FB log sent</color>"));

        fb.enableTestAnalytics = false;
        // The flag stays off for longer than one beat gap, so the heartbeat notices it and ends.
        // Turning the flag on again must not revive it, hence the unchanged list after 5 s more.
        Frames.RunSeconds(2.1);
        fb.enableTestAnalytics = true;
        Frames.RunSeconds(5);
        Assert.Equal([0, 2, 4], HeartbeatCounters());
    }

    [Fact]
    public void The_product_analytics_module_is_ready_a_tenth_of_a_second_after_its_start_and_its_heartbeat_sends_0_2_4()
    {
        var template = GameObject.CreateTemplate("ProductAnalyticsSettings");
        template.AddComponent<ProductAnalyticsSettings>();
        var ga = Module<GameAnalyticsMan>(g =>
        {
            g.gameAnalyticsTemplate = template;
            g.enableTestAnalytics = true;
        });
        // Minus one marks "not reported yet", a value the clock does not produce.
        var readyAt = -1f;
        ga.InitializeSuperEarly(true, _ => readyAt = Time.Now);
        Assert.True(EngineObject.Exists(ProductAnalyticsService.Settings));
        Frames.RunSeconds(0.05);
        Assert.Equal(-1f, readyAt);
        Frames.RunSeconds(4.2);
        // The bounds apply to Time.Now itself and not to a difference, so they hold only if the
        // clock stands near zero when the module starts. The 0.03 s on top leaves room for the
        // frame in which the wait ends.
        Assert.InRange(readyAt, 0.1f, 0.13f);
        Assert.True(ProductAnalyticsService.IsInitialized);
        Assert.Equal(1, ProductAnalyticsService.InitializeCount);
        Assert.Equal(["testevent:timepassed:0", "testevent:timepassed:2", "testevent:timepassed:4"], ProductAnalyticsService.DesignEvents);
        Assert.Same(GACore.Instance, ProductAnalyticsService.Listener);
    }

    /// <summary>
    /// Each row gives the answer, the error text it must log and the text it must log as warning or
    /// info. All four answers, refusals included, end in an initialised service.
    /// </summary>
    [Theory]
    [InlineData("authorised", "", "<color=#8CD14F>GA log sent</color>")]
    [InlineData("denied", "GA : ATTListenerDenied", "")]
    [InlineData("undetermined", "GA : ATTListenerNotDetermined", "")]
    [InlineData("restricted", "", "GA : ATTListenerRestricted")]
    public void Where_the_platform_asks_the_tracking_answer_initialises_and_runs_the_queued_callbacks(string answer, string error, string other)
    {
        // The platform has to be set before Init. On this platform Init only queues the callback,
        // and the service stays untouched until one of the listener methods below is called.
        Application.Platform = GACore.AskingPlatform;
        new GameObject("ProductAnalyticsSettings").AddComponent<ProductAnalyticsSettings>();
        var calls = 0;
        GACore.Init(() => calls++);
        Assert.False(GACore.Instance!.initialized);
        Assert.Equal(0, ProductAnalyticsService.InitializeCount);
        ITrackingAuthorizationListener listener = GACore.Instance;
        switch (answer)
        {
            case "authorised":
                listener.TrackingAuthorized();
                break;
            case "denied":
                listener.TrackingDenied();
                break;
            case "undetermined":
                listener.TrackingNotDetermined();
                break;
            default:
                listener.TrackingRestricted();
                break;
        }
        Assert.True(GACore.Instance.initialized);
        Assert.Equal(1, calls);
        Assert.True(ProductAnalyticsService.IsInitialized);
        // Joining with an empty separator lets "" stand for no lines at all, and an unexpected
        // extra line breaks the comparison.
        Assert.Equal(error, string.Join("", _log.Lines(Tugtown.Engine.LogLevel.Error)));
        Assert.Equal(other, string.Join("", _log.Lines(Tugtown.Engine.LogLevel.Warning).Concat(_log.Lines(Tugtown.Engine.LogLevel.Info))));
        // Once initialised there is nothing to wait for, so a new callback runs within the Init
        // call and takes the count from 1 to 2.
        GACore.Init(() => calls++);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void The_placeholder_module_only_reports_ready()
    {
        var fire = Module<FireBaseMan>();
        var ready = 0;
        fire.InitializeSuperEarly(false, _ => ready++);
        Assert.Equal(1, ready);
        // The callback has run although IsReady is false, so for this module the report and the
        // property must not be taken for the same thing.
        Assert.False(fire.IsReady);
        fire.ForceDisableLogs();
        Assert.False(fire.enableModuleLogs);
    }
}
