/*
 * Feeds the game odd but playable figures and checks both the warnings it logs and how the level
 * then behaves. The constructor copies the shipped data and levels into a temporary folder, points
 * GameAssets.Root at it and starts capturing the log. For each named case the theory first edits
 * the copied JSON in Change, then calls GameScenes.Install, compares the warnings, and lets Play
 * boot the chosen world and check the outcome. The case name ties Cases, Change and Play together,
 * so its text must be the same in all three.
 */
using System.Text.Json.Nodes;
using Tugtown.Engine;
using Tugtown.Tests.Game.Levelflow;
using VARN;

namespace Tugtown.Tests.Game.Data;

/// <summary>
/// Figures that the game's rules know how to play, however odd (no set for a world, an empty list, no ropes,
/// nothing to unlock, a workout that fills or adds nothing): each is taken with one warning line naming the
/// file, the value and what the player will see, and the level then plays as the rules say.
/// </summary>
public sealed class AcceptedDataTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("tugtown-assets-").FullName;
    private readonly List<LogEntry> _log;

    public AcceptedDataTests()
    {
        World.Begin();
        Log.ToConsole = false;
        // Capture starts before the data is loaded, as the list must hold the warnings given
        // during GameScenes.Install.
        _log = Log.StartCapture();
        var shipped = Path.Combine(AppContext.BaseDirectory, "assets");
        foreach (var dir in new[] { "data", "levels" })
        {
            Directory.CreateDirectory(Path.Combine(_root, dir));
            foreach (var f in Directory.GetFiles(Path.Combine(shipped, dir)))
            {
                File.Copy(f, Path.Combine(_root, dir, Path.GetFileName(f)));
            }
        }
        GameAssets.Root = _root;
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// The expected lines are built from these file prefixes plus a JSON path; list indexes there
    /// count from 0, so objectiveLevelList[0] is world 1.
    /// </summary>
    private const string Stats = "assets/data/PlayerStats.json: ";
    private const string People = "assets/data/NPCData.json: ";
    private const string Gym = "assets/data/ObjectiveCollection.json: ";

    /// <summary>Each case: the data changed, the warning lines it must give (each a part of one line, nothing more), the world played.</summary>
    public static TheoryData<string, string[], int> Cases => new()
    {
        { "the shipped data", [], 1 },
        { "a completion strength of 1 divided into the three workouts", [
            Gym + "$.objectiveLevelList[0].objectiveList[0].divideTotal: 0: this workout shows MAX from the start and cannot be bought",
            Gym + "$.objectiveLevelList[0].objectiveList[1].divideTotal: 0: ",
            Gym + "$.objectiveLevelList[0].objectiveList[2].divideTotal: 0: ",
            Stats + "$.playerStatsDataList[0].playerStats.unlockedValue: the workouts of world 1 give at most 0 strength; its bar needs 100 (ObjectiveCollection's target for the world is 1)",
            "Level1: world 1 cannot be finished: its gym cannot fill the strength bar (nothing can be bought)"], 1 },
        { "a workout that adds no strength", [
            Gym + "$.objectiveLevelList[1].objectiveList[0].earnedPlayerStrength: 0: every purchase of this workout costs 110 cash and adds no strength"], 2 },
        { "no ropes", [Stats + "$.playerStatsDataList[1].playerStats.maxRopes: 0: no rope can be thrown in world 2; every person the player touches makes the player blink"], 2 },
        { "nothing to unlock", [Stats + "$.playerStatsDataList[0].playerStats.unlockedValue: 0: world 1's strength bar stays empty, and the first workout bought there opens the upgrade"], 1 },
        { "no player set", [Stats + "$.playerStatsDataList: no set for world 3: the player there has figures of 0"], 3 },
        { "no people set", [People + "$.npcDataSetList: no set for world 3: the spawn points of Level3 make no one"], 3 },
        { "an empty people list", [People + "$.npcDataSetList[1].npcDataList: no people: the spawn points of Level2 make no one"], 2 },
        { "no gym set", [
            Gym + "$.objectiveLevelList: no set for world 4: the gym of world 4 sells nothing (its stations are switched off)",
            "Level4: world 4 cannot be finished: its gym cannot fill the strength bar (nothing can be bought)"], 4 },
        { "nobody who may be roped", [People + "$.npcDataSetList[1]: no one at the spawn points of Level2 can be roped in world 2 for cash"], 2 },
        { "a bar the gym cannot fill", [
            Stats + "$.playerStatsDataList[0].playerStats.unlockedValue: the workouts of world 1 give at most 100 strength; its bar needs 5000 (ObjectiveCollection's target for the world is 100)",
            "Level1: world 1 cannot be finished: its gym cannot fill the strength bar (at most 100 of 5000)"], 1 },
        { "a workout no play can pay", [Gym + "$.objectiveLevelList[4]: filling world 5's strength bar costs at least 400005720 cash, more than 1000 deliveries of its best-paid people bring (1000 each)"], 5 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Data_the_rules_can_play_is_taken_with_one_warning_line_each_and_played_as_the_rules_say(string change, string[] lines, int world)
    {
        // The edit comes before Install, which reads the files and gives the warnings; a later
        // edit would go unseen.
        Change(change);

        GameScenes.Install();

        var warnings = _log.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        // The count rules out extra warnings, and each expected text must then open exactly one of
        // them; a text may stop early, as the ones ending in "divideTotal: 0: " do.
        Assert.True(warnings.Count == lines.Length, $"{warnings.Count} warnings, {lines.Length} wanted:\n" + string.Join("\n", warnings));
        foreach (var line in lines)
        {
            Assert.Single(warnings, w => w.StartsWith(line, StringComparison.Ordinal));
        }

        Play(change, world);
    }

    private void Change(string change)
    {
        // The shipped data matches no branch and stays as copied; a misspelt case name would do
        // the same, and then fail on the warning count if it expects any.
        switch (change)
        {
            case "a completion strength of 1 divided into the three workouts":
                // what the asset's own authoring step gives for a completion strength of 1: 1/2 - 1/4, 1/4 and
                // 1/2, each truncated to 0
                Edit("ObjectiveCollection", root =>
                {
                    var level = root["objectiveLevelList"]![0]!;
                    level["levelCompletionStrength"] = 1;
                    foreach (var o in level["objectiveList"]!.AsArray())
                    {
                        o!["divideTotal"] = 0;
                    }
                });
                break;
            case "a workout that adds no strength":
                // the third workout is made big enough that the bar can still be filled
                Edit("ObjectiveCollection", root =>
                {
                    var list = root["objectiveLevelList"]![1]!["objectiveList"]!;
                    list[0]!["earnedPlayerStrength"] = 0;
                    list[2]!["divideTotal"] = 120;
                });
                break;
            case "no ropes":
                Edit("PlayerStats", root => root["playerStatsDataList"]![1]!["playerStats"]!["maxRopes"] = 0);
                break;
            case "nothing to unlock":
                Edit("PlayerStats", root => root["playerStatsDataList"]![0]!["playerStats"]!["unlockedValue"] = 0);
                break;
            case "no player set":
                // Removes the third set, that of world 3, so that nothing in the list answers for
                // it.
                Edit("PlayerStats", root => root["playerStatsDataList"]!.AsArray().RemoveAt(2));
                break;
            case "no people set":
                // The set stays in the file but under number 7, so a lookup for world 3 finds
                // nothing: sets are matched by levelNumber, not by place in the list.
                Edit("NPCData", root => root["npcDataSetList"]![2]!["levelNumber"] = 7);
                break;
            case "an empty people list":
                // Here the set for world 2 is found but holds no one, unlike a missing set; play
                // must come out the same.
                Edit("NPCData", root => root["npcDataSetList"]![1]!["npcDataList"] = new JsonArray());
                break;
            case "no gym set":
                Edit("ObjectiveCollection", root => root["objectiveLevelList"]![3]!["levelNumber"] = 9);
                break;
            case "nobody who may be roped":
                Edit("NPCData", root =>
                {
                    // Every person of world 2 now asks for level 9, so the spawn points still make
                    // people but none may be roped there.
                    foreach (var p in root["npcDataSetList"]![1]!["npcDataList"]!.AsArray())
                    {
                        p!["playerLevelRequired"] = 9;
                    }
                });
                break;
            case "a bar the gym cannot fill":
                Edit("PlayerStats", root => root["playerStatsDataList"]![0]!["playerStats"]!["unlockedValue"] = 5000);
                break;
            case "a workout no play can pay":
                // The expected total of 400005720 is four times this price plus 5720, while 1000
                // deliveries at 1000 each bring 1000000.
                Edit("ObjectiveCollection", root => root["objectiveLevelList"]![4]!["objectiveList"]![0]!["deductCoin"] = 100000000);
                break;
        }
    }

    private void Play(string change, int world)
    {
        // Saved before the boot, since the boot takes the world to open from the preferences.
        PlayerPrefs.SetInt(RealScenes.WorldKey, world);
        PlayerPrefs.SetInt("tut_show", 1);
        RealScenes.BootToLevel();
        RealScenes.InNextFrame(() => UIManager.Instance!.OnGameStartEvent.Invoke());
        // Input must be on when this wait ends, and the next assertion depends on it: worlds 2 and
        // 3 are given 3.5 seconds, the others 1.
        Frames.RunSeconds(world is 2 or 3 ? 3.5 : 1);
        var player = PlayerController.Instance!;
        Assert.True(player.isTakingInput, "the level has started");
        var strength = StrengthManager.Instance!;
        var ui = UIManager.Instance!;
        var data = DataManager.Instance!;
        var people = SpawnManager.Instance!.vehicles;

        switch (change)
        {
            case "the shipped data":
                Assert.NotEmpty(people);
                break;
            case "a completion strength of 1 divided into the three workouts":
                OpenGym(ui);
                Assert.All(ui.gymObjectiveList, s =>
                {
                    Assert.True(s.IsFull && s.fullTag!.ActiveSelf, "the station shows MAX");
                    Assert.False(s.button!.Interactable, "and sells nothing");
                });
                break;
            case "a workout that adds no strength":
                OpenGym(ui);
                RealScenes.InNextFrame(() => ui.gymObjectiveList[0].button!.Press());
                Frames.RunSeconds(1);
                // OpenGym paid in 1000 and the first workout of world 2 costs 110, which leaves
                // 890; the cash goes although no strength is gained.
                Assert.Equal(1000 - 110, Currency.Balance(CurrencyType.CASH));
                Assert.Equal(0, strength.currentStrength);
                Assert.True(ui.gymObjectiveList[0].button!.Interactable, "the workout can be bought again, for nothing");
                break;
            case "no ropes":
            case "nobody who may be roped":
                var person = people[0];
                // Set by hand so that the touch is not turned down for want of readiness, and the
                // refusal comes from the rope limit or the level alone.
                person.isReadyToAttach = true;
                player.TouchContinued(person.GameObject);
                Assert.Equal(0, player.attachedRopeCounter);
                Assert.False(person.isAlreadyCollided);
                // Both cases end with no one roped, so the reason tells them apart: without ropes
                // the player's blink material is put on, with too low a level a log line is
                // written.
                if (change == "no ropes")
                {
                    Assert.Same(player.blinkMAT, ((IBlinking)player).BlinkParts!.Material);
                }
                else
                {
                    Assert.True(RealScenes.Logged(_log, "Level Not matched! Upgrade Now"));
                }
                break;
            case "nothing to unlock":
                Assert.Equal(0, strength.maxStrenght);
                // 0 of 0 must show as an empty bar, not as a full one or as NaN from a division.
                Assert.Equal(0f, strength.strenghtBAR!.barImage!.FillAmount);
                OpenGym(ui);
                RealScenes.InNextFrame(() => ui.gymObjectiveList[0].button!.Press());
                Frames.RunSeconds(1);
                Assert.True(ui.playerUpgradePanel!.ActiveSelf, "the first workout opens the upgrade");
                break;
            case "no player set":
                // Equal to default means that all figures are zero, so a missing set is played as
                // zeros and not as the set of some other world.
                Assert.Equal(default, strength.playerStatsStuct);
                Assert.Equal(default, player.playerCurrentDataSet);
                Assert.Equal(0, strength.maxStrenght);
                break;
            case "no people set":
            case "an empty people list":
                Assert.Empty(data.npcDataSetList!);
                Frames.RunSeconds(2);
                Assert.Empty(people);
                // Every spawn point was left without a person to make, so the empty street after
                // two seconds is not mere delay.
                Assert.All(SpawnManager.Instance!.spawnerList, p => Assert.Null(p.npcStruct.npcItem));
                break;
            case "no gym set":
                Assert.Empty(data.GetObjectiveList(4));
                Assert.Equal(0, data.GetLevelCompletionStrength(4));
                OpenGym(ui);
                Assert.All(ui.gymObjectiveList, s => Assert.False(s.GameObject.ActiveSelf, "a station with nothing to sell is switched off"));
                break;
            case "a bar the gym cannot fill":
                Assert.Equal(5000, strength.maxStrenght);
                break;
            case "a workout no play can pay":
                OpenGym(ui);
                // With 1000 cash the raised price locks the first workout; the second stays on
                // sale, so one unpayable price does not close the gym.
                Assert.False(ui.gymObjectiveList[0].button!.Interactable);
                Assert.True(ui.gymObjectiveList[1].button!.Interactable);
                break;
        }
    }

    private static void OpenGym(UIManager ui)
    {
        // Cash is paid in before the panel opens, so the stations are judged against a balance of
        // 1000 from the start.
        Currency.Transaction(CurrencyType.CASH, 1000);
        RealScenes.InNextFrame(ui.ActivateGymPanel);
    }

    /// <summary>
    /// Rewrites one copied file: parse, change the tree in place, write back. The change must reach
    /// existing nodes, as the ! operators check nothing at run time and a wrong name ends in an
    /// exception.
    /// </summary>
    private void Edit(string asset, Action<JsonNode> change)
    {
        var path = Path.Combine(_root, "data", asset + ".json");
        var root = JsonNode.Parse(File.ReadAllText(path))!;
        change(root);
        File.WriteAllText(path, root.ToJsonString());
    }
}
