/*
 * Runs the game on autoplay through AppProcess with a goal and a time limit, then judges it by its
 * exit code and, in the headless tests, by the JSON report it leaves. Exit 0 means the goal came
 * first, exit 1 that the --seconds limit did, so the theories carry the expected code and branch
 * on it before checking gameSeconds. The windowed test needs a display and looks at the exit code
 * alone.
 */
using System.Text.Json;

namespace Tugtown.Tests.EndToEnd.Autoplay;

/// <summary>The run's goal: stop as soon as a world's level scene has opened, or report that it did not within the limit.</summary>
public class UntilWorldTests
{
    /// <summary>
    /// Only presence is checked for these: a key whose value is JSON null still counts, as gymSpeed
    /// does while the gym is closed.
    /// </summary>
    private static readonly string[] _reportKeys =
    [
        "frames", "gameSeconds", "wallSeconds", "scene", "world", "progress", "cash", "cashShown", "strength",
        "strengthShown", "gymAttraction", "gymSpeed", "gymCapacity", "liveObjects", "allocatedBytes",
        "frameMicrosP50", "frameMicrosP99", "people", "loot", "deliveries", "lootPicked", "purchases",
        "consentOpen", "firstFrameMillis", "playableMillis", "stuckSecondsMax",
    ];

    /// <summary>
    /// The second row asks for world 2 but allows 6 game seconds, enough to open Level1 and no
    /// more, so it ends there with exit 1.
    /// </summary>
    [Theory]
    [InlineData("1", "30", 0, "Level1")]
    [InlineData("2", "6", 1, "Level1")]
    public void Until_world_exits_0_on_the_frame_the_world_opens_and_1_when_the_limit_passes_first(string world, string seconds, int expectedExit, string scene)
    {
        using var dir = new TempDir();
        var report = dir.File("r.json");

        var (exit, _, err) = AppProcess.Run("--headless", "--autoplay", "--until-world", world, "--seconds", seconds, "--report", report, "--data-dir", dir.Path);

        Assert.True(exit == expectedExit, err);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var r = doc.RootElement;
        Assert.Equal(scene, r.GetProperty("scene").GetString());
        var gameSeconds = r.GetProperty("gameSeconds").GetDouble();
        if (expectedExit == 0)
        {
            // the splash, the consent answer and the loader take a few seconds; the run stops right there
            Assert.InRange(gameSeconds, 0.5, 10);
        }
        else
        {
            // The last argument is a number of decimals, so a limit of 6 must be reported as 6.0
            // after rounding to one place.
            Assert.Equal(double.Parse(seconds, System.Globalization.CultureInfo.InvariantCulture), gameSeconds, 1);
        }
        foreach (var key in _reportKeys)
        {
            Assert.True(r.TryGetProperty(key, out _), $"report lacks '{key}'");
        }
        Assert.Equal(1, r.GetProperty("world").GetInt32());
        Assert.Equal(1, r.GetProperty("progress").GetInt32());
        Assert.True(r.GetProperty("playableMillis").GetDouble() >= r.GetProperty("firstFrameMillis").GetDouble());
    }

    [Theory]
    [InlineData("TAP TO PLAY", 0)]
    [InlineData("NO SUCH LABEL", 1)]
    public void Until_text_exits_0_once_the_label_shows_and_1_when_the_limit_passes_first(string text, int expectedExit)
    {
        using var dir = new TempDir();
        var report = dir.File("r.json");

        var (exit, _, err) = AppProcess.Run("--headless", "--autoplay", "--until-text", text, "--seconds", "8", "--report", report, "--data-dir", dir.Path);

        Assert.True(exit == expectedExit, err);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var r = doc.RootElement;
        if (expectedExit == 0)
        {
            Assert.InRange(r.GetProperty("gameSeconds").GetDouble(), 0.5, 8);
            // the level's counter shows the fresh balance; the stations show nothing while the gym is closed
            Assert.Equal(0, r.GetProperty("cashShown").GetInt32());
            // GetProperty throws on a missing key, so this demands that gymSpeed be written, with
            // null as its value.
            Assert.Equal(JsonValueKind.Null, r.GetProperty("gymSpeed").ValueKind);
        }
        else
        {
            Assert.Equal(8, r.GetProperty("gameSeconds").GetDouble(), 1);
        }
    }

    [DisplayFact]
    public void Until_world_in_the_window_stops_at_the_world_too()
    {
        // Taken before the game starts and, being declared first, disposed last, so the turn is
        // held for the whole run.
        using var display = OneWindowAtATime.Take();
        using var dir = new TempDir();
        var (exit, _, err) = AppProcess.Run("--autoplay", "--until-world", "1", "--seconds", "30", "--data-dir", dir.Path);
        Assert.True(exit == 0, err);
    }
}
