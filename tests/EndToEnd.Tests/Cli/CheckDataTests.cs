/*
 * Checks what check-data says about a folder of assets, and that the game repeats the same finding
 * when it starts on that folder. The tests that need faulty data take a private copy with
 * CopyAssets, change one value in it with Edit, and run the program on the copy. Exit codes
 * separate the outcomes: 0 for data that can be finished, even with a warning, 1 for a world that
 * cannot, 2 for a wrong argument and 3 for data the game refuses.
 */
using System.Text.Json.Nodes;

namespace Tugtown.Tests.EndToEnd.Cli;

/// <summary>
/// <c>tugtown check-data</c>: every warning about a copy of the assets, one line each, exit 1 when a world
/// cannot be finished; and the game itself, given the same copy, starts with the same line on the console.
/// </summary>
public class CheckDataTests
{
    private static readonly TimeSpan _limit = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Puts the exit code and both streams into the failure message, since a failed Assert.True
    /// shows nothing of them by itself.
    /// </summary>
    private static string Said(int exit, string output, string err) => $"exit {exit}; stdout:\n{output}\nstderr:\n{err}";

    [Fact]
    public void The_shipped_data_gives_no_warning_and_exit_0()
    {
        var (exit, output, err) = AppProcess.Run(_limit, "check-data");
        Assert.True((exit, output, err) == (0, "", ""), Said(exit, output, err));

        // Naming the shipped folder must give the same silent result as leaving the argument out.
        var shipped = Path.Combine(AppContext.BaseDirectory, "assets");
        (exit, output, err) = AppProcess.Run(_limit, "check-data", shipped);
        Assert.True((exit, output, err) == (0, "", ""), Said(exit, output, err));
    }

    [Fact]
    public void A_world_that_cannot_be_finished_is_named_with_what_stops_it_and_gives_exit_1()
    {
        using var dir = new TempDir();
        var assets = CopyAssets(dir);
        // Index 1 is world 2. Its workouts give at most 160 strength, so a bar of 5000 can never
        // fill, which yields two lines: one for the place in the data, one for the world it stops.
        Edit(assets, "PlayerStats", root => root["playerStatsDataList"]![1]!["playerStats"]!["unlockedValue"] = 5000);

        var (exit, output, err) = AppProcess.Run(_limit, "check-data", assets);

        Assert.True(exit == 1 && err.Length == 0, Said(exit, output, err));
        Assert.Equal(
            [
                "assets/data/PlayerStats.json: $.playerStatsDataList[1].playerStats.unlockedValue: the workouts of world 2 give at most 160 strength; its bar needs 5000 (ObjectiveCollection's target for the world is 160)",
                "Level2: world 2 cannot be finished: its gym cannot fill the strength bar (at most 160 of 5000)",
            ],
            output.TrimEnd('\n').Split('\n'));
    }

    [Fact]
    public void Data_that_plays_oddly_but_can_be_finished_is_named_with_exit_0_and_the_game_starts_with_the_same_line()
    {
        using var dir = new TempDir();
        var assets = CopyAssets(dir);
        Edit(assets, "PlayerStats", root => root["playerStatsDataList"]![0]!["playerStats"]!["maxRopes"] = 0);
        const string Line = "assets/data/PlayerStats.json: $.playerStatsDataList[0].playerStats.maxRopes: 0: no rope can be thrown in world 1; every person the player touches makes the player blink";

        var (exit, output, err) = AppProcess.Run(_limit, "check-data", assets);
        Assert.True((exit, output, err) == (0, Line + "\n", ""), Said(exit, output, err));

        // The game finds the copy through this variable. Its warning goes to stderr behind a
        // prefix, whereas check-data writes the bare line to stdout.
        var env = new Dictionary<string, string> { ["TUGTOWN_ASSETS"] = assets };
        (exit, output, err) = AppProcess.Run(_limit, env, "--headless", "--autoplay", "--seconds", "10", "--data-dir", dir.File("save"));
        Assert.True((exit, output, err) == (0, "", "tugtown: warning: " + Line + "\n"), Said(exit, output, err));
    }

    [Theory]
    [InlineData("a bad file", "tugtown: bad data: assets/data/PlayerStats.json: $.playerStatsDataList[0].playerStats.maxRopes: -1 is outside 0 to 100", 3)]
    [InlineData("two folders", "tugtown: check-data: give at most one argument", 2)]
    [InlineData("no folder", "tugtown: check-data: ", 2)]
    public void A_file_the_game_refuses_or_a_wrong_argument_ends_as_the_game_would(string what, string says, int expected)
    {
        using var dir = new TempDir();
        var assets = CopyAssets(dir);
        // The bad value is there for all three rows, yet "two folders" expects exit 2 and not 3,
        // so the argument count is judged ahead of the data.
        Edit(assets, "PlayerStats", root => root["playerStatsDataList"]![0]!["playerStats"]!["maxRopes"] = -1);
        string[] args = what switch
        {
            "a bad file" => ["check-data", assets],
            "two folders" => ["check-data", assets, assets],
            _ => ["check-data", dir.File("nothing-here")],
        };

        var (exit, output, err) = AppProcess.Run(_limit, args);

        Assert.True(exit == expected && output.Length == 0, Said(exit, output, err));
        var line = Assert.Single(err.TrimEnd('\n').Split('\n'));
        Assert.StartsWith(says, line, StringComparison.Ordinal);
    }

    private static string CopyAssets(TempDir dir)
    {
        var from = Path.Combine(AppContext.BaseDirectory, "assets");
        var to = dir.File("assets");
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            // File.Copy does not create folders, so the target's folder must exist first; creating
            // one that is already there does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return to;
    }

    /// <summary>
    /// Rewrites one data file in place, so it must be given the copy from CopyAssets and not the
    /// shipped folder, which other tests read.
    /// </summary>
    private static void Edit(string assets, string asset, Action<JsonNode> change)
    {
        var path = Path.Combine(assets, "data", asset + ".json");
        var root = JsonNode.Parse(File.ReadAllText(path))!;
        change(root);
        File.WriteAllText(path, root.ToJsonString());
    }
}
