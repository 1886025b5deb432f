using System.Globalization;

namespace Tugtown.Tests.EndToEnd.Replay;

/// <summary>
/// The same build, seed and command line give the same run: two headless runs of fifteen game minutes each, side by
/// side in two processes (whose hash seeds differ), write the same journal and the same game figures. A run the bot
/// plays touches nearly everything (the physics with its contacts, the people, the rope, the loot, the gym, the
/// services), so a source of difference anywhere parts the two.
/// </summary>
public class RepeatedRunTests
{
    private const string Seconds = "900";

    [Fact]
    public void Two_runs_of_one_seed_write_the_same_journal_and_figures_for_every_seed()
    {
        int[] seeds = [1, 2, 3];
        using var dir = new TempDir();
        var runs = new List<(int Seed, string Folder, RunningChild Game)>();
        foreach (var seed in seeds)
        {
            foreach (var copy in new[] { "a", "b" })
            {
                var folder = dir.File($"{seed}{copy}");
                runs.Add((seed, folder, AppProcess.StartChild(null, "--headless", "--autoplay", "--seed", seed.ToString(CultureInfo.InvariantCulture),
                    "--seconds", Seconds, "--data-dir", folder, "--report", folder + ".json")));
            }
        }
        try
        {
            foreach (var run in runs)
            {
                run.Game.WaitForExit(TimeSpan.FromMinutes(10)).Expect(0, $"seed {run.Seed}");
            }
        }
        finally
        {
            foreach (var run in runs)
            {
                run.Game.Dispose();
            }
        }
        foreach (var seed in seeds)
        {
            var (a, b) = (dir.File($"{seed}a"), dir.File($"{seed}b"));
            SameRun.Check($"seed {seed}", (a + ".json", Path.Combine(a, "events.jsonl")), (b + ".json", Path.Combine(b, "events.jsonl")));
            // the runs played: people were delivered and a world was won
            using var report = System.Text.Json.JsonDocument.Parse(File.ReadAllText(a + ".json"));
            Assert.True(report.RootElement.GetProperty("deliveries").GetInt32() > 10 && report.RootElement.GetProperty("world").GetInt32() > 1, report.RootElement.ToString());
        }
    }
}
