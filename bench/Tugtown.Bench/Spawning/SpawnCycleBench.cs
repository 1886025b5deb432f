using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tugtown.Engine;
using VARN;

namespace Tugtown.Bench.Spawning;

/// <summary>
/// One level with eight spawn points of the four older kinds and eight loot points (gold and money bags), the
/// game's own people templates, a divider and a warehouse. A cycle sends one standing person through the
/// divider (its point frees, it glides in, asks for its replacement, pays, shrinks and is destroyed), picks up
/// one loot item through the player's pick-up, and runs frames until that person is gone.
/// After the measured runs the level must hold as many live objects as before.
/// </summary>
[MemoryDiagnoser]
public class SpawnCycleBench
{
    private const int Cycles = 1000;

    private SpawnManager _spawner = null!;
    private PlayerController _player = null!;
    private Collider _divider = null!;
    private int _cycle;
    private int _liveObjects;
    private long _heapBytes;

    [GlobalSetup]
    public void Setup()
    {
        World.Begin();
        Log.ToConsole = false;
        Rng.SetSeed(3);
        var data = new GameObject("DataManager").AddComponent<DataManager>();
        new GameObject("LevelManager").AddComponent<LevelManager>();
        new GameObject("PlayerHouseManager").AddComponent<PlayerHouseManager>();
        _spawner = new GameObject("SpawnManager").AddComponent<SpawnManager>();
        new GameObject("Gameplay").AddComponent<Gameplay>().cycleSpawn = _spawner;
        var lootObject = new GameObject("LootSpawnManager");
        lootObject.SetActive(false);
        var lootSpawner = lootObject.AddComponent<LootSpawnManager>();
        _player = new GameObject("Player").AddComponent<PlayerController>();

        var warehouse = new GameObject("Warehouse").Transform;
        warehouse.Position = new Vector3(0f, 0f, 60f);
        var dividerObject = new GameObject("Divider") { Tag = "DIVIDER" };
        var dividerBox = dividerObject.AddComponent<BoxCollider>();
        dividerBox.IsTrigger = true;
        dividerObject.AddComponent<Divider>().warehouseTrans = warehouse;
        _divider = dividerBox;

        var people = new List<NPCStruct>();
        var lootKinds = new List<LootStruct>();
        data.npcDataList.npcDataSetList.Add(new NPCDataSet { levelNumber = 1, npcDataList = people });
        data.lootDataList.lootDataSetList.Add(new LootDataSet { levelNumber = 1, lootDataList = lootKinds });
        data.GetNPCDataSetListBasedOnLevel(1);
        data.GetLootDataSetListBasedonLevel(1);
        (NPCItemType Kind, string Template)[] kinds =
        [
            (NPCItemType.THIRTY_YEARS, "Cycle_ThirtyYears"), (NPCItemType.FOURTY_YEARS, "NPC_FourtyYears"),
            (NPCItemType.SHEIKH, "NPC_Sheikh"), (NPCItemType.MOGUL, "NPC_Mogul"),
        ];
        foreach (var (kind, template) in kinds)
        {
            people.Add(new NPCStruct { npcItemType = kind, percentage = 100, rewardValue = 10, npcItem = NpcTemplates.Build(template) });
        }
        lootKinds.Add(new LootStruct { lootItemType = LootItemType.GOLD, lootItem = LootTemplates.Build(LootTemplates.Gold, LootItemType.GOLD, 60) });
        lootKinds.Add(new LootStruct { lootItemType = LootItemType.BAG, lootItem = LootTemplates.Build(LootTemplates.Bag, LootItemType.BAG, 120) });
        for (var i = 0; i < 8; i++)
        {
            var point = new GameObject("Point" + i).AddComponent<ItemSpawner>();
            point.Transform.Position = new Vector3(i * 6f - 21f, 0f, 0f);
            point.itemType = kinds[i % 4].Kind;
            _spawner.spawnerList.Add(point);
            var lootPoint = new GameObject("LootPoint" + i).AddComponent<LootSpawner>();
            lootPoint.Transform.Position = new Vector3(i * 6f - 21f, 0f, 20f);
            lootPoint.itemType = i % 2 == 0 ? LootItemType.GOLD : LootItemType.BAG;
            lootSpawner.spawnerList.Add(lootPoint);
        }
        _spawner.spawnNumber = 5;
        lootSpawner.spawnNumber = 4;
        lootObject.SetActive(true);
        _spawner.GenerateItem();
        Frames.RunSeconds(2);

        // a round of warm-up so that pools and lists have their working size
        for (var i = 0; i < 100; i++)
        {
            Cycle();
        }
        Frames.RunSeconds(1.5);
        _liveObjects = LevelObjects();
        _heapBytes = HeapAfterCollect();
    }

    [Benchmark(OperationsPerInvoke = Cycles)]
    public void SpawnDeliverCycles()
    {
        for (var i = 0; i < Cycles; i++)
        {
            Cycle();
        }
    }

    [GlobalCleanup]
    public void Check()
    {
        Frames.RunSeconds(1.5);
        var live = LevelObjects();
        var heap = HeapAfterCollect();
        Console.WriteLine($"// spawn cycles: level objects {_liveObjects} -> {live}, people {_spawner.vehicles.Count}, managed heap {_heapBytes:N0} -> {heap:N0} bytes");
        if (live != _liveObjects)
        {
            throw new InvalidOperationException($"level objects grew from {_liveObjects} to {live}");
        }
    }

    /// <summary>One delivery and one pick-up, run until the delivered person is gone and its replacement stands.</summary>
    public void Cycle()
    {
        var people = _spawner.vehicles;
        var person = people[_cycle++ % people.Count];
        var root = person.Transform.Parent!.GameObject;
        person.TriggerEnter(_divider);

        foreach (var loot in World.Current.FindAll<Loot>())
        {
            if (loot.cashObject!.ActiveSelf)
            {
                _player.TouchStarted(loot.GameObject);
                break;
            }
        }
        while (root.IsAlive)
        {
            Frames.Step();
        }
    }

    /// <summary>The live objects and the people standing now (for the soak check).</summary>
    public (int Live, int Level, int People) Counts() => (World.Current.LiveObjectCount, LevelObjects(), _spawner.vehicles.Count);

    /// <summary>
    /// The live objects apart from the standing people and the lying loot: the kinds of the people standing
    /// vary with the points drawn (a person on a cycle is made of more objects), so only the rest must stay.
    /// </summary>
    public int LevelObjects()
    {
        var n = World.Current.LiveObjectCount;
        foreach (var person in _spawner.vehicles)
        {
            n -= TreeSize(person.Transform.Parent!);
        }
        foreach (var loot in World.Current.FindAll<Loot>())
        {
            n -= TreeSize(loot.Transform);
        }
        return n;
    }

    private static int TreeSize(Transform t)
    {
        var n = 1;
        foreach (var child in t.Children)
        {
            n += TreeSize(child);
        }
        return n;
    }

    private static long HeapAfterCollect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }
}
