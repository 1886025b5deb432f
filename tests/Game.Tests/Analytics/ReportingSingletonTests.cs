/*
 * Checks that the game's reporting components behave as singletons that outlive scene loads, and
 * that the loader hands them the build's token and link. The constructor begins a fresh world and
 * lists two scenes, one that makes the reporting objects and one that is empty. Tests load a scene
 * or call ReportingObjects.Make directly, step frames so the change takes effect, then read the
 * static instances and the event journal.
 */
using Tugtown.Engine;
using Tugtown.Services;
using VARN;

namespace Tugtown.Tests.Game.Analytics;

public class ReportingSingletonTests
{
    public ReportingSingletonTests()
    {
        World.Begin();
        // Second makes nothing, so an instance still alive after loading it can only have come
        // over from First.
        SceneManager.SetBuildList([new SceneEntry("First", _ => ReportingObjects.Make()), new SceneEntry("Second", _ => { })]);
    }

    public static TheoryData<string> Kinds => new() { "GAnalyticsGM", "CorvelAnalyticsGM", "FacebookAnalyticsManager", "AdjustSDKManager", "FacebookManager" };

    private static Component? Instance(string kind) => kind switch
    {
        "GAnalyticsGM" => GAnalyticsGM.Instance,
        "CorvelAnalyticsGM" => CorvelAnalyticsGM.Instance,
        "FacebookAnalyticsManager" => FacebookAnalyticsManager.Instance,
        "AdjustSDKManager" => AdjustSDKManager.Instance,
        "FacebookManager" => FacebookManager.Instance,
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_first_copy_outlives_scene_loads_and_a_later_copy_removes_its_own_object(string kind)
    {
        SceneManager.LoadScene("First");
        Frames.Step();
        var first = Instance(kind);
        Assert.NotNull(first);

        SceneManager.LoadScene("Second");
        Frames.Step();
        Assert.Same(first, Instance(kind));
        Assert.True(first.IsAlive, "the scene load must not take it");

        // Makes the duplicates by hand; the frame after it lets their objects be removed before
        // the survivors are counted.
        ReportingObjects.Make();
        Frames.Step();
        Assert.Same(first, Instance(kind));
        Assert.Single(World.Current.FindAll<Component>(includeInactive: true), c => c.GetType().Name == kind && c.IsAlive);
    }

    [Fact]
    public void A_later_copy_made_in_a_scene_reports_no_second_game_start_and_forwards_no_pause()
    {
        SceneManager.LoadScene("First");
        Frames.Step();
        Frames.Step();
        Assert.Single(EventJournal.Of(CorvelAnalytics.Name, "GameStart"));
        // Taken as a baseline because starting up may already have written entries; the pause must
        // then add exactly one, where a forwarding duplicate would make it two.
        var pauses = EventJournal.Of(AttributionService.Name).Count;

        ReportingObjects.Make();
        Application.NotifyPause(true);
        Frames.Step();
        Frames.Step();

        Assert.Single(EventJournal.Of(CorvelAnalytics.Name, "GameStart"));
        Assert.Equal(pauses + 1, EventJournal.Of(AttributionService.Name).Count);
        Assert.Single(World.Current.FindAll<CorvelAnalyticsGM>(includeInactive: true), c => c.IsAlive);
    }

    [Fact]
    public void The_loader_passes_the_builds_attribution_token_and_share_link()
    {
        SceneManager.LoadScene("First");
        Frames.Step();

        var settings = BuildSettings.Current;
        Assert.Equal(settings.AttributionAppToken.Android, AdjustSDKManager.Instance!.appToken);
        Assert.Equal(settings.ShareLink, FacebookManager.Instance!.appURL);
        Assert.False(AttributionService.IsStarted, "the tracker waits to be started by hand");
    }
}
