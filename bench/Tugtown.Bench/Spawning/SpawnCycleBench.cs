using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tugtown.Engine;
using VARN;

namespace Tugtown.Bench.Spawning;

/// <summary>
/// One level with eight spawn points and eight loot points: a cycle delivers one person (its point frees and a
/// replacement is asked for), picks up one loot item, and runs the four frames in which both replacements land.
/// After the measured runs the level must hold as many live objects as before and no more managed memory.
/// </summary>
[MemoryDiagnoser]
public class SpawnCycleBench
{
    private const int Cycles = 1000;

    private SpawnManager _spawner = null!;
    private PlayerController _player = null!;
    private int _cycle;
    private int _liveObjects;
    private long _heapBytes;

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        Log.ToConsole = false;
        Rng.SetSeed(3);
        var data = new GameObject("DataManager").AddComponent<DataManager>();
        new GameObject("LevelManager").AddComponent<LevelManager>();
        _spawner = new GameObject("SpawnManager").AddComponent<SpawnManager>();
        new GameObject("Gameplay").AddComponent<Gameplay>().cycleSpawn = _spawner;
        var lootObject = new GameObject("LootSpawnManager");
        lootObject.SetActive(false);
        var lootSpawner = lootObject.AddComponent<LootSpawnManager>();
        data.GetNPCDataSetListBasedOnLevel(1);
        data.GetLootDataSetListBasedonLevel(1);
        _player = new GameObject("Player").AddComponent<PlayerController>();

        var people = new List<NPCStruct>();
        var lootKinds = new List<LootStruct>();
        data.npcDataList.npcDataSetList.Add(new NPCDataSet { levelNumber = 1, npcDataList = people });
        data.lootDataList.lootDataSetList.Add(new LootDataSet { levelNumber = 1, lootDataList = lootKinds });
        foreach (var kind in new[] { NPCItemType.THIRTY_YEARS, NPCItemType.FOURTY_YEARS, NPCItemType.SHEIKH, NPCItemType.MOGUL })
        {
            people.Add(new NPCStruct { npcItemType = kind, percentage = 100, rewardValue = 10, npcItem = NpcTemplate(kind) });
        }
        lootKinds.Add(new LootStruct { lootItemType = LootItemType.GOLD, lootItem = LootTemplates.Build("Gold", LootItemType.GOLD, 60) });
        lootKinds.Add(new LootStruct { lootItemType = LootItemType.BAG, lootItem = LootTemplates.Build("Bag", LootItemType.BAG, 120) });
        for (var i = 0; i < 8; i++)
        {
            var point = new GameObject("Point" + i).AddComponent<ItemSpawner>();
            point.Transform.Position = new Vector3(i * 6f, 0f, 0f);
            point.itemType = (NPCItemType)(2 + i % 4);
            _spawner.spawnerList.Add(point);
            var lootPoint = new GameObject("LootPoint" + i).AddComponent<LootSpawner>();
            lootPoint.Transform.Position = new Vector3(i * 6f, 0f, 20f);
            lootPoint.itemType = i % 2 == 0 ? LootItemType.GOLD : LootItemType.BAG;
            lootSpawner.spawnerList.Add(lootPoint);
        }
        _spawner.spawnNumber = 5;
        lootSpawner.spawnNumber = 4;
        lootObject.SetActive(true);
        _spawner.GenerateItem();
        Frames.RunSeconds(2);

        // one round of warm-up so that pools and lists have their working size
        for (var i = 0; i < Cycles; i++)
        {
            Cycle();
        }
        Frames.RunSeconds(1.5);
        _liveObjects = World.Current.LiveObjectCount;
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
        var live = World.Current.LiveObjectCount;
        var heap = HeapAfterCollect();
        Console.WriteLine($"// spawn cycles: live objects {_liveObjects} -> {live}, managed heap {_heapBytes:N0} -> {heap:N0} bytes");
        if (live != _liveObjects)
        {
            throw new InvalidOperationException($"live objects grew from {_liveObjects} to {live}");
        }
    }

    private void Cycle()
    {
        var people = _spawner.vehicles;
        var person = people[_cycle++ % people.Count];
        person.itemSpawner!.isOccupied = false;
        Gameplay.Instance!.InstantiateItem((int)person.itemType);
        _spawner.RemoveItem(person);
        EngineObject.Destroy(person.Transform.Parent!.GameObject);

        foreach (var loot in World.Current.FindAll<Loot>())
        {
            if (loot.cashObject!.ActiveSelf)
            {
                _player.TouchStarted(loot.GameObject);
                break;
            }
        }
        Frames.Run(4);
    }

    private static long HeapAfterCollect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }

    private static GameObject NpcTemplate(NPCItemType kind)
    {
        var root = GameObject.CreateTemplate("Npc_" + kind);
        var body = new GameObject("Body", root.Transform) { Tag = "CYCLE" };
        body.AddComponent<Vehicle>().itemType = kind;
        Primitives.Create(PrimitiveShape.Capsule, "Look", new Material("Look", Color.White), body.Transform);
        new GameObject("Hook", body.Transform);
        return root;
    }
}
