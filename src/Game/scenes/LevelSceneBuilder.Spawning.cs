/*
 * Turns the layout's NPC and loot spawn entries into scene objects with spawner components, then
 * hands them to the spawn managers. Build makes both lists first and calls WireSpawning only after
 * the managers template is instantiated, because the managers are looked up inside it.
 */
using System.Numerics;
using Tugtown.Engine;

namespace VARN;

// the points where people and loot appear, and the spawn managers given them
public static partial class LevelSceneBuilder
{
    private static List<ItemSpawner> BuildNpcSpawnPoints(LevelLayout l)
    {
        var mark = Color.Lerp(Color.FromHex(l.Palette.Ground), Color.Black, 0.12f);
        var points = new GameObject("NPCSpawnPoints").Transform;
        var spawners = new List<ItemSpawner>();
        foreach (var s in l.NpcSpawns)
        {
            // Ground reads the position as x then z at height 0, so [3, -5] becomes (3, 0, -5).
            var go = Shapes.Node("ItemSpawner " + s.Category, points, Shapes.Ground(s.Position));
            var spawner = go.AddComponent<ItemSpawner>();
            spawner.itemType = s.Category;
            // The marks share one colour, so MaterialOf gives them a single material.
            Shapes.Add("Mark", go.Transform, ShapeMeshes.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(1.6f, 0.02f, 1.6f), mark, shadows: false);
            spawners.Add(spawner);
        }
        return spawners;
    }

    /// <summary>
    /// Loot points get no ground mark; a layout without loot entries yields an empty list, not
    /// null.
    /// </summary>
    private static List<LootSpawner> BuildLootSpawnPoints(LevelLayout l)
    {
        var points = new GameObject("LootSpawnPoints").Transform;
        var spawners = new List<LootSpawner>();
        foreach (var s in l.LootSpawns)
        {
            var go = Shapes.Node("LootSpawner " + s.Kind, points, Shapes.Ground(s.Position));
            var spawner = go.AddComponent<LootSpawner>();
            spawner.itemType = s.Kind;
            spawners.Add(spawner);
        }
        return spawners;
    }

    /// <summary>
    /// Needs both managers on the managers object or below it; a missing one throws at its first
    /// assignment.
    /// </summary>
    private static void WireSpawning(LevelLayout l, GameObject managers, List<ItemSpawner> npcSpawners, List<LootSpawner> lootSpawners)
    {
        var spawn = managers.GetComponentInChildren<SpawnManager>()!;
        spawn.spawnerList = npcSpawners;
        spawn.spawnNumber = l.Spawning.NpcSpawnNumber;
        spawn.maxSpawnNumber = l.Spawning.NpcMaxSpawnNumber;
        var loot = managers.GetComponentInChildren<LootSpawnManager>()!;
        loot.spawnerList = lootSpawners;
        loot.spawnNumber = l.Spawning.LootSpawnNumber;
        loot.maxSpawnNumber = l.Spawning.LootMaxSpawnNumber;
    }
}
