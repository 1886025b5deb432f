/*
 * Runs start-up against a private copy of the shipped data and level files, mostly after a test
 * has altered something in that copy. The constructor makes the copy and points GameAssets.Root at
 * it, and a test then changes files before calling GameScenes.Install, which reads them. Where the
 * change makes a file unusable, Install has to throw a DataFileException, and the tests compare
 * its File, Position, Problem or Message. Where the files stay usable, Install has to return, and
 * most of those tests then look at what Resources or SceneManager holds.
 */
using Tugtown.Engine;
using VARN;

namespace Tugtown.Tests.Game.Data;

/// <summary>A data or layout file that cannot be used stops start-up with one line naming the file, the place and the problem.</summary>
public sealed class DataFileTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each test case, so each case gets its own
    /// folder and no edit leaks into another.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("tugtown-assets-").FullName;

    public DataFileTests()
    {
        World.Begin();
        Log.ToConsole = false;
        var shipped = Path.Combine(AppContext.BaseDirectory, "assets");
        // GetFiles does not descend into subfolders, so the copy holds the files lying directly in
        // these two folders and nothing else from assets.
        foreach (var dir in new[] { "data", "levels" })
        {
            Directory.CreateDirectory(Path.Combine(_root, dir));
            foreach (var f in Directory.GetFiles(Path.Combine(shipped, dir)))
            {
                File.Copy(f, Path.Combine(_root, dir, Path.GetFileName(f)));
            }
        }
        // Install reads the copy from here on. The expected messages still begin with "assets/",
        // although the folder on disk has a temporary name.
        GameAssets.Root = _root;
    }

    /// <summary>
    /// Runs after each case, passed or failed. Without recursive the call would throw, because the
    /// folder still has files in it.
    /// </summary>
    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Rewrites one file of the copy through the given function and returns its full path. It has
    /// to run before Install, since later edits would not be read.
    /// </summary>
    private string Edit(string relative, Func<string, string> change)
    {
        var path = Path.Combine(_root, relative);
        File.WriteAllText(path, change(File.ReadAllText(path)));
        return path;
    }

    /// <summary>
    /// Changes the first occurrence and leaves later ones alone, which lets a row name an exact
    /// place: the first "percentage": 80 belongs to npcDataSetList[0].npcDataList[0]. Text that is
    /// not found fails the test here, so a row cannot go stale when the shipped data changes.
    /// </summary>
    private static void ReplaceOnce(ref string text, string from, string to)
    {
        var i = text.IndexOf(from, StringComparison.Ordinal);
        Assert.True(i >= 0, $"'{from}' is not in the file");
        text = text[..i] + to + text[(i + from.Length)..];
    }

    /// <summary>
    /// Each row holds the file, the change, the expected place and a fragment of the problem. The
    /// change is either the word "truncated" or old and new text separated by an arrow with a space
    /// on both sides; nothing after the arrow removes the text. The place "line" stands for an
    /// error met while reading, and one starting with $ for a rule checked on the values
    /// afterwards.
    /// </summary>
    public static TheoryData<string, string, string, string> BadFiles => new()
    {
        { "data/NPCData.json", "truncated", "line", "end of data" },
        { "data/LootData.json", "\"percentage\": 60 → \"percentage\": \"sixty\"", "line", "Int32" },
        { "data/PlayerStats.json", "\"unlockedValue\": 100 → \"unlockedValue\": 99999999999", "line", "Int32" },
        { "data/ObjectiveCollection.json", "\"deductCoin\": 50 → \"deductCoin\": 50.5", "line", "Int32" },
        { "data/NPCData.json", "\"percentage\": 80 → \"percentage\": 500", "$.npcDataSetList[0].npcDataList[0].percentage", "500 is outside 0 to 100" },
        { "data/PlayerStats.json", "\"levelNumber\": 1 → \"levelNumber\": -3", "$.playerStatsDataList[0].levelNumber", "-3 is outside" },
        { "data/NPCData.json", "\"npcHealth\" → \"npcHeatlh\"", "line", "npcHeatlh" },
        { "data/NPCData.json", "\"TWENTY_YEARS\" → \"TEENS\"", "line", "expected one of NONE, TWENTY_YEARS" },
        { "levels/Level2.json", "truncated", "line", "end of data" },
        { "levels/Level1.json", "\"lightIntensity\": 1.0, → ", "line", "lightIntensity" },
        { "levels/Level3.json", "\"npcSpawnNumber\": 6 → \"npcSpawnNumber\": 60", "$.spawning.npcSpawnNumber", "60 start attempts for 10" },
        { "levels/Level4.json", "\"ground\": \"#eef3f8\" → \"ground\": \"snow\"", "$.palette.ground", "'snow' is not a colour" },
        { "levels/Level5.json", "\"kind\": \"neon\" → \"kind\": \"spaceship\"", "$.props[", "'spaceship' is not one of" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_stops_start_up_with_the_file_the_place_and_the_problem(string file, string change, string place, string problem)
    {
        Edit(file, text =>
        {
            // The search for a comma runs backwards from the middle. In a text of 10 characters
            // with commas at 3 and 7 it starts at 5, finds 3 and keeps the first 4 characters.
            if (change == "truncated")
            {
                // cut after a comma half-way in, as an interrupted write would leave it
                return text[..(text.LastIndexOf(',', text.Length / 2) + 1)];
            }
            var parts = change.Split(" → ");
            ReplaceOnce(ref text, parts[0], parts[1]);
            return text;
        });

        // Throws accepts this exact exception type only, so a raw JSON or file error escaping from
        // Install fails the test.
        var e = Assert.Throws<DataFileException>(GameScenes.Install);

        Assert.Equal("assets/" + file, e.File);
        Assert.Contains(place, e.Position);
        Assert.Contains(problem, e.Problem);
        Assert.DoesNotContain('\n', e.Message);
        // Fixes the layout of the message as file, position and problem, separated by a colon and
        // a space.
        Assert.StartsWith($"assets/{file}: {e.Position}: ", e.Message);
        if (place == "line")
        {
            // the reader knows the line and the value's path; the schema, after reading, the path
            Assert.Matches(@"^line \d+, byte \d+( \(\$[^)]*\))?$", e.Position);
        }
    }

    /// <summary>
    /// With no file there is no place to point at, so the message goes straight from the file name
    /// to the problem.
    /// </summary>
    [Fact]
    public void A_missing_data_file_is_named()
    {
        File.Delete(Path.Combine(_root, "data", "LootData.json"));

        var e = Assert.Throws<DataFileException>(GameScenes.Install);

        Assert.Equal("assets/data/LootData.json: file not found", e.Message);
    }

    /// <summary>
    /// These edits leave valid JSON, so the refusal comes from the rules for the value itself.
    /// Replace changes all matches and does not complain when there are none; a stale row shows up
    /// as Install not throwing.
    /// </summary>
    [Theory]
    [InlineData("data/NPCData.json", "\"npcItem\": \"Person20\"", "\"npcItem\": \"NoSuchPerson\"", "no template is named 'NoSuchPerson'")]
    [InlineData("data/NPCData.json", "\"npcItem\": \"Person30\"", "\"npcItem\": null", "null is not allowed here")]
    [InlineData("data/ObjectiveCollection.json", "\"itemIcon\": \"icon_attraction\"", "\"itemIcon\": \"no_such_icon\"", "no sprite is named 'no_such_icon'")]
    public void A_template_or_icon_name_that_nothing_is_registered_under_is_refused(string file, string from, string to, string problem)
    {
        Edit(file, text => text.Replace(from, to));

        var e = Assert.Throws<DataFileException>(GameScenes.Install);

        Assert.Equal("assets/" + file, e.File);
        Assert.Equal(problem, e.Problem);
    }

    /// <summary>
    /// The counterpart of the refusals above: null is accepted for itemIcon though not for npcItem,
    /// and a name becomes valid once something is registered under it.
    /// </summary>
    [Fact]
    public void An_icon_may_be_left_out_with_null_and_a_template_registered_by_the_game_is_found()
    {
        Edit("data/ObjectiveCollection.json", text => text.Replace("\"itemIcon\": \"icon_attraction\"", "\"itemIcon\": null"));
        Edit("data/NPCData.json", text => text.Replace("\"npcItem\": \"Person40\"", "\"npcItem\": \"TestPerson40\""));
        // Registration has to precede Install, because names are looked up while the data loads
        // and an unknown one is refused.
        var template = GameObject.CreateTemplate("TestPerson40");
        Resources.Register("TestPerson40", () => template);

        GameScenes.Install();

        var people = Resources.Load<NPCData>("NPCData")!.GetNPCSturctListBasedOnLevel(1);
        Assert.Same(template, people.Single(p => p.npcItemType == NPCItemType.FOURTY_YEARS).npcItem);
        Assert.Null(Resources.Load<ObjectiveCollection>("ObjectiveCollection")!.GetObjectiveListCurrentLevel(1)[0].itemIcon);
    }

    /// <summary>
    /// Each wall is 9 long and 1 thick, centred 4 away from the start. The unturned pair covers 4.5
    /// to either side along x, and the turned pair does the same along z, so the four overlap at
    /// the corners and leave no gap. If headings were ignored, the side walls would lie along x and
    /// the player could walk out.
    /// </summary>
    [Theory]
    [InlineData(false, null)]
    [InlineData(true, "$.warehouse.divider: the divider cannot be reached from the player's start")]
    public void A_player_walled_in_by_turned_buildings_cannot_reach_the_divider(bool closed, string? problem)
    {
        // four walls around the start, two of them long buildings turned a quarter round; one left open or not
        Edit("levels/Level1.json", text =>
        {
            var layout = System.Text.Json.Nodes.JsonNode.Parse(text)!;
            var start = layout["player"]!.AsArray();
            var (x, z) = ((float)start[0]!, (float)start[1]!);
            var walls = new[] { (0f, 4f, 0f), (0f, -4f, 0f), (-4f, 0f, 90f), (4f, 0f, -90f) };
            // The open case drops the last wall, the one on the positive x side, which gives the
            // player a way out.
            foreach (var (dx, dz, heading) in closed ? walls : walls[..3])
            {
                layout["buildings"]!.AsArray().Add(new System.Text.Json.Nodes.JsonObject
                {
                    ["position"] = new System.Text.Json.Nodes.JsonArray(x + dx, z + dz),
                    ["size"] = new System.Text.Json.Nodes.JsonArray(9, 3, 1),
                    ["heading"] = heading,
                    ["wall"] = 0,
                    ["roof"] = 0,
                    ["style"] = "flat",
                });
            }
            return layout.ToJsonString();
        });

        if (problem is null)
        {
            GameScenes.Install();
            return;
        }
        var e = Assert.Throws<DataFileException>(GameScenes.Install);
        // Skips the file name and the colon and space after it, so the expected text covers
        // position and problem together. "assets/levels/Level1.json" has 25 characters, so the
        // comparison starts at index 27.
        Assert.StartsWith(problem, e.Message[(e.File.Length + 2)..], StringComparison.Ordinal);
    }

    /// <summary>
    /// The mark is the three bytes EF BB BF. It is put before the data files and the layouts alike,
    /// so both ways of reading have to skip it.
    /// </summary>
    [Fact]
    public void A_byte_order_mark_at_the_start_of_a_data_file_or_layout_is_skipped()
    {
        foreach (var file in Directory.GetFiles(_root, "*.json", SearchOption.AllDirectories))
        {
            File.WriteAllBytes(file, [0xEF, 0xBB, 0xBF, .. File.ReadAllBytes(file)]);
        }

        GameScenes.Install();

        Assert.Equal(5, Resources.Load<NPCData>("NPCData")!.npcDataSetList.Count);
    }

    /// <summary>
    /// The sequences are compared without sorting, so moving an entry within a shipped file fails
    /// here even if its values stay the same.
    /// </summary>
    [Fact]
    public void The_shipped_files_load_and_keep_their_list_order()
    {
        GameScenes.Install();

        var levels = Resources.Load<NPCData>("NPCData")!.npcDataSetList.Select(s => s.levelNumber);
        Assert.Equal([1, 2, 3, 4, 5], levels);
        var first = Resources.Load<NPCData>("NPCData")!.GetNPCSturctListBasedOnLevel(3).Select(s => s.npcItemType);
        Assert.Equal([NPCItemType.TWENTY_YEARS, NPCItemType.THIRTY_YEARS, NPCItemType.FOURTY_YEARS, NPCItemType.SHEIKH, NPCItemType.MOGUL], first);
        Assert.Equal(["Splash", "Loader", "Level1", "Level2", "Level3", "Level4", "Level5"], SceneManager.BuildList.Select(e => e.Name));
    }
}
