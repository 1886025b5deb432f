using System.Security.Cryptography;
using Tugtown.Engine;

namespace Tugtown.Tests.EndToEnd.Replay;

/// <summary>
/// A run recorded with <c>--record-input</c> and played back with <c>--replay</c> is the same run: on a save holding
/// what the recorded one found, with its seed and its frames, the replay writes the same journal and ends with the
/// same game figures. A replay never touches a save of its own choosing, and a file that is not a recording is refused.
/// </summary>
public class ReplayTests
{
    [Fact]
    public void A_recorded_run_on_a_players_save_replayed_in_a_folder_of_its_own_is_the_same_run()
    {
        using var dir = new TempDir();
        var save = dir.File("save");
        using (var store = PreferenceStore.Open(Path.Combine(save, "prefs.db")))
        {
            foreach (var key in new[] { "VELTO_GDPR_CHOICE_CONFIRMED", "VELTO_GDPR_ANALYTICS", "VELTO_GDPR_ADS", "tut_show" })
            {
                store.SetInt(key, 1);
            }
            store.SetInt("Game_Level_Pref", 2);
            store.SetInt("BALANCE_CurrencyType_CASH", 450);
            store.SetFloat("tugtown_music_volume", 0.4f);
        }
        var recording = dir.File("run.rec");
        AppProcess.Run("--headless", "--autoplay", "--seed", "2", "--seconds", "240", "--data-dir", save, "--report", dir.File("recorded.json"),
            "--record-input", recording).Expect(0);
        var played = Fingerprint(save);

        // in a folder of its own, which goes with it
        var replay = dir.File("replay");
        AppProcess.Run("--headless", "--replay", recording, "--data-dir", replay, "--report", dir.File("replayed.json")).Expect(0);
        SameRun.Check("the replay", (dir.File("recorded.json"), Path.Combine(save, "events.jsonl")), (dir.File("replayed.json"), Path.Combine(replay, "events.jsonl")));
        Assert.Equal(played, Fingerprint(save));
        using (var after = PreferenceStore.OpenReadOnly(Path.Combine(replay, "prefs.db")))
        using (var recorded = PreferenceStore.OpenReadOnly(Path.Combine(save, "prefs.db")))
        {
            Assert.Equal(recorded.All(), after.All());
        }

        // without a folder: a temporary one, gone at the end
        var before = Directory.GetDirectories(Path.GetTempPath(), "tugtown-replay-*").Length;
        AppProcess.Run("--headless", "--replay", recording, "--report", dir.File("again.json")).Expect(0);
        Assert.Equal(SameRun.Game(dir.File("recorded.json")), SameRun.Game(dir.File("again.json")));
        Assert.True(Directory.GetDirectories(Path.GetTempPath(), "tugtown-replay-*").Length <= before, "the replay's own folder was left behind");
    }

    [Tugtown.Tests.EndToEnd.Autoplay.DisplayFact]
    public void A_headless_recording_replayed_in_the_window_is_the_same_run()
    {
        using var dir = new TempDir();
        var recording = dir.File("run.rec");
        // the bot answers the consent dialog and taps the start screen: taps that must land in the window's replay too
        AppProcess.Run("--headless", "--autoplay", "--seed", "2", "--seconds", "3", "--data-dir", dir.File("a"), "--report", dir.File("a.json"),
            "--record-input", recording).Expect(0);
        Assert.Contains(File.ReadLines(recording), l => l.Contains("\"mouse\":[0]", StringComparison.Ordinal));
        using (OneWindowAtATime.Take())
        {
            AppProcess.Run("--replay", recording, "--data-dir", dir.File("b"), "--report", dir.File("b.json")).Expect(0);
        }
        SameRun.Check("the replay in the window", (dir.File("a.json"), Path.Combine(dir.File("a"), "events.jsonl")), (dir.File("b.json"), Path.Combine(dir.File("b"), "events.jsonl")));
    }

    public static TheoryData<string, int, string> Refusals => new()
    {
        { "an option the recording holds", 2, "--replay and --seed: a replay plays the recorded run's own seed" },
        { "a folder that holds a save", 2, "already holds a save" },
        { "not a recording", 3, "line 1: not the header of an input recording" },
        { "a frame line no recorder writes", 3, "line 3: 'Hyper' is not a key" },
        { "no such file", 3, "file not found" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_replay_that_cannot_be_played_is_refused_with_one_line_and_nothing_is_written(string name, int exit, string says)
    {
        using var dir = new TempDir();
        var recording = dir.File("run.rec");
        var header = """{"recording":1,"build":"1.0.0","seed":3,"headless":true,"screen":[540,960],"autoplay":false,"save":[]}""";
        File.WriteAllText(recording, name switch
        {
            "not a recording" => "a shopping list\n",
            "a frame line no recorder writes" => header + "\n{\"f\":1,\"dt\":0.02}\n{\"f\":2,\"keys\":[\"Hyper\"]}\n",
            _ => header + "\n{\"f\":1,\"dt\":0.02}\n{\"end\":30}\n",
        });
        var folder = dir.File("data");
        if (name == "a folder that holds a save")
        {
            using var store = PreferenceStore.Open(Path.Combine(folder, "prefs.db"));
            store.SetInt("BALANCE_CurrencyType_CASH", 685);
        }
        var before = Fingerprint(dir.Path);
        string[] args = name switch
        {
            "an option the recording holds" => ["--headless", "--replay", recording, "--seed", "4", "--data-dir", folder],
            "no such file" => ["--headless", "--replay", dir.File("missing.rec"), "--data-dir", folder],
            _ => ["--headless", "--replay", recording, "--data-dir", folder],
        };

        var run = AppProcess.Run(args).Expect(exit, name);
        var line = Assert.Single(run.Err.Trim().Split('\n'));
        Assert.StartsWith("tugtown: ", line, StringComparison.Ordinal);
        Assert.Contains(says, line, StringComparison.Ordinal);
        Assert.Equal(before, Fingerprint(dir.Path));
    }

    [Fact]
    public void A_recording_of_a_run_without_a_seed_names_the_seed_it_drew_and_replays_the_same_choices()
    {
        using var dir = new TempDir();
        var recording = dir.File("run.rec");
        AppProcess.Run("--headless", "--autoplay", "--seconds", "120", "--data-dir", dir.File("a"), "--report", dir.File("a.json"), "--record-input", recording).Expect(0);
        var header = File.ReadLines(recording).First();
        Assert.Matches("\"seed\":-?[0-9]+", header);
        Assert.Contains(LogLines.Read(Path.Combine(dir.File("a"), "log.txt")), l => l.StartsWith("Seed ", StringComparison.Ordinal) && l.Contains("(drawn;", StringComparison.Ordinal));
        AppProcess.Run("--headless", "--replay", recording, "--data-dir", dir.File("b"), "--report", dir.File("b.json")).Expect(0);
        SameRun.Check("the replay", (dir.File("a.json"), Path.Combine(dir.File("a"), "events.jsonl")), (dir.File("b.json"), Path.Combine(dir.File("b"), "events.jsonl")));
    }

    // every file under a folder with the hash of its bytes
    private static string Fingerprint(string root) => string.Join("\n", Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
        .Select(f => Path.GetRelativePath(root, f) + " " + Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f)))));
}
