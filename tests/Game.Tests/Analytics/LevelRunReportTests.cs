using System.Text.RegularExpressions;
using Tugtown.Engine;
using Tugtown.Services;
using Tugtown.Tests.Game.Levelflow;
using VARN;

namespace Tugtown.Tests.Game.Analytics;

/// <summary>
/// A short scripted run on the real scenes: the first world at level counter 12, a person roped and loot
/// picked, the new world reported and opened, a person roped there. The journal tells what was reported, in order.
/// </summary>
public sealed partial class LevelRunReportTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "tugtown-run-" + Guid.NewGuid().ToString("N"));

    public LevelRunReportTests()
    {
        RealScenes.Fresh(1, 12);
        // the data folder is the world's: set once the case's world has begun
        Application.PersistentDataPath = _dataDir;
        RealScenes.BootToLevel();
    }

    public void Dispose()
    {
        // The folder is not created here, and Directory.Delete throws for a missing one.
        if (Directory.Exists(_dataDir))
        {
            Directory.Delete(_dataDir, recursive: true);
        }
    }

    /// <summary>
    /// Anchored to the end of the identifier and open to a minus sign;
    /// "CLICK:GO_NEW_MAP:MAP_LEVEL_12" gives "12".
    /// </summary>
    [GeneratedRegex(@"LEVEL_(-?\d+)$")]
    private static partial Regex LevelSuffix();

    private static void StartLevel()
    {
        RealScenes.InNextFrame(() => UIManager.Instance!.OnGameStartEvent.Invoke());
        Frames.RunSeconds(4);
    }

    // one of the placed people, or a sheikh put in the street when the level places none
    private static void RopeSomeone()
    {
        var person = World.Current.FindAll<Vehicle>().FirstOrDefault(v => !v.isAlreadyCollided && v.IsLevelMatched());
        if (person is null)
        {
            var root = EngineObject.Instantiate(Resources.Load<GameObject>("NPC_Sheikh")!);
            root.Transform.Position = new System.Numerics.Vector3(0f, 0f, 30f);
            person = root.GetComponentInChildren<Vehicle>()!;
            person.npcData.playerLevelRequired = 0;
        }
        // Set by hand so that the person can be roped at once, without waiting for the game to
        // make them ready.
        person.isReadyToAttach = true;
        RealScenes.InNextFrame(() => PlayerController.Instance!.TouchContinued(person.GameObject));
    }

    private static void PickLoot()
    {
        // Loot of kind NONE is passed over because picking it up sends no report, which would
        // leave a gap in the expected list.
        var loot = World.Current.FindAll<Loot>().FirstOrDefault(l => l.lootItemType != LootItemType.NONE);
        if (loot is null)
        {
            loot = new GameObject("gold bundle") { Tag = "LOOT" }.AddComponent<Loot>();
            loot.lootItemType = LootItemType.GOLD;
            loot.coinValue = 10;
        }
        RealScenes.InNextFrame(() => PlayerController.Instance!.TouchStarted(loot.GameObject));
    }

    // the new-world panel opens, then the player presses its button
    private static void OpenTheNextWorld()
    {
        // Opening the panel and pressing its button happen in two separate frames, so the button
        // is pressed only after the panel call has run.
        RealScenes.InNextFrame(() => UIManager.Instance!.NewWorldUnlock());
        RealScenes.InNextFrame(() => UIManager.Instance!.newWorldButton!.Press());
        Frames.RunSeconds(0.5);
    }

    [Fact]
    public void The_reports_carry_the_level_counter_in_the_order_they_happened()
    {
        StartLevel();
        RopeSomeone();
        PickLoot();
        OpenTheNextWorld();
        Assert.Equal("Level2", SceneManager.GetActiveScene().Name);
        StartLevel();
        RopeSomeone();

        // The or belongs to the pattern, so this reads as either service, and not DebuggerHide.
        var reports = EventJournal.Entries
            .Where(e => e.Service is ProductAnalyticsService.Name or CorvelAnalytics.Name && e.Call is not "DebuggerHide")
            .ToList();
        var calls = reports.Select(e => e.Service == CorvelAnalytics.Name ? e.Call + " " + e.Get("level") : Kind(e.Get("eventId")) + " " + Level(e.Get("eventId"))).ToList();
        // GameStart has no level, hence its trailing space. Completing the level and going to the
        // new map still carry 12; the counter shows 13 from the next start on.
        Assert.Equal(["GameStart ", "LevelStart 12", "DRAG_NPC 12", "COLLECT_LOOT 12", "LevelComplete 12", "CLICK:GO_NEW_MAP 12", "LevelStart 13", "DRAG_NPC 13"], calls);
        // Comparing the frames with their sorted copy proves they never go backwards; several
        // reports may share one frame.
        Assert.Equal(reports.Select(e => e.Frame).Order(), reports.Select(e => e.Frame));
        Assert.Single(World.Current.FindAll<CorvelAnalyticsGM>());
    }

    /// <summary>
    /// Takes the text before the first colon, so "DRAG_NPC:SHEIKH:LEVEL_12" becomes "DRAG_NPC". The
    /// new-map click keeps two parts, because CLICK alone is also the start of the upgrade
    /// identifiers.
    /// </summary>
    private static string Kind(string id) => id.StartsWith("CLICK:GO_NEW_MAP", StringComparison.Ordinal) ? "CLICK:GO_NEW_MAP" : id[..id.IndexOf(':')];

    private static string Level(string id) => LevelSuffix().Match(id).Groups[1].Value;
}
