/*
 * Boots each of the five worlds with its real data, starts play and, after eight seconds, inspects
 * the people and loot that have been placed. The checks tie three views together: the live
 * objects, the spawn points marked occupied and the reported counts. The random seed is the
 * world's number, so a run can be repeated.
 */
using Tugtown.Engine;
using Tugtown.Tests.Game.Levelflow;
using VARN;

namespace Tugtown.Game.Tests.Spawning;

/// <summary>The game's own level scenes and data: what stands on a level a few seconds after the start.</summary>
public class LevelSpawnTests
{
    public LevelSpawnTests() => World.Begin();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_started_level_holds_what_its_spawn_settings_can_produce(int world)
    {
        RealScenes.Fresh(world, 1);
        Rng.SetSeed(world);
        RealScenes.BootToLevel();
        RealScenes.InNextFrame(() => UIManager.Instance!.OnGameStartEvent.Invoke());
        // worlds 2 and 3 play their cut scene before the people come
        Frames.RunSeconds(8);

        var spawner = SpawnManager.Instance!;
        var people = spawner.vehicles;
        // The spawn number is an upper limit, since an attempt may place nobody. Math.Max allows
        // one person even when the number is 0.
        Assert.True(people.Count <= Math.Max(1, spawner.spawnNumber), $"{people.Count} people from {spawner.spawnNumber} attempts");
        Assert.NotEmpty(people);
        Assert.Equal(people.Count, spawner.spawnerList.Count(p => p.isOccupied));
        // As many different points as people means no two people share one.
        Assert.Equal(people.Count, people.Select(v => v.itemSpawner).Distinct().Count());
        Assert.Equal(people.Count, ReportValues.Read("people"));
        foreach (var person in people)
        {
            // The person component sits on a child body, so the spawn height is checked on the
            // parent.
            var root = person.Transform.Parent!;
            Assert.Equal(2.1f, root.Position.Y, 3);
            Assert.True(person.itemSpawner!.isOccupied);
            Assert.Equal(person.itemType, person.itemSpawner.itemType);
        }

        var lootSpawner = LootSpawnManager.Instance!;
        var loot = World.Current.FindAll<Loot>();
        Assert.NotEmpty(loot);
        Assert.True(loot.Count <= Math.Max(1, lootSpawner.spawnNumber), $"{loot.Count} items from {lootSpawner.spawnNumber} attempts");
        Assert.Equal(loot.Count, lootSpawner.spawnerList.Count(p => p.isOccupied));
        Assert.Equal(loot.Count, ReportValues.Read("loot"));
        foreach (var item in loot)
        {
            var point = item.lootSpawner!;
            Assert.Equal(point.itemType, item.lootItemType);
            // Bags lie 0.1 higher than the other kinds.
            Assert.Equal(point.itemType == LootItemType.BAG ? 2.2f : 2.1f, item.Transform.Position.Y, 3);
            Assert.True(item.glow!.IsPlaying, "lying loot glows");
        }
    }
}
