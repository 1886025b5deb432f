using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Tugtown.Engine;
using Xunit.Abstractions;

namespace Tugtown.Tests.EndToEnd.Durability;

/// <summary>
/// The game killed inside the events that change several keys at once: a purchase in the gym (strength,
/// the station's progress, the price), the new-world panel (the stations cleared) and the world change (the
/// world, the level number, the strength cleared). The store is slowed by its test setting so that every
/// commit stays open for a while, the test waits until the game announces a commit of the event it aims at,
/// and kills it at a random moment inside. After every kill the save holds exactly the state before the
/// event or the state after it, and the game started again on it goes on.
/// </summary>
public partial class KillBetweenWritesTests(ITestOutputHelper output)
{
    private const int Chains = 2;
    private const int KillsPerChain = 10;
    private const int DelayMs = 40;
    private const int SigKill = 9;
    private const int SigStop = 19;
    private const int SigCont = 18;
    private const string WorldKey = "Game_Level_Pref";
    private const string ProgressKey = "Game_Level_Con";
    private const string StrengthKey = "current_stregth";
    private const string CashKey = "BALANCE_CurrencyType_CASH";
    private static readonly string[] _stations = ["gym_attraction_value", "gym_speed_value", "gym_capacity_value"];

    // the player's stats that belong to an event: the workout counted with its purchase, the world's best time
    // with its finish, the world's clock cleared with the change
    private const string WorkoutsKey = "tugtown_stats_workouts";
    private const string WorldClockKey = "tugtown_stats_world_seconds";
    private static readonly TimeSpan _limit = TimeSpan.FromSeconds(90);

    private enum Kind
    {
        Purchase,
        StationsCleared,
        WorldChange,
    }

    [Fact]
    public async Task Killed_inside_purchases_and_the_world_change_the_save_holds_the_state_before_or_after_and_the_game_goes_on()
    {
        var worlds = Worlds.Read();
        var chains = await Task.WhenAll(Enumerable.Range(0, Chains).Select(c => Task.Run(() => Chain(c, worlds))));
        var all = chains.SelectMany(c => c).ToList();
        foreach (var line in all)
        {
            output.WriteLine(line.ToString());
        }
        Assert.Equal(Chains * KillsPerChain, all.Count);
        // every kind of event was hit, and kills landed both before and after a commit
        foreach (var kind in Enum.GetValues<Kind>())
        {
            Assert.Contains(all, k => k.Kind == kind);
        }
        Assert.Contains(all, k => k.Outcome == "before");
        Assert.Contains(all, k => k.Outcome == "after");
        // a kill is aimed only if the save was read before the commit could land; a busy machine may miss a few
        Assert.True(all.Count(k => k.Outcome == "late") <= 3, "too many kills came too late to be aimed");
    }

    private List<KillRecord> Chain(int chain, Worlds worlds)
    {
        using var dir = new TempDir();
        var file = dir.File("prefs.db");
        var random = new Random(1800 + chain);
        var records = new List<KillRecord>();
        var env = new Dictionary<string, string?> { ["TUGTOWN_TEST_STORE_WRITE_DELAY_MS"] = DelayMs.ToString(CultureInfo.InvariantCulture) };
        // the first run answers the consent dialog; then each world starts one workout away from its end
        AppProcess.Run(_limit, "--headless", "--autoplay", "--seed", "7", "--frames", "300", "--data-dir", dir.Path).Expect(0);
        OneWorkoutLeft(file, worlds, 1 + chain);
        for (var k = 0; k < KillsPerChain; k++)
        {
            // the kills go round the three events; one that the save has already passed (a new world just
            // opened, or a world change that the last kill stopped) is reached again from the world's last workout
            var target = (Kind)((k + chain) % 3);
            var state = Committed(file);
            var world = World(state);
            if (!Reachable(state, worlds.Unlock(world)).Contains(target))
            {
                OneWorkoutLeft(file, worlds, world);
            }
            records.Add(KillInside(chain, k, dir, target, random, worlds, env));
        }

        // the game started again on what the last kill left goes on to the next world
        var last = Committed(file);
        var next = World(last) + 1;
        var progress = Math.Max(Int(last, ProgressKey), 1);
        string[] goal = next <= 5 ? ["--until-world", next.ToString(CultureInfo.InvariantCulture)] : ["--until-text", "Lvl " + (progress + 2).ToString(CultureInfo.InvariantCulture)];
        AppProcess.Run(_limit, ["--headless", "--autoplay", "--seed", "7", .. goal, "--seconds", "600", "--data-dir", dir.Path])
            .Expect(0, $"chain {chain}: the game did not go on from world {next - 1}");
        Assert.Empty(Directory.GetFiles(dir.Path, "prefs.db.broken-*"));
        return records;
    }

    private static KillRecord KillInside(int chain, int k, TempDir dir, Kind target, Random random, Worlds worlds, Dictionary<string, string?> env)
    {
        var file = dir.File("prefs.db");
        var log = dir.File("log.txt");
        var from = File.Exists(log) ? new FileInfo(log).Length : 0;
        using var p = AppProcess.StartChild(env, "--headless", "--autoplay", "--seed", "7", "--seconds", "36000", "--data-dir", dir.Path);
        var at = $"chain {chain} kill {k} ({target})";
        {
            var deadline = DateTime.UtcNow + _limit;
            var pending = "";
            while (true)
            {
                Assert.True(DateTime.UtcNow < deadline, $"{at}: the game never began that commit: {p.Describe()}");
                Assert.False(p.HasExited, $"{at}: the game ended by itself: {p.Describe()}");
                string text;
                using (var f = new FileStream(log, FileMode.OpenOrCreate, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
                {
                    f.Seek(from, SeekOrigin.Begin);
                    using var reader = new StreamReader(f);
                    text = reader.ReadToEnd();
                    from = f.Position;
                }
                pending += text;
                var end = pending.LastIndexOf('\n');
                var lines = end < 0 ? [] : pending[..end].Split('\n');
                pending = end < 0 ? pending : pending[(end + 1)..];
                foreach (var line in lines)
                {
                    if (Commit(line) is not { } writes || Classify(writes) != target)
                    {
                        continue;
                    }
                    // frozen at once: what a reader sees now is the state before the commit
                    Assert.True(p.Signal(SigStop), $"{at}: SIGSTOP could not be sent: {p.Describe()}");
                    var before = Committed(file);
                    var after = Apply(before, writes);
                    var late = Same(before, after);
                    Assert.True(p.Signal(SigCont), $"{at}: SIGCONT could not be sent: {p.Describe()}");
                    var wait = random.Next(0, (writes.Count + 1) * DelayMs);
                    Thread.Sleep(wait);
                    Assert.True(p.Signal(SigKill), $"{at}: SIGKILL could not be sent: {p.Describe()}");
                    Assert.True(p.TryWaitForExit(TimeSpan.FromSeconds(30)), $"{at}: the process did not die: {p.Describe()}");

                    var kept = Committed(file);
                    Assert.True(Same(kept, before) || Same(kept, after),
                        $"{at}: after a kill {wait} ms into a commit of {line}\nthe save holds {Show(kept)}\nbefore it held {Show(before)}");
                    if (!late)
                    {
                        TheEventIsWhole(at, target, before, after, worlds);
                    }
                    return new KillRecord(chain, k, target, wait, late ? "late" : Same(kept, before) ? "before" : "after", line[(line.IndexOf(": ", StringComparison.Ordinal) + 2)..]);
                }
                Thread.Sleep(2);
            }
        }
    }

    // what the event must change, and nothing else: the writes of one commit are the whole event
    private static void TheEventIsWhole(string at, Kind kind, Dictionary<string, string> before, Dictionary<string, string> after, Worlds worlds)
    {
        var changed = before.Keys.Union(after.Keys).Where(key => before.GetValueOrDefault(key) != after.GetValueOrDefault(key)).ToHashSet();
        var world = World(before);
        var shown = $"{at}: {Show(before)} → {Show(after)}";
        switch (kind)
        {
            case Kind.Purchase:
                var station = Assert.Single(_stations, s => changed.Contains(s));
                var (earned, cost) = worlds.Station(world, Array.IndexOf(_stations, station));
                Assert.True(changed.SetEquals([station, StrengthKey, CashKey, WorkoutsKey]), shown);
                Assert.True(Int(after, WorkoutsKey) - Int(before, WorkoutsKey) == 1, shown);
                Assert.True(Int(after, station) - Int(before, station) == earned, shown);
                Assert.True(Int(after, StrengthKey) - Int(before, StrengthKey) == earned, shown);
                Assert.True(Int(before, CashKey) - Int(after, CashKey) == cost, shown);
                break;
            case Kind.StationsCleared:
                Assert.True(changed.Except([BestKey(world)]).ToHashSet().SetEquals(_stations.Where(before.ContainsKey)), shown);
                Assert.True(_stations.All(s => !after.ContainsKey(s)), shown);
                break;
            default:
                Assert.True(changed.IsSubsetOf([WorldKey, ProgressKey, StrengthKey, WorldClockKey]) && changed.Contains(WorldKey), shown);
                Assert.True(World(after) == Math.Min(world + 1, 5), shown);
                Assert.True(Int(after, ProgressKey) == Math.Max(Int(before, ProgressKey), 1) + 1, shown);
                Assert.False(after.ContainsKey(StrengthKey), shown);
                break;
        }
    }

    private static string BestKey(int world) => "tugtown_stats_best_world" + Math.Clamp(world, 1, 5).ToString(CultureInfo.InvariantCulture);

    // the events still to come in this world: its last workout, then the stations cleared, then the change
    private static Kind[] Reachable(Dictionary<string, string> state, int unlock)
    {
        var strength = Int(state, StrengthKey);
        var stations = _stations.Any(s => Int(state, s) > 0);
        if (strength > 0 && strength >= unlock)
        {
            return stations ? [Kind.StationsCleared, Kind.WorldChange] : [Kind.WorldChange];
        }
        return strength == 0 && !stations ? [] : [Kind.Purchase, Kind.StationsCleared, Kind.WorldChange];
    }

    // the save of a world with one workout left at its first station, and the cash for it
    private static void OneWorkoutLeft(string file, Worlds worlds, int world)
    {
        var (earned, cost) = worlds.Station(world, 0);
        var totals = worlds.Totals(world);
        using var store = PreferenceStore.Open(file);
        using (store.Transaction())
        {
            store.SetInt(WorldKey, world);
            store.SetInt(_stations[0], totals[0] - earned);
            store.SetInt(_stations[1], totals[1]);
            store.SetInt(_stations[2], totals[2]);
            store.SetInt(StrengthKey, worlds.Unlock(world) - earned);
            store.SetInt(CashKey, cost + 5);
        }
    }

    private static Kind? Classify(List<(string Key, string? Value)> writes)
    {
        var keys = writes.Select(w => w.Key).ToHashSet();
        if (keys.Contains(WorldKey))
        {
            return Kind.WorldChange;
        }
        if (writes.Any(w => w.Value is not null && _stations.Contains(w.Key)))
        {
            return Kind.Purchase;
        }
        // the stations cleared, and the world's best time when the finish beat it
        var cleared = writes.Where(static w => !w.Key.StartsWith("tugtown_stats_best_world", StringComparison.Ordinal)).ToList();
        return cleared.Count == 3 && cleared.All(w => w.Value is null && _stations.Contains(w.Key)) ? Kind.StationsCleared : null;
    }

    // "[warning] Preference commit of 3 write(s), slowed for a test by 40 ms a write: a=int 1, -b, c=int 2"
    private static List<(string Key, string? Value)>? Commit(string line)
    {
        var m = CommitLine().Match(line);
        if (!m.Success)
        {
            return null;
        }
        var writes = new List<(string, string?)>();
        foreach (var w in m.Groups[2].Value.Split(", "))
        {
            var set = Write().Match(w);
            if (set.Success)
            {
                writes.Add((set.Groups[1].Value, set.Groups[2].Value));
            }
            else if (w.StartsWith('-'))
            {
                writes.Add((w[1..], null));
            }
            else
            {
                // a text with ", " in it: not one of the commits aimed at
                return null;
            }
        }
        return writes.Count == int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) ? writes : null;
    }

    [GeneratedRegex(@"Preference commit of (\d+) write\(s\), slowed for a test by \d+ ms a write: (.*)$")]
    private static partial Regex CommitLine();

    [GeneratedRegex(@"^([A-Za-z0-9_]+)=(int -?\d+)$")]
    private static partial Regex Write();

    private static Dictionary<string, string> Apply(Dictionary<string, string> state, List<(string Key, string? Value)> writes)
    {
        var next = new Dictionary<string, string>(state, StringComparer.Ordinal);
        foreach (var (key, value) in writes)
        {
            if (value is null)
            {
                next.Remove(key);
            }
            else
            {
                next[key] = value;
            }
        }
        return next;
    }

    private static bool Same(Dictionary<string, string> a, Dictionary<string, string> b) =>
        a.Count == b.Count && a.All(e => b.TryGetValue(e.Key, out var v) && v == e.Value);

    private static string Show(Dictionary<string, string> s) =>
        string.Join(", ", s.Where(e => !e.Key.StartsWith("AB_", StringComparison.Ordinal)).OrderBy(e => e.Key, StringComparer.Ordinal).Select(e => e.Key + "=" + e.Value));

    // what any reader sees committed in the file, in the form the game's commit lines use
    private static Dictionary<string, string> Committed(string file)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        using var c = new SqliteConnection($"Data Source={file};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, kind, ival, fval, sval FROM prefs;";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            var kind = (PrefKind)r.GetInt32(1);
            var v = new PrefValue(kind, r.IsDBNull(2) ? 0 : r.GetInt32(2), r.IsDBNull(3) ? 0 : (float)r.GetDouble(3), r.IsDBNull(4) ? null : r.GetString(4));
            result[r.GetString(0)] = kind.ToString().ToLowerInvariant() + " " + v;
        }
        return result;
    }

    private static int Int(Dictionary<string, string> s, string key) =>
        s.TryGetValue(key, out var v) && v.StartsWith("int ", StringComparison.Ordinal) ? int.Parse(v[4..], CultureInfo.InvariantCulture) : 0;

    private static int World(Dictionary<string, string> s) => Math.Clamp(Int(s, WorldKey), 1, 5);


    private sealed record KillRecord(int Chain, int Kill, Kind Kind, int AfterMs, string Outcome, string Writes)
    {
        public override string ToString() => $"chain {Chain} kill {Kill}: {Kind}, killed {AfterMs} ms in, the save holds the state {Outcome} ({Writes})";
    }

    /// <summary>Each world's unlock value and its stations' totals, gains and prices, from the data files the app ships.</summary>
    private sealed class Worlds
    {
        private readonly Dictionary<int, int> _unlock = new();
        private readonly Dictionary<int, (int Total, int Earned, int Cost)[]> _stations = new();

        public static Worlds Read()
        {
            var data = Path.Combine(AppContext.BaseDirectory, "assets", "data");
            var w = new Worlds();
            using (var stats = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "PlayerStats.json"))))
            {
                foreach (var e in stats.RootElement.GetProperty("playerStatsDataList").EnumerateArray())
                {
                    w._unlock[e.GetProperty("levelNumber").GetInt32()] = e.GetProperty("playerStats").GetProperty("unlockedValue").GetInt32();
                }
            }
            using (var objectives = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "ObjectiveCollection.json"))))
            {
                foreach (var e in objectives.RootElement.GetProperty("objectiveLevelList").EnumerateArray())
                {
                    w._stations[e.GetProperty("levelNumber").GetInt32()] = [.. e.GetProperty("objectiveList").EnumerateArray().Select(o =>
                        (o.GetProperty("divideTotal").GetInt32(), o.GetProperty("earnedPlayerStrength").GetInt32(), o.GetProperty("deductCoin").GetInt32()))];
                }
            }
            return w;
        }

        public int Unlock(int world) => _unlock[world];

        public int[] Totals(int world) => [.. _stations[world].Select(s => s.Total)];

        public (int Earned, int Cost) Station(int world, int index) => (_stations[world][index].Earned, _stations[world][index].Cost);
    }
}
