/*
 * Gathers a run's figures into one JSON object and saves it as indented text. Build takes timing
 * and allocation from RunStats, adds the engine's current state, then asks ReportValues for the
 * game's figures, so it describes the moment it is called. TryWrite calls Build and puts the
 * result on disk.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Tugtown.Engine;

namespace Tugtown.App;

/// <summary>Writes the run report: one JSON object, a value not known yet is null.</summary>
internal static class Report
{
    /// <summary>
    /// These keys are asked for in every report, registered or not; other registered ones, such as
    /// "stuckSecondsMax", come after them.
    /// </summary>
    private static readonly string[] _gameKeys =
    [
        "world", "progress", "cash", "cashShown", "strength", "strengthShown", "gymAttraction", "gymSpeed", "gymCapacity",
        "people", "loot", "deliveries", "lootPicked", "purchases", "roped", "cashEarned", "playSeconds", "consentOpen", "firstFrameMillis",
        "playableMillis",
    ];

    public static JsonObject Build(RunStats stats)
    {
        var o = new JsonObject
        {
            ["frames"] = Time.FrameCount,
            ["gameSeconds"] = Math.Round(Time.NowDouble, 6),
            ["wallSeconds"] = Math.Round(stats.WallSeconds, 3),
            ["scene"] = SceneManager.GetActiveScene().Name,
            ["liveObjects"] = World.Current.LiveObjectCount,
            ["allocatedBytes"] = stats.AllocatedBytes,
            ["frameMicrosP50"] = stats.Percentile(50),
            ["frameMicrosP99"] = stats.Percentile(99),
            ["frameMicrosMax"] = stats.Percentile(100),
        };
        // "cash" is both listed and registered; Distinct keeps it from being read twice.
        foreach (var key in _gameKeys.Concat(ReportValues.Keys).Distinct())
        {
            o[key] = ToNode(ReportValues.Read(key));
        }
        return o;
    }

    /// <summary>Writes the report to <paramref name="path"/> (making its folder); returns why it could not, or null.</summary>
    public static string? TryWrite(string path, RunStats stats)
    {
        // Built outside the try, so a failing reader throws to the caller instead of passing for a
        // write error.
        var json = Build(stats).ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        try
        {
            // The full path gives a bare name like "run.json" a folder, the current one.
            if (Path.GetDirectoryName(Path.GetFullPath(path)) is { Length: > 0 } dir)
            {
                Directory.CreateDirectory(dir);
            }
            File.WriteAllText(path, json + "\n");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// A float widens to double before rounding, so 0.1f is written as 0.1, not 0.10000000149.
    /// </summary>
    private static JsonNode? ToNode(object? v) => v switch
    {
        null => null,
        int i => i,
        long l => l,
        float f => Math.Round(f, 4),
        double d => Math.Round(d, 4),
        bool b => b,
        string s => s,
        _ => v.ToString(),
    };
}
