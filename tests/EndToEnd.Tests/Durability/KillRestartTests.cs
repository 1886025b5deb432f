using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Tugtown.Engine;
using VARN;
using Xunit.Abstractions;

namespace Tugtown.Tests.EndToEnd.Durability;

/// <summary>
/// The game killed outright at random moments of an autoplay run and started again each time: the save
/// opens and keeps every write that had returned, the restarted game shows what the save holds (world,
/// level number, cash, strength and the gym stations' progress), and the world never goes back.
/// </summary>
public partial class KillRestartTests(ITestOutputHelper output)
{
    private const int Kills = 10;
    private const int SigKill = 9;
    private const int SigStop = 19;
    private const string WorldKey = "Game_Level_Pref";
    private const string ProgressKey = "Game_Level_Con";
    private const string CashKey = "BALANCE_CurrencyType_CASH";
    private const string StrengthKey = "current_stregth";
    private const string GymTitle = "GYM";
    private const string UpgradeTitle = "YOU GOT STRONGER!";

    [Fact]
    public async Task Killed_at_random_moments_the_save_keeps_every_returned_write_and_the_restarted_game_shows_it()
    {
        using var dir = new TempDir();
        var store = dir.File("prefs.db");
        var random = new Random(20261222);
        var worlds = WorldFigures.Read();
        var world = 0;
        var progress = 0;
        for (var k = 0; k < Kills; k++)
        {
            var logFile = dir.File("log.txt");
            var logStart = File.Exists(logFile) ? new FileInfo(logFile).Length : 0;
            using var p = AppProcess.StartChild(null, "--headless", "--autoplay", "--seed", "7", "--seconds", "36000", "--data-dir", dir.Path);
            var wait = TimeSpan.FromMilliseconds(random.Next(300, 6000));
            if (p.TryWaitForExit(wait))
            {
                Assert.Fail($"kill {k}: the run ended by itself: {p.Describe()}");
            }

            // frozen first, so that what a reader sees now is exactly what had been committed at the kill
            Assert.True(p.Signal(SigStop), $"kill {k}: SIGSTOP could not be sent: {p.Describe()}");
            Assert.True(p.WaitUntilStopped(TimeSpan.FromSeconds(10)), $"kill {k}: the game did not stop: {p.Describe()}");
            var committed = File.Exists(store) ? ReadOnDisk(store) : new Dictionary<string, string>();
            Assert.True(p.Signal(SigKill), $"kill {k}: SIGKILL could not be sent: {p.Describe()}");
            Assert.True(p.TryWaitForExit(TimeSpan.FromSeconds(30)), $"kill {k}: the process did not die: {p.Describe()}");
            var at = $"kill {k} after {wait.TotalMilliseconds} ms";

            using (var reopened = PreferenceStore.Open(store))
            {
                Assert.True(reopened.MovedAsidePath is null, $"{at}: the store did not open");
                var after = reopened.All().ToDictionary(e => e.Key, e => Describe(e.Value));
                Assert.Equal(committed, after);
            }
            Assert.Empty(Directory.GetFiles(dir.Path, "prefs.db.broken-*"));

            var storedWorld = Int(committed, WorldKey);
            var storedProgress = Int(committed, ProgressKey);
            Assert.True(storedWorld >= world && storedProgress >= progress,
                $"{at}: world {world} → {storedWorld}, progress {progress} → {storedProgress}");
            // the run that was killed had opened the world that the save held when it started
            if (LoadedWorld(LogSince(logFile, logStart)) is { } loaded)
            {
                Assert.Equal(Math.Max(world, 1), loaded);
            }
            StrengthAccountsForTheStations(at, committed, worlds);

            output.WriteLine($"{at}: {ShowsWhatTheSaveHolds(at, dir, committed, worlds)}");

            // the restart played on a little; the next run starts from what it left
            var restarted = ReadCommitted(store);
            Assert.True(Int(restarted, WorldKey) >= storedWorld && Int(restarted, ProgressKey) >= storedProgress,
                $"{at}: the restarted game moved the world back");
            world = Int(restarted, WorldKey);
            progress = Int(restarted, ProgressKey);
        }
    }

    // The game started again on the save: autoplay answers the start screen and goes to the gym, and the run
    // stops as soon as the gym panel shows the strength bar and the stations' bars (or the upgrade panel shows,
    // when the stored strength already fills the bar). What the bars show, read from the running game, must be
    // what the save held, and so must the world, the level number and the cash counter.
    private static string ShowsWhatTheSaveHolds(string at, TempDir dir, Dictionary<string, string> stored, WorldFigures worlds)
    {
        var world = Math.Clamp(Math.Max(Int(stored, WorldKey), 1), 1, 5);
        var strength = Int(stored, StrengthKey);
        var full = strength > 0 && strength >= worlds.UnlockValue(world);
        var report = dir.File("restart.json");
        AppProcess.Run("--headless", "--autoplay", "--seed", "7", "--until-text", full ? UpgradeTitle : GymTitle, "--seconds", "900",
            "--report", report, "--data-dir", dir.Path).Expect(0, $"{at}: the restarted game did not get to the {(full ? "upgrade" : "gym")} panel");
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var r = doc.RootElement;
        var shown = $"{at}: the restarted game shows {r}\nthe save held {string.Join(", ", stored.Select(e => e.Key + "=" + e.Value))}";

        Assert.True(world == r.GetProperty("world").GetInt32(), shown);
        Assert.True(Math.Max(Int(stored, ProgressKey), 1) == r.GetProperty("progress").GetInt32(), shown);
        Assert.True(strength == r.GetProperty("strength").GetInt32(), shown);
        Assert.True(strength == r.GetProperty("strengthShown").GetInt32(), $"the strength bar: {shown}");
        Assert.True(r.GetProperty("purchases").GetInt32() == 0, shown);
        if (!full)
        {
            foreach (var (_, key, name) in LevelCanvas.Stations)
            {
                Assert.True(Int(stored, key) == r.GetProperty("gym" + name).GetInt32(), $"{name}: {shown}");
            }
        }
        // on the way to the gym a run with no cash earns some first, and one may walk over loot
        var cash = Int(stored, CashKey);
        var cashShown = r.GetProperty("cashShown").GetInt32();
        var earned = r.GetProperty("deliveries").GetInt32() + r.GetProperty("lootPicked").GetInt32() > 0;
        Assert.True(earned ? cashShown >= cash : cashShown == cash, shown);
        return $"world {world}, strength {strength}, stations {string.Join("/", LevelCanvas.Stations.Select(s => Int(stored, s.Key)))}, cash {cash}"
            + $" → shown at the {(full ? "upgrade" : "gym")} panel after {r.GetProperty("gameSeconds").GetDouble()} s with cash {cashShown}{(earned ? " (earned on the way)" : "")}";
    }

    // Every workout credits its strength to the bar and its progress to its station, up to the station's
    // total, so the strength is the stations' progress added up; only a world whose stations have just been
    // cleared for the next one holds a full bar with empty stations.
    private static void StrengthAccountsForTheStations(string at, Dictionary<string, string> stored, WorldFigures worlds)
    {
        var world = Math.Clamp(Math.Max(Int(stored, WorldKey), 1), 1, 5);
        var strength = Int(stored, StrengthKey);
        var totals = worlds.StationTotals(world);
        var progress = LevelCanvas.Stations.Select(s => Int(stored, s.Key)).ToArray();
        var counted = progress.Select((v, i) => Math.Min(v, totals[i])).Sum();
        var cleared = progress.All(v => v == 0) && strength >= worlds.UnlockValue(world);
        Assert.True(strength == counted || cleared,
            $"{at}: world {world} holds strength {strength} for stations at {string.Join(", ", progress)} of {string.Join(", ", totals)}");
    }

    // What the files hold at this moment, read from a copy of the database and its log without the shared index:
    // a commit whose log frames were written but whose index entry was not yet (the writer stopped between the
    // two) is read as the reopened store will read it, and the live files are left as the game left them.
    private static Dictionary<string, string> ReadOnDisk(string file)
    {
        using var copy = new TempDir();
        var target = copy.File(Path.GetFileName(file));
        foreach (var suffix in new[] { "", "-wal" })
        {
            if (File.Exists(file + suffix))
            {
                File.Copy(file + suffix, target + suffix);
            }
        }
        // opened for writing, so that SQLite may rebuild the index from the log as the reopened store will
        return ReadCommitted(target, readOnly: false);
    }

    private static Dictionary<string, string> ReadCommitted(string file, bool readOnly = true)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        using var c = new SqliteConnection($"Data Source={file};{(readOnly ? "Mode=ReadOnly;" : "")}Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' AND name = 'prefs';";
        if (cmd.ExecuteScalar() is null)
        {
            return result;
        }
        cmd.CommandText = "SELECT key, kind, ival, fval, sval FROM prefs;";
        using var rd = cmd.ExecuteReader();
        while (rd.Read())
        {
            var kind = (PrefKind)rd.GetInt32(1);
            result[rd.GetString(0)] = Describe(new PrefValue(kind,
                rd.IsDBNull(2) ? 0 : rd.GetInt32(2),
                rd.IsDBNull(3) ? 0 : (float)rd.GetDouble(3),
                rd.IsDBNull(4) ? null : rd.GetString(4)));
        }
        return result;
    }

    private static string Describe(PrefValue v) => v.Kind.ToString().ToLowerInvariant() + " " + v;

    private static int Int(Dictionary<string, string> values, string key) =>
        values.TryGetValue(key, out var v) && v.StartsWith("int ", StringComparison.Ordinal) ? int.Parse(v[4..], System.Globalization.CultureInfo.InvariantCulture) : 0;

    // the world manager logs the world it read from the save as "N Cur LEv" (to log.txt; the console stays quiet)
    private static int? LoadedWorld(string log) =>
        LoadedLine().Match(log) is { Success: true } m ? int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) : null;

    // what one run appended to log.txt
    private static string LogSince(string logFile, long start)
    {
        if (!File.Exists(logFile))
        {
            return "";
        }
        using var f = new FileStream(logFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        f.Position = Math.Min(start, f.Length);
        using var reader = new StreamReader(f);
        return reader.ReadToEnd();
    }

    [GeneratedRegex(@"(-?\d+) Cur LEv")]
    private static partial Regex LoadedLine();

    /// <summary>The unlock value and the stations' totals of each world, from the data files the app ships.</summary>
    private sealed class WorldFigures
    {
        private readonly Dictionary<int, int> _unlock = new();
        private readonly Dictionary<int, int[]> _totals = new();

        public static WorldFigures Read()
        {
            var data = Path.Combine(AppContext.BaseDirectory, "assets", "data");
            var figures = new WorldFigures();
            using (var stats = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "PlayerStats.json"))))
            {
                foreach (var w in stats.RootElement.GetProperty("playerStatsDataList").EnumerateArray())
                {
                    figures._unlock[w.GetProperty("levelNumber").GetInt32()] = w.GetProperty("playerStats").GetProperty("unlockedValue").GetInt32();
                }
            }
            using (var objectives = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "ObjectiveCollection.json"))))
            {
                foreach (var w in objectives.RootElement.GetProperty("objectiveLevelList").EnumerateArray())
                {
                    figures._totals[w.GetProperty("levelNumber").GetInt32()] =
                        [.. w.GetProperty("objectiveList").EnumerateArray().Select(o => o.GetProperty("divideTotal").GetInt32())];
                }
            }
            return figures;
        }

        public int UnlockValue(int world) => _unlock[world];

        // in the gym panel's order: the panel gives its stations the world's objectives one by one
        public int[] StationTotals(int world) => _totals[world];
    }
}
