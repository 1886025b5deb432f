/*
 * Checks what the static level reports of AnalyticsAssitantGM send to the publisher suite and
 * write to the log, and what the suite component does on its own first frame. The constructor
 * starts a fresh world and captures the log in a list. The reports reach the suite only when a
 * live CorvelAnalyticsGM exists; without one just the log line remains.
 */
using Tugtown.Engine;
using Tugtown.Services;
using VARN;

namespace Tugtown.Tests.Game.Analytics;

public class LevelProgressionReportTests
{
    private readonly List<LogEntry> _log;

    public LevelProgressionReportTests()
    {
        World.Begin();
        Log.ToConsole = false;
        _log = Log.StartCapture();
    }

    [Theory]
    [InlineData("start", "LevelStart", "LEvel StartTED 12")]
    [InlineData("completed", "LevelComplete", "LEvel COMPLETED 12")]
    [InlineData("failed", "LevelFail", "LEvel FAILED 12")]
    public void Each_report_reaches_the_publisher_suite_as_attempt_0_with_nothing_else_then_logs(string report, string call, string line)
    {
        // The report methods are static and take no component, so the suite component has to be
        // live before the call.
        Made.Live<CorvelAnalyticsGM>();
        Action<int> send = report switch
        {
            "start" => AnalyticsAssitantGM.ReportLevelStart,
            "completed" => AnalyticsAssitantGM.ReportLevelCompleted,
            _ => AnalyticsAssitantGM.ReportMatchFailed,
        };

        send(12);

        var e = Assert.Single(EventJournal.Of(CorvelAnalytics.Name, call));
        Assert.Equal(12, e.Data["level"]);
        Assert.Equal(0, e.Data["attempt"]);
        // Besides level and attempt, an entry may hold other keys, but their values must be null,
        // so an optional field that gets filled by accident fails here by name.
        foreach (var (key, value) in e.Data)
        {
            Assert.True(key is "level" or "attempt" || value is null, $"{key} must be absent, was {value}");
        }
        // The message is compared exactly, including its odd capitals.
        Assert.Contains(_log, l => l.Message == line);
    }

    [Fact]
    public void Without_the_suite_component_a_report_is_only_logged()
    {
        AnalyticsAssitantGM.ReportLevelStart(3);

        Assert.Empty(EventJournal.Of(CorvelAnalytics.Name));
        Assert.Contains(_log, l => l.Message == "LEvel StartTED 3");
    }

    [Fact]
    public void On_its_first_frame_the_suite_component_hides_the_overlay_then_reports_the_game_start()
    {
        Made.Live<CorvelAnalyticsGM>();
        // Coming alive must not report anything yet; the work belongs to the first frame. Running
        // three frames below also shows that it is not repeated on later ones.
        Assert.Empty(EventJournal.Of(CorvelAnalytics.Name));

        Frames.Run(3);

        Assert.Equal(["DebuggerHide", "GameStart"], EventJournal.Of(CorvelAnalytics.Name).Select(e => e.Call));
        Assert.False(CorvelDebugger.IsVisible);
    }
}
