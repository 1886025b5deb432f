using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Tugtown.Engine;

namespace Tugtown.Tests.EndToEnd.Durability;

/// <summary>
/// The game killed outright at random moments of an autoplay run and started again each time: the save
/// opens, keeps every write that had returned, and the world never goes back.
/// </summary>
public partial class KillRestartTests
{
    private const int Kills = 10;
    private const int SigKill = 9;
    private const int SigStop = 19;

    [Fact]
    public async Task Killed_at_random_moments_the_save_keeps_every_returned_write_and_the_world_never_goes_back()
    {
        using var dir = new TempDir();
        var store = dir.File("prefs.db");
        var random = new Random(20261222);
        var world = 0;
        var progress = 0;
        for (var k = 0; k < Kills; k++)
        {
            var psi = AppProcess.Start(null, "--headless", "--autoplay", "--seconds", "36000", "--data-dir", dir.Path);
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            var wait = TimeSpan.FromMilliseconds(random.Next(300, 3000));
            if (p.WaitForExit(wait))
            {
                Assert.Fail($"kill {k}: the run ended by itself with exit {p.ExitCode}: {await err}");
            }

            // frozen first, so that what a reader sees now is exactly what had been committed at the kill
            Assert.Equal(0, Signal(p.Id, SigStop));
            var committed = File.Exists(store) ? ReadCommitted(store) : new Dictionary<string, string>();
            Assert.Equal(0, Signal(p.Id, SigKill));
            Assert.True(p.WaitForExit(TimeSpan.FromSeconds(10)), $"kill {k}: the process did not die");

            using (var reopened = PreferenceStore.Open(store))
            {
                Assert.True(reopened.MovedAsidePath is null, $"kill {k} after {wait.TotalMilliseconds} ms: the store did not open");
                var after = reopened.All().ToDictionary(e => e.Key, e => Describe(e.Value));
                Assert.Equal(committed, after);
            }
            Assert.Empty(Directory.GetFiles(dir.Path, "prefs.db.broken-*"));

            var storedWorld = Int(committed, "Game_Level_Pref");
            var storedProgress = Int(committed, "Game_Level_Con");
            Assert.True(storedWorld >= world && storedProgress >= progress,
                $"kill {k}: world {world} → {storedWorld}, progress {progress} → {storedProgress}");

            // the run that was killed had opened the world that the save held when it started
            if (k > 0 && LoadedWorld(await err) is { } loaded)
            {
                Assert.Equal(Math.Max(world, 1), loaded);
            }
            world = storedWorld;
            progress = storedProgress;
        }

        // a last, clean run opens exactly what the save holds
        var report = dir.File("r.json");
        var before = ReadCommitted(store);
        var (exit, _, lastErr) = AppProcess.Run("--headless", "--until-world", Math.Clamp(Math.Max(world, 1), 1, 5).ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--seconds", "30", "--report", report, "--data-dir", dir.Path);
        Assert.True(exit == 0, lastErr);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var r = doc.RootElement;
        Assert.Equal(Math.Clamp(Math.Max(world, 1), 1, 5), r.GetProperty("world").GetInt32());
        Assert.Equal(Math.Max(progress, 1), r.GetProperty("progress").GetInt32());
        if (before.TryGetValue("BALANCE_CurrencyType_CASH", out var cash))
        {
            Assert.Equal(cash, "int " + r.GetProperty("cash").GetInt32());
        }
    }

    private static Dictionary<string, string> ReadCommitted(string file)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        using var c = new SqliteConnection($"Data Source={file};Mode=ReadOnly;Pooling=False");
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

    // the world manager logs the world it read from the save as "N Cur LEv"
    private static int? LoadedWorld(string stderr) =>
        LoadedLine().Match(stderr) is { Success: true } m ? int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) : null;

    [GeneratedRegex(@"(-?\d+) Cur LEv")]
    private static partial Regex LoadedLine();

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Signal(int pid, int signal);
}
