/*
 * Starts the game headless as a child process and checks what the scene name on the command line
 * does. A developer scene opens by name and saves its coins; a name in neither list ends with exit
 * code 2 and one line on stderr. Each case has its own temporary data directory, so a stored
 * balance comes only from runs of that case.
 */
using System.Text.Json;

namespace Tugtown.Tests.EndToEnd.Game;

public class CointestSceneTests
{
    [Fact]
    public void The_developer_scene_opens_by_name_and_its_balance_carries_from_one_process_to_the_next()
    {
        using var dir = new TempDir();
        var report = dir.File("r.json");
        // Both runs share one data directory, so the stored value must read 25 after the first and
        // 50 after the second.
        for (var run = 1; run <= 2; run++)
        {
            AppProcess.Run("--headless", "--scene", "cointest", "--frames", "10", "--data-dir", dir.Path, "--report", report).Expect(0);
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            Assert.Equal("cointest", doc.RootElement.GetProperty("scene").GetString());

            // each run's first frame credits 25 on top of what the previous run left
            var (_, value, _) = AppProcess.Run("prefs", "get", "BALANCE_Coins_Coin0", "--data-dir", dir.Path).Expect(0);
            Assert.Equal((25 * run).ToString(System.Globalization.CultureInfo.InvariantCulture), value.Trim());
        }
    }

    [Fact]
    public void An_unknown_scene_is_refused_with_the_builds_scenes_and_the_developer_scenes_apart()
    {
        using var dir = new TempDir();
        var (_, _, err) = AppProcess.Run("--headless", "--scene", "nowhere", "--frames", "1", "--data-dir", dir.Path).Expect(2);
        var line = Assert.Single(err.Trim().Split('\n'));
        // Cutting the line here lets the next two checks see the build's list alone; if the words
        // are missing, IndexOf gives -1 and the slice throws, which also fails the case.
        var build = line[..line.IndexOf("developer scenes", StringComparison.Ordinal)];
        Assert.Contains("the build has Splash, Loader, Level1, Level2, Level3, Level4, Level5;", build, StringComparison.Ordinal);
        Assert.DoesNotContain("cointest", build, StringComparison.Ordinal);
        Assert.Contains("developer scenes: cointest, inputtest, demo", line, StringComparison.Ordinal);
    }
}
