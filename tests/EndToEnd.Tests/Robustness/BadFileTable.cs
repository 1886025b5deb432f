using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Tugtown.Tests.EndToEnd.Robustness;

/// <summary>
/// Every kind of bad file the game may be given, per kind of file (data assets, level layouts, settings):
/// each is made from the shipped files in a temporary copy of the assets, and the built game must refuse it
/// with one line naming the file and the problem, exit code 3, the save byte for byte as it was, and no file
/// made in a data folder that did not exist.
/// </summary>
public class BadFileTable
{
    /// <summary>One bad file: what is broken, how, and a part of the one line the game must write.</summary>
    public sealed record Case(string Name, string File, Action<string> Break, string Says);

    public static readonly Case[] Cases =
    [
        // the text: cut short, not JSON as its standard has it, not UTF-8
        new("cut in half", "data/NPCData.json", p => Text(p, t => t[..(t.Length / 2)]), "assets/data/NPCData.json: line "),
        new("cut in half", "levels/Level3.json", p => Text(p, t => t[..(t.Length / 2)]), "assets/levels/Level3.json: line "),
        new("cut in half", "settings/build.json", p => Text(p, t => t[..(t.Length / 2)]), "assets/settings/build.json: line "),
        new("a comment", "data/PlayerStats.json", p => Text(p, t => t.Replace("\"maxRopes\"", "// ropes\n\"maxRopes\"")), "a comment; these files take none"),
        new("a comment", "levels/Level1.json", p => Text(p, t => "/* town */" + t), "a comment; these files take none"),
        new("a comment", "settings/build.json", p => Text(p, t => t.Replace("\"sdkKey\"", "// the key\n\"sdkKey\"")), "a comment; these files take none"),
        new("a trailing comma", "data/LootData.json", p => Regex(p, @"(""lootItem"": ""[A-Za-z]+"")\s*\}", "$1, }"), "line "),
        new("a key given twice", "data/NPCData.json", p => Regex(p, @"""rewardValue"": (\d+)", @"""rewardValue"": $1, ""rewardValue"": 9"), "'rewardValue' is given twice"),
        new("a key given twice", "levels/Level2.json", p => Text(p, t => t.Replace("\"isCutScene\": true", "\"isCutScene\": true, \"isCutScene\": false")), "'isCutScene' is given twice"),
        new("a key given twice", "settings/build.json", p => Text(p, t => t.Replace("\"displayName\": \"Tugtown\"", "\"displayName\": \"Tugtown\", \"displayName\": \"Other\"")), "'displayName' is given twice"),
        new("invalid UTF-8", "settings/build.json", p => Bytes(p, b => Replace(b, "Test Player"u8, [.. "Test Pl"u8, 0xFF, .. "yer"u8])), "not UTF-8 (byte 0xFF)"),
        new("invalid UTF-8", "data/ObjectiveCollection.json", p => Bytes(p, b => Replace(b, "Run faster"u8, [.. "Run f"u8, 0xC3, .. "ster"u8])), "not UTF-8"),
        new("a lone surrogate", "settings/build.json", p => Text(p, t => t.Replace("\"Tugtown\"", "\"Tug\\ud800town\"")), "lone UTF-16 surrogate"),
        new("a lone surrogate", "levels/Level4.json", p => Text(p, t => t.Replace("\"theme\": \"", "\"theme\": \"\\ud800")), "lone UTF-16 surrogate"),
        // values of the wrong kind or out of range
        new("a text for a number", "data/NPCData.json", p => Regex(p, @"""rewardValue"": \d+", @"""rewardValue"": ""thirty"""), "rewardValue"),
        new("a number out of range", "data/NPCData.json", p => Regex(p, @"""rewardValue"": \d+", @"""rewardValue"": 2000000000"), "rewardValue: 2000000000 is outside"),
        new("a number too big for its type", "data/ObjectiveCollection.json", p => Regex(p, @":\s*\d+", ": 1e40"), "assets/data/ObjectiveCollection.json"),
        new("a text for a flag", "levels/Level3.json", p => Text(p, t => t.Replace("\"isCutScene\": true", "\"isCutScene\": \"yes\"")), "isCutScene"),
        new("a cap out of range", "levels/Level3.json", p => Regex(p, @"""npcMaxSpawnNumber"": \d+", @"""npcMaxSpawnNumber"": 1000000"), "npcMaxSpawnNumber: 1000000 is outside"),
        new("a text for a number", "settings/build.json", p => Regex(p, @"""fillRate"": [0-9.]+", @"""fillRate"": ""full"""), "fillRate"),
        new("a latency out of range", "settings/build.json", p => Regex(p, @"""initLatencySeconds"": [0-9.]+", @"""initLatencySeconds"": 1e30"), "initLatencySeconds"),
        new("a number for a text", "settings/remote-config.json", p => Text(p, _ => "{\"variables\": {\"speed\": 3}}"), "$.variables.speed"),
        // nulls where an object, a list item or a template must be
        new("a required object null", "levels/Level2.json", p => Json(p, "palette", null), "($.palette): null is not allowed here"),
        new("a null in a list", "levels/Level2.json", p => Json(p, "areas[0]", null), "$.areas[0]: null instead of an item"),
        new("a null in a list", "levels/Level5.json", p => Json(p, "palette.walls[0]", null), "$.palette.walls[0]: null instead of an item"),
        new("a null in a list", "data/ObjectiveCollection.json", p => Json(p, "objectiveLevelList[1].objectiveList[2]", null), "$.objectiveLevelList[1].objectiveList[2]: null instead of an item"),
        new("a null in a list", "data/NPCData.json", p => Json(p, "npcDataSetList[0]", null), "$.npcDataSetList[0]"),
        new("a required object null", "settings/build.json", p => Json(p, "adUnits", null), "($.adUnits): null is not allowed here"),
        new("a null template", "data/NPCData.json", p => Json(p, "npcDataSetList[1].npcDataList[0].npcItem", null), "npcItem): null is not allowed here"),
        new("an unknown template", "data/NPCData.json", p => Json(p, "npcDataSetList[1].npcDataList[0].npcItem", "Person99"), "no template is named 'Person99'"),
        new("an unknown template", "data/LootData.json", p => Json(p, "lootDataSetList[0].lootDataList[0].lootItem", "LootDiamond"), "no template is named 'LootDiamond'"),
        // files that hold no data at all
        new("an empty object", "data/NPCData.json", p => Text(p, _ => "{}"), "'npcDataSetList' missing"),
        new("an empty object", "data/PlayerStats.json", p => Text(p, _ => "{}"), "'playerStatsDataList' missing"),
        new("an empty object", "data/ObjectiveCollection.json", p => Text(p, _ => "{}"), "'objectiveLevelList' missing"),
        new("an empty object", "levels/Level1.json", p => Text(p, _ => "{}"), "missing"),
        new("an empty object", "settings/build.json", p => Text(p, _ => "{}"), "missing"),
        new("the file holds null", "data/LootData.json", p => Text(p, _ => "null"), "the file holds null"),
        new("a missing list", "data/PlayerStats.json", p => Json(p, "playerStatsDataList", Remove), "'playerStatsDataList' missing"),
        // figures below what any rule plays (0 is played: no ropes, nothing to unlock, a workout that adds nothing)
        new("a negative rope count", "data/PlayerStats.json", p => Json(p, "playerStatsDataList[1].playerStats.maxRopes", -1), "$.playerStatsDataList[1].playerStats.maxRopes: -1 is outside 0 to 100"),
        new("a negative workout", "data/ObjectiveCollection.json", p => Json(p, "objectiveLevelList[2].objectiveList[1].earnedPlayerStrength", -5), "earnedPlayerStrength: -5 is outside 0 to"),
        new("the player off the ground", "levels/Level2.json", p => Json(p, "player", new JsonArray(9999, 9999)), "$.player: (9999, 9999) is off the ground"),
        new("a trigger off the ground", "levels/Level4.json", p => Json(p, "gym.trigger", new JsonArray(9999, 9999)), "$.gym.trigger: (9999, 9999) is off the ground"),
        new("a spawn point off the ground", "levels/Level1.json", p => Json(p, "npcSpawns[3].position", new JsonArray(-9999, 40)), "$.npcSpawns[3].position: (-9999, 40) is off the ground"),
        new("a ground too big", "levels/Level5.json", p => Json(p, "groundSize", new JsonArray(10000, 10000)), "$.groundSize: 10000 is outside 1 to 400"),
        new("a divider behind water", "levels/Level3.json", p => Json(p, "areas", WaterAround(p)), "$.warehouse.divider: the divider cannot be reached"),
        // not a regular file, or far too big
        new("a named pipe", "data/NPCData.json", Fifo, "assets/data/NPCData.json: a named pipe, not a regular file"),
        new("a named pipe", "levels/Level2.json", Fifo, "assets/levels/Level2.json: a named pipe, not a regular file"),
        new("a named pipe", "settings/build.json", Fifo, "assets/settings/build.json: a named pipe, not a regular file"),
        new("a folder", "data/PlayerStats.json", p => { File.Delete(p); Directory.CreateDirectory(p); }, "a folder, not a regular file"),
        new("a device", "levels/Level1.json", p => { File.Delete(p); File.CreateSymbolicLink(p, "/dev/zero"); }, "a character device, not a regular file"),
        new("a link that loops", "data/LootData.json", p => { File.Delete(p); File.CreateSymbolicLink(p, p); }, "assets/data/LootData.json: a link that leads round in a loop, not a regular file;"),
        new("too big", "data/LootData.json", p => Big(p, 5 << 20), "more than the 4 MB"),
        new("too big", "levels/Level4.json", p => Big(p, 5 << 20), "more than the 4 MB"),
        new("too big", "settings/build.json", p => Big(p, 2 << 20), "more than the 1 MB"),
        new("missing", "data/ObjectiveCollection.json", File.Delete, "assets/data/ObjectiveCollection.json: file not found"),
    ];

    /// <summary>
    /// The save is made once through the game's own commands and then only copied, so rows that run
    /// at the same time share no file that a game could write to.
    /// </summary>
    [Fact]
    public void Every_bad_file_is_refused_with_one_line_and_exit_3_leaving_the_save_as_it_was_and_a_fresh_folder_unmade()
    {
        using var dir = new TempDir();
        var save = Path.Combine(dir.Path, "save");
        // World 3 and 250 cash give the store real content, so that a save reset to its defaults
        // would show up as a changed snapshot.
        Assert.Equal(0, AppProcess.Run("prefs", "set", "Game_Level_Pref", "int", "3", "--data-dir", save).Exit);
        Assert.Equal(0, AppProcess.Run("prefs", "set", "BALANCE_CurrencyType_CASH", "int", "250", "--data-dir", save).Exit);
        // a run of the game leaves its log and journal beside the store, as a player's save has them
        Assert.Equal(0, AppProcess.Run("--headless", "--frames", "30", "--data-dir", save).Exit);
        // Taken before the rows start. Snapshot records file names without their folder, which is
        // what lets a copy elsewhere compare equal to this one.
        var before = Snapshot(save);

        // Workers add to the bag instead of asserting: an exception leaving the loop body would
        // stop the loop from starting further rows and hide their results.
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        // The index goes along with the row because names repeat ("cut in half" stands three
        // times) and cannot serve as folder names. Half the processors are used, but at least two:
        // 8 give 4 rows at a time, while 2 or 1 still give 2, as each worker mainly waits for a
        // child process.
        Parallel.ForEach(Cases.Select((c, i) => (c, i)), new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 2) }, item =>
        {
            var (c, i) = item;
            var label = $"{c.File}, {c.Name}";
            try
            {
                var root = Path.Combine(dir.Path, "case" + i);
                var assets = CopyAssets(Path.Combine(root, "assets"));
                // The damage comes after the copy is complete, and the helpers need the file to be
                // there already.
                c.Break(Path.Combine(assets, c.File));
                var copy = Path.Combine(root, "save");
                CopyFolder(save, copy);
                // Neither this folder nor its parent exists when the game starts, so whatever is
                // found here afterwards was made by the game.
                var fresh = Path.Combine(root, "fresh", "tugtown");
                var env = new Dictionary<string, string> { ["TUGTOWN_ASSETS"] = assets };
                foreach (var folder in new[] { copy, fresh })
                {
                    // The same broken assets are given twice, first with the copied save and then
                    // with the missing folder. The game reads them from the folder named in the
                    // environment, and the 60 seconds bound a run that hangs.
                    var (exit, output, err) = AppProcess.Run(TimeSpan.FromSeconds(60), env, "--headless", "--autoplay", "--seconds", "20", "--data-dir", folder);
                    // Trimmed first, so that the closing line break does not count as a second
                    // line. Empty output still splits into one empty piece, which then fails the
                    // check of the prefix.
                    var lines = err.Trim().Split('\n');
                    if (exit != 3 || lines.Length != 1 || output.Length != 0 || !lines[0].StartsWith("tugtown: bad data: ", StringComparison.Ordinal) || !lines[0].Contains(c.Says, StringComparison.Ordinal))
                    {
                        failures.Add($"{label}: exit {exit}, stdout '{output.Trim()}', stderr '{err.Trim()}' (wanted one line with '{c.Says}')");
                        // Leaves only this row's body. The checks of the folders below are reached
                        // when both starts were refused as expected.
                        return;
                    }
                }
                if (Snapshot(copy) != before)
                {
                    failures.Add($"{label}: the save changed");
                }
                if (Directory.Exists(fresh))
                {
                    failures.Add($"{label}: the fresh data folder was made");
                }
            }
            catch (Exception e)
            {
                // A helper that finds nothing to change throws, and so does a path that no longer
                // fits the file. Both end here under the row's label, which points at a row that
                // must follow a change in the shipped assets.
                failures.Add($"{label}: {e.GetType().Name}: {e.Message}");
            }
        });

        // The bag has no fixed order with several workers, so the lines are sorted to make two
        // runs comparable.
        Assert.True(failures.IsEmpty, $"{failures.Count} of {Cases.Length} bad files were not refused as they should be:\n" + string.Join("\n", failures.Order()));
    }

    // every file of a folder, by name, with its bytes
    private static string Snapshot(string folder) => string.Join("\n", Directory.GetFiles(folder).Order()
        .Select(f => Path.GetFileName(f) + " " + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)))));

    /// <summary>
    /// The source is the assets folder beside the test's own binaries. The new path is returned so
    /// that the caller can hand it to the game.
    /// </summary>
    private static string CopyAssets(string to)
    {
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "assets"), to);
        return to;
    }

    /// <summary>
    /// Only files are walked, so an empty folder is not carried over. The target folder is made
    /// before each copy, and File.Copy without overwrite throws on an existing file, so the
    /// destination has to be new.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    private static void Text(string path, Func<string, string> change)
    {
        var text = File.ReadAllText(path);
        var changed = change(text);
        Assert.NotEqual(text, changed);
        File.WriteAllText(path, changed, new UTF8Encoding(false));
    }

    /// <summary>
    /// Changes the first match only, and goes through Text so that a pattern without a match fails.
    /// With the row for a key given twice, "rewardValue": 5 becomes "rewardValue": 5,
    /// "rewardValue": 9. The method has the name of the type it uses; after new, only types are
    /// looked up, so the two do not clash.
    /// </summary>
    private static void Regex(string path, string pattern, string replacement) =>
        Text(path, t => new Regex(pattern).Replace(t, replacement, 1));

    /// <summary>
    /// Works on raw bytes, because a round trip through a string would replace the invalid byte
    /// before it reached the file.
    /// </summary>
    private static void Bytes(string path, Func<byte[], byte[]> change) => File.WriteAllBytes(path, change(File.ReadAllBytes(path)));

    /// <summary>
    /// Replaces the first occurrence; the two parts may differ in length. In "Test Player" the byte
    /// of the "a" becomes 0xFF, which no UTF-8 text contains. In "Run faster" it becomes 0xC3,
    /// which opens a two-byte sequence that the following "s" cannot complete.
    /// </summary>
    private static byte[] Replace(byte[] bytes, ReadOnlySpan<byte> from, ReadOnlySpan<byte> to)
    {
        var at = bytes.AsSpan().IndexOf(from);
        Assert.True(at >= 0, "the bytes to replace are not in the file");
        return [.. bytes.AsSpan(0, at), .. to, .. bytes.AsSpan(at + from.Length)];
    }

    /// <summary>
    /// The file goes first, since mkfifo refuses a path that exists. Opening a pipe for reading
    /// blocks until someone writes to it, so a game that opened the file before looking at its kind
    /// would hang until the time limit.
    /// </summary>
    private static void Fifo(string path)
    {
        File.Delete(path);
        using var p = Process.Start("mkfifo", [path]);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>
    /// The file is an object padded with spaces, so its syntax is valid and only its size can be
    /// refused. It has two bytes more than asked for: 5 &lt;&lt; 20 gives 5,242,882, above 4 MB,
    /// and 2 &lt;&lt; 20 gives 2,097,154, above 1 MB.
    /// </summary>
    private static void Big(string path, int bytes) => File.WriteAllText(path, "{" + new string(' ', bytes) + "}");

    /// <summary>
    /// A marker compared by reference, so its text does not matter. It is needed because null
    /// already has a meaning for Json, which is to write a JSON null.
    /// </summary>
    private static readonly JsonNode Remove = JsonValue.Create("(remove)");

    /// <summary>Sets (or, given <see cref="Remove"/>, removes) the value at a path like "a.b[2].c" in a JSON file.</summary>
    private static void Json(string path, string at, JsonNode? value)
    {
        var root = JsonNode.Parse(File.ReadAllText(path))!;
        // Puts a dot before each bracket so that an index becomes a step of its own:
        // "npcDataSetList[1].npcDataList[0].npcItem" gives npcDataSetList, [1], npcDataList, [0]
        // and npcItem. A key that itself holds a dot or a bracket cannot be addressed.
        var steps = at.Replace("[", ".[").Split('.');
        var node = root;
        // Stops one step early, because the change is made on the parent of the value, be it a
        // list or an object.
        for (var i = 0; i < steps.Length - 1; i++)
        {
            node = Step(node, steps[i]);
        }
        var last = steps[^1];
        if (last.StartsWith('['))
        {
            var array = node.AsArray();
            var index = int.Parse(last[1..^1], System.Globalization.CultureInfo.InvariantCulture);
            if (ReferenceEquals(value, Remove))
            {
                // Takes the item out and closes the gap, whereas setting null keeps the length of
                // the list and leaves a null in it.
                array.RemoveAt(index);
            }
            else
            {
                // The index must exist already. The value must not belong to another tree, as a
                // JsonNode has one parent at most and throws when it is attached to a second.
                array[index] = value;
            }
        }
        else if (ReferenceEquals(value, Remove))
        {
            // Remove returns false for a key that is absent, so a row cannot pass for having
            // removed nothing.
            Assert.True(node.AsObject().Remove(last), $"{at} is not in the file");
        }
        else
        {
            node.AsObject()[last] = value;
        }
        File.WriteAllText(path, root.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
    }

    /// <summary>
    /// Goes down one level. A key that is absent yields null here, and the next step then throws,
    /// which the test reports under the row's label.
    /// </summary>
    private static JsonNode Step(JsonNode node, string step) => step.StartsWith('[')
        ? node.AsArray()[int.Parse(step[1..^1], System.Globalization.CultureInfo.InvariantCulture)]!
        : node.AsObject()[step]!;

    // the town's areas with a ring of water around the warehouse's divider
    private static JsonArray WaterAround(string path)
    {
        var layout = JsonNode.Parse(File.ReadAllText(path))!;
        // A detached copy for the same reason as in People, with the shipped areas kept and the
        // water added behind them.
        var areas = JsonNode.Parse(layout["areas"]!.ToJsonString())!.AsArray();
        var d = layout["warehouse"]!["divider"]!.AsArray();
        var (x, z) = ((float)d[0]!, (float)d[1]!);
        // Offsets from the divider and sizes of four slabs. Taking positions as centres, the first
        // two cover x from -7 to 7 at z from 4 to 6 on either side, and the other two cover x from
        // 5 to 7 on either side at z from -6 to 6. They overlap at the corners, so the ring has no
        // gap, and dry ground of 10 by 8 remains around the divider.
        foreach (var (dx, dz, w, h) in new[] { (0f, -5f, 14f, 2f), (0f, 5f, 14f, 2f), (-6f, 0f, 2f, 12f), (6f, 0f, 2f, 12f) })
        {
            areas.Add(new JsonObject { ["position"] = new JsonArray(x + dx, z + dz), ["size"] = new JsonArray(w, h), ["color"] = "#3f8fd6", ["blocking"] = true });
        }
        return areas;
    }
}
