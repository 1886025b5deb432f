/*
 * Runs whole levels for a long time to show that deliveries and pick-ups neither drain the level
 * nor leave anything behind. A delivery is started by calling TriggerEnter on a person with the
 * divider's collider, a pick-up by calling TouchStarted on the player. The cases take the level's
 * state after the generation as the baseline, run the loop, let the last movements end and
 * compare. LevelObjects and TreeSize provide an object count that does not depend on which people
 * and loot happen to be there.
 */
using System.Numerics;
using Tugtown.Engine;
using VARN;

namespace Tugtown.Game.Tests.Spawning;

public class SpawnCycleTests
{
    public SpawnCycleTests() => World.Begin();

    /// <summary>The levels' liveliest loop, with the game's own people: they pass the divider, glide in, are replaced and go.</summary>
    [Fact]
    public void Deliveries_and_pick_ups_leave_the_level_as_full_as_it_started()
    {
        var level = new LevelFixture(seed: 11);
        var dividerBox = LevelFixture.AddWarehouse();
        (NPCItemType Kind, string Template)[] kinds =
        [
            (NPCItemType.THIRTY_YEARS, "Cycle_ThirtyYears"), (NPCItemType.FOURTY_YEARS, "NPC_FourtyYears"),
            (NPCItemType.SHEIKH, "NPC_Sheikh"), (NPCItemType.MOGUL, "NPC_Mogul"),
        ];
        foreach (var (kind, template) in kinds)
        {
            level.People.Add(new NPCStruct { npcItemType = kind, percentage = 100, rewardValue = 10, npcItem = NpcTemplates.Build(template) });
        }
        level.AddLootKind(LootItemType.GOLD, coinValue: 60);
        level.AddLootKind(LootItemType.BAG, coinValue: 120);
        for (var i = 0; i < 8; i++)
        {
            // Eight points of each sort for five people and four items leave free points for
            // replacements to land on.
            level.AddPoint(kinds[i % 4].Kind, new Vector3(i * 6f - 21f, 0f, 0f));
            level.AddLootPoint(i % 2 == 0 ? LootItemType.GOLD : LootItemType.BAG, new Vector3(i * 6f - 21f, 0f, 20f));
        }
        level.Spawner.spawnNumber = 5;
        level.LootSpawner.spawnNumber = 4;
        // The player is not moved in this case, and the loot points lie in a row at Z 20, so the
        // distance rule for replacements bars none of them; only the point just freed is excluded.
        var player = new GameObject("Player").AddComponent<PlayerController>();
        level.StartLoot();
        level.Generate();
        // Lets the level come to rest before the baseline is taken.
        Frames.RunSeconds(1.5);
        var standing = LevelObjects(level);
        var cash = Currency.Balance(CurrencyType.CASH);

        for (var cycle = 0; cycle < 100; cycle++)
        {
            // The list changes with each delivery, so the index is wrapped by the current count.
            var person = level.Spawner.vehicles[cycle % level.Spawner.vehicles.Count];
            // Kept before the trigger, because the person hangs below this root and the root's end
            // is the sign that the delivery is over.
            var root = person.Transform.Parent!.GameObject;
            person.TriggerEnter(dividerBox);
            var loot = LevelFixture.LiveLoot().First(l => l.cashObject!.ActiveSelf);
            player.TouchStarted(loot.GameObject);
            Assert.True(Frames.RunUntil(() => !root.IsAlive, 3), $"delivery {cycle} did not end");
        }
        Frames.RunSeconds(1.5);

        Assert.Equal(5, level.Spawner.vehicles.Count);
        Assert.Equal(5, level.Spawner.spawnerList.Count(p => p.isOccupied));
        Assert.Equal(4, LevelFixture.LiveLoot().Count);
        Assert.Equal(4, level.LootSpawner.spawnerList.Count(p => p.isOccupied));
        Assert.True(Currency.Balance(CurrencyType.CASH) > cash + 100 * 10, $"every delivery pays ({Currency.Balance(CurrencyType.CASH)} after {cash})");
        // The same number of other objects after 100 rounds shows that no effect, coin or helper
        // object piles up.
        Assert.Equal(standing, LevelObjects(level));
        // A replacement still waiting would show up here as a running routine.
        Assert.Equal(0, World.Current.RoutineCount);
    }

    // the live objects apart from the people standing and the loot lying: a person on a cycle is made of
    // more objects than one on foot, and the kinds standing vary with the points drawn
    private static int LevelObjects(LevelFixture level)
    {
        var n = World.Current.LiveObjectCount;
        foreach (var person in level.Spawner.vehicles)
        {
            // The Vehicle sits on the body, so the person's whole tree starts at its parent; a
            // loot item is the root of its own tree.
            n -= TreeSize(person.Transform.Parent!);
        }
        foreach (var loot in LevelFixture.LiveLoot())
        {
            n -= TreeSize(loot.Transform);
        }
        return n;
    }

    /// <summary>
    /// Counts an object and all its descendants. In the fixture's person template the Hook gives 1,
    /// the Body 2 and the root 3.
    /// </summary>
    private static int TreeSize(Transform t)
    {
        var n = 1;
        foreach (var child in t.Children)
        {
            n += TreeSize(child);
        }
        return n;
    }

    /// <summary>
    /// Two people and three items are asked for, so the two report values differ and cannot be
    /// mistaken for each other.
    /// </summary>
    [Fact]
    public void The_run_report_counts_the_people_standing_and_the_loot_lying()
    {
        var level = new LevelFixture();
        level.AddNpcKind(NPCItemType.SHEIKH);
        level.AddLootKind(LootItemType.BAG);
        for (var i = 0; i < 3; i++)
        {
            level.AddPoint(NPCItemType.SHEIKH, new Vector3(i * 5f, 0f, 0f));
            level.AddLootPoint(LootItemType.BAG, new Vector3(i * 5f, 0f, 9f));
        }
        level.Spawner.spawnNumber = 2;
        level.LootSpawner.spawnNumber = 3;
        var player = new GameObject("Player").AddComponent<PlayerController>();
        level.StartLoot();
        level.Generate();
        Frames.Run(10);

        Assert.Equal(2, ReportValues.Read("people"));
        Assert.Equal(3, ReportValues.Read("loot"));

        // a picked-up item no longer lies there, even during the second before it goes
        player.TouchStarted(LevelFixture.LiveLoot()[0].GameObject);
        // Read without running a frame in between, so no replacement can have arrived and the
        // picked-up item still exists.
        Assert.Equal(2, ReportValues.Read("loot"));
    }

    /// <summary>
    /// A thousand deliveries in a level whose youngest people, on most of its points, turn up only every other
    /// time: a replacement whose chance roll fails tries again, so the level never stays short of the people
    /// it started with.
    /// </summary>
    [Fact]
    public void A_thousand_deliveries_with_half_the_young_spawns_failing_never_leave_the_level_short_for_more_than_a_few_frames()
    {
        var level = new LevelFixture(seed: 5);
        var dividerBox = LevelFixture.AddWarehouse();
        level.AddNpcKind(NPCItemType.TWENTY_YEARS, percentage: 50);
        level.AddNpcKind(NPCItemType.THIRTY_YEARS);
        for (var i = 0; i < 10; i++)
        {
            level.AddPoint(i < 8 ? NPCItemType.TWENTY_YEARS : NPCItemType.THIRTY_YEARS, new Vector3(i * 6f - 27f, 0f, 0f));
        }
        level.Spawner.spawnNumber = 6;
        new GameObject("Player").AddComponent<PlayerController>();
        level.Generate();
        // A failed chance uses up an attempt, so six attempts may make fewer than six people. The
        // number actually made is the level to be held.
        var start = level.Spawner.vehicles.Count;
        Assert.True(start >= 2, $"the generation made {start} people");

        var sent = new HashSet<Vehicle>();
        // The current run of frames below the starting number is kept in short_. With a start of
        // 6, counts of 6, 5, 5, 6 give 0, 1, 2, 0 and a longest run of 2. The -100 lets the first
        // delivery go out at frame 0.
        int deliveries = 0, frames = 0, short_ = 0, longestShort = 0, lastSent = -100;
        while (deliveries < 1000)
        {
            // Ends the loop if replacements stop coming. At one delivery per 8 frames a thousand
            // need about 8,000 frames, so the limit leaves ample room.
            Assert.True(frames < 40_000, $"only {deliveries} deliveries in {frames} frames");
            // Deliveries are at least 8 frames apart, and nobody is sent twice: a person already
            // sent is skipped even if still in the list. When nobody new is there, the frame
            // passes without a delivery.
            if (frames - lastSent >= 8 && level.Spawner.vehicles.Find(v => !sent.Contains(v)) is { } person)
            {
                sent.Add(person);
                person.TriggerEnter(dividerBox);
                deliveries++;
                lastSent = frames;
            }
            Frames.Step();
            frames++;
            short_ = level.Spawner.vehicles.Count < start ? short_ + 1 : 0;
            longestShort = Math.Max(longestShort, short_);
        }
        // Gives the last delivery and its replacement time to finish before the final counts.
        Frames.RunSeconds(3);

        Assert.True(longestShort <= 5, $"the level was short of people for {longestShort} frames in a row");
        Assert.Equal(start, level.Spawner.vehicles.Count);
        Assert.Equal(start, level.Spawner.spawnerList.Count(p => p.isOccupied));
        Assert.Equal(0, World.Current.RoutineCount);
    }
}
