using System.Numerics;
using Tugtown.Engine;
using VARN;

namespace Tugtown.Game.Tests.Spawning;

public class SpawnCycleTests
{
    public SpawnCycleTests() => World.Reset();

    /// <summary>What the warehouse does with a delivered person: the point frees, a replacement is asked for, the person goes.</summary>
    private static void Deliver(Vehicle person)
    {
        person.itemSpawner!.isOccupied = false;
        Gameplay.Instance!.InstantiateItem((int)person.itemType);
        SpawnManager.Instance!.RemoveItem(person);
        EngineObject.Destroy(person.Transform.Parent!.GameObject);
    }

    [Fact]
    public void A_thousand_deliveries_and_pick_ups_leave_the_level_as_full_as_it_started()
    {
        var level = new LevelFixture(seed: 11);
        foreach (var kind in new[] { NPCItemType.THIRTY_YEARS, NPCItemType.FOURTY_YEARS, NPCItemType.SHEIKH, NPCItemType.MOGUL })
        {
            level.AddNpcKind(kind);
        }
        level.AddLootKind(LootItemType.GOLD);
        level.AddLootKind(LootItemType.BAG);
        for (var i = 0; i < 8; i++)
        {
            level.AddPoint((NPCItemType)(2 + i % 4), new Vector3(i * 6f, 0f, 0f));
            level.AddLootPoint(i % 2 == 0 ? LootItemType.GOLD : LootItemType.BAG, new Vector3(i * 6f, 0f, 20f));
        }
        level.Spawner.spawnNumber = 5;
        level.LootSpawner.spawnNumber = 4;
        var player = new GameObject("Player").AddComponent<PlayerController>();
        level.StartLoot();
        level.Generate();
        Frames.RunSeconds(1.5);
        var liveObjects = World.Current.LiveObjectCount;
        var routines = World.Current.RoutineCount;

        for (var cycle = 0; cycle < 1000; cycle++)
        {
            Deliver(level.Spawner.vehicles[cycle % level.Spawner.vehicles.Count]);
            var loot = LevelFixture.LiveLoot().First(l => l.cashObject!.ActiveSelf);
            player.TouchStarted(loot.GameObject);
            Frames.Run(4);
        }
        Frames.RunSeconds(1.5);

        Assert.Equal(5, level.Spawner.vehicles.Count);
        Assert.Equal(5, level.Spawner.spawnerList.Count(p => p.isOccupied));
        Assert.Equal(4, LevelFixture.LiveLoot().Count);
        Assert.Equal(4, level.LootSpawner.spawnerList.Count(p => p.isOccupied));
        Assert.Equal(liveObjects, World.Current.LiveObjectCount);
        Assert.Equal(routines, World.Current.RoutineCount);
    }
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
        Assert.Equal(2, ReportValues.Read("loot"));
    }
}
