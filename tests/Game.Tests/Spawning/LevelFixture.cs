using System.Numerics;
using Tugtown.Engine;
using VARN;

namespace Tugtown.Game.Tests.Spawning;

/// <summary>A tiny level: the data manager, the level manager, the level controller, the two spawners and their points.</summary>
internal sealed class LevelFixture
{
    public DataManager Data { get; }
    public LevelManager Levels { get; }
    public Gameplay Gameplay { get; }
    public SpawnManager Spawner { get; }
    public LootSpawnManager LootSpawner { get; }

    /// <summary>The first world's people, loot and gym objectives: the data assets' own lists.</summary>
    public List<NPCStruct> People { get; } = new();
    public List<LootStruct> LootKinds { get; } = new();
    public List<Objective> Objectives { get; } = new();

    public LevelFixture(int seed = 7)
    {
        World.Begin();
        Rng.SetSeed(seed);
        Data = new GameObject("DataManager").AddComponent<DataManager>();
        Data.npcDataList.npcDataSetList.Add(new NPCDataSet { name = "World 1", levelNumber = 1, npcDataList = People });
        Data.lootDataList.lootDataSetList.Add(new LootDataSet { name = "World 1", levelNumber = 1, lootDataList = LootKinds });
        Data.objectiveCollection.objectiveLevelList.Add(new ObjectiveLevel { levelNumber = 1, objectiveList = Objectives });
        // the level start chooses the world on its first frame; the lists are chosen here already
        Data.GetNPCDataSetListBasedOnLevel(1);
        Data.GetLootDataSetListBasedonLevel(1);
        Levels = new GameObject("LevelManager").AddComponent<LevelManager>();
        Spawner = new GameObject("SpawnManager").AddComponent<SpawnManager>();
        Gameplay = new GameObject("Gameplay").AddComponent<Gameplay>();
        Gameplay.cycleSpawn = Spawner;
        // the loot spawner starts its generation on its first frame: made switched off, started by StartLoot
        var lootObject = new GameObject("LootSpawnManager");
        lootObject.SetActive(false);
        LootSpawner = lootObject.AddComponent<LootSpawnManager>();
    }

    /// <summary>An NPC template: a root whose first child is the body with the <see cref="Vehicle"/>.</summary>
    public static GameObject NpcTemplate(NPCItemType type, float heading = 45f, float attractionTime = 2f)
    {
        var root = GameObject.CreateTemplate("Npc_" + type);
        root.Transform.Rotation = Rotations.FromEuler(0f, heading, 0f);
        var body = new GameObject("Body", root.Transform) { Tag = "CYCLE" };
        var vehicle = body.AddComponent<Vehicle>();
        vehicle.itemType = type;
        vehicle.attractionTime = attractionTime;
        new GameObject("Hook", body.Transform);
        return root;
    }

    public void AddNpcKind(NPCItemType type, int percentage = 100, float heading = 45f, int reward = 10)
        => People.Add(new NPCStruct
        {
            name = type.ToString(),
            npcItemType = type,
            percentage = percentage,
            rewardValue = reward,
            npcItem = NpcTemplate(type, heading),
        });

    public ItemSpawner AddPoint(NPCItemType type, Vector3 position)
    {
        var go = new GameObject("Point" + Spawner.spawnerList.Count);
        go.Transform.Position = position;
        var point = go.AddComponent<ItemSpawner>();
        point.itemType = type;
        Spawner.spawnerList.Add(point);
        return point;
    }

    public void AddLootKind(LootItemType type, int percentage = 100, int coinValue = 25)
    {
        var template = LootTemplates.Build("Loot_" + type, type, coinValue);
        template.Transform.Rotation = Rotations.FromEuler(0f, 30f, 0f);
        LootKinds.Add(new LootStruct { name = type.ToString(), lootItemType = type, percentage = percentage, rewardValue = 999, lootItem = template });
    }

    public LootSpawner AddLootPoint(LootItemType type, Vector3 position)
    {
        var go = new GameObject("LootPoint" + LootSpawner.spawnerList.Count);
        go.Transform.Position = position;
        var point = go.AddComponent<LootSpawner>();
        point.itemType = type;
        LootSpawner.spawnerList.Add(point);
        return point;
    }

    public void StartLoot() => LootSpawner.GameObject.SetActive(true);

    /// <summary>
    /// Where deliveries go: the house manager, a warehouse 60 units north and its divider, a trigger that nothing
    /// walks into by itself (a case sends a person through with <c>TriggerEnter</c> on the collider returned).
    /// </summary>
    public static BoxCollider AddWarehouse()
    {
        new GameObject("PlayerHouseManager").AddComponent<PlayerHouseManager>();
        var warehouse = new GameObject("Warehouse").Transform;
        warehouse.Position = new Vector3(0f, 0f, 60f);
        var divider = new GameObject("Divider") { Tag = "DIVIDER" };
        var dividerBox = divider.AddComponent<BoxCollider>();
        dividerBox.IsTrigger = true;
        divider.AddComponent<Divider>().warehouseTrans = warehouse;
        return dividerBox;
    }

    /// <summary>Runs the start-of-level generation to its end (it spends a few frames waiting for frame ends).</summary>
    public void Generate(int frames = 60)
    {
        var routine = Spawner.StartRoutine(Spawner.GenRoutine());
        Assert.True(Frames.RunUntil(() => routine.IsDone, frames * Frames.Headless), "the generation did not end");
    }

    public static List<Loot> LiveLoot() => World.Current.FindAll<Loot>();
}
