namespace VARN;

/// <summary>
/// Where everything of one level scene stands: read from assets/levels/NAME.json. Every figure comes from the
/// file; a layout that leaves one out is refused.
/// </summary>
public sealed class LevelLayout
{
    public required string Theme { get; set; }
    public required LayoutPalette Palette { get; set; }
    public required bool IsCutScene { get; set; }
    public required bool IsNotFirstUIScene { get; set; }
    public required float[] GroundSize { get; set; }
    // a list the file may leave out keeps its empty default only through a setter: the generated reader gives an
    // init-only one that was left out null
#pragma warning disable CA2227
    public List<LayoutArea> Areas { get; set; } = new();
    public List<LayoutStreet> Streets { get; set; } = new();
    public List<LayoutHouse> Houses { get; set; } = new();
    public List<LayoutBuilding> Buildings { get; set; } = new();
    public List<LayoutTree> Trees { get; set; } = new();
    public List<LayoutProp> Props { get; set; } = new();
#pragma warning restore CA2227
    public required LayoutWarehouse Warehouse { get; set; }
    public required LayoutGym Gym { get; set; }
    public required List<LayoutNpcSpawn> NpcSpawns { get; init; }
    public required List<LayoutLootSpawn> LootSpawns { get; init; }
    public required LayoutSpawning Spawning { get; set; }
    public required float[] Player { get; set; }
    public required LayoutCamera Camera { get; set; }
}

/// <summary>The colours of a level's theme, as "#rrggbb".</summary>
public sealed class LayoutPalette
{
    public required string Ground { get; set; }
    public required string Street { get; set; }
    public required string StreetLine { get; set; }
    public required string SkyTop { get; set; }
    public required string SkyHorizon { get; set; }
    public required string Light { get; set; }
    public required string Ambient { get; set; }
    public required float LightIntensity { get; set; }
    public required bool Shadows { get; set; }
    public required float[] LightEuler { get; set; }
    public required List<string> Walls { get; init; }
    public required List<string> Roofs { get; init; }
    public required List<string> Leaves { get; init; }
    public required string Trunk { get; set; }
    public required string Warehouse { get; set; }
    public required string WarehouseRoof { get; set; }
    public required string Divider { get; set; }
    public required string Gym { get; set; }
    public required string GymRoof { get; set; }
    public required string Accent { get; set; }
}

/// <summary>A flat patch of ground in its own colour (water, sand, a plaza, ice); a blocking one cannot be walked onto.</summary>
public sealed class LayoutArea
{
    public required float[] Position { get; set; }
    public required float[] Size { get; set; }
    public required string Color { get; set; }
    public bool Blocking { get; set; }
}

/// <summary>A straight street from one ground point to another.</summary>
public sealed class LayoutStreet
{
    public required float[] From { get; set; }
    public required float[] To { get; set; }
    public required float Width { get; set; }
}

/// <summary>A house of the house manager, shown only in its world.</summary>
public sealed class LayoutHouse
{
    public required string Name { get; set; }
    public required int World { get; set; }
    public required float[] Position { get; set; }
    public required float[] Size { get; set; }
    public float Heading { get; set; }
    public required int Wall { get; set; }
    public required int Roof { get; set; }
    public required string Style { get; set; }
}

/// <summary>A town building that always stands.</summary>
public sealed class LayoutBuilding
{
    public required float[] Position { get; set; }
    public required float[] Size { get; set; }
    public float Heading { get; set; }
    public required int Wall { get; set; }
    public required int Roof { get; set; }
    public required string Style { get; set; }
}

/// <summary>A tree: "round", "pine", "palm" or "bare".</summary>
public sealed class LayoutTree
{
    public required float[] Position { get; set; }
    public required float Scale { get; set; }
    public required string Kind { get; set; }
    public int Leaves { get; set; }
}

/// <summary>A small prop: "lamp", "bench", "fountain", "crate", "cactus", "rock", "snowman", "sign", "barrel", "hydrant", "umbrella", "boat", "lantern", "pumpkin", "neon".</summary>
public sealed class LayoutProp
{
    public required string Kind { get; set; }
    public required float[] Position { get; set; }
    public float Heading { get; set; }
    public string? Color { get; set; }
}

/// <summary>The warehouse with the divider volume in front of its door and the point inside that people glide to.</summary>
public sealed class LayoutWarehouse
{
    public required float[] Position { get; set; }
    public required float[] Size { get; set; }
    public required float[] Divider { get; set; }
    public required float[] DividerSize { get; set; }
    public required float[] Inside { get; set; }
}

/// <summary>The gym with its trigger volume and the two places the player stands.</summary>
public sealed class LayoutGym
{
    public required float[] Position { get; set; }
    public required float[] Size { get; set; }
    public required float[] Trigger { get; set; }
    public required float[] TriggerSize { get; set; }
    public required float[] GymPos { get; set; }
    public required float[] StandPos { get; set; }
}

/// <summary>A spawn point of people and cycles of one category.</summary>
public sealed class LayoutNpcSpawn
{
    public required NPCItemType Category { get; set; }
    public required float[] Position { get; set; }
}

/// <summary>A loot spawn point of one kind.</summary>
public sealed class LayoutLootSpawn
{
    public required LootItemType Kind { get; set; }
    public required float[] Position { get; set; }
}

/// <summary>How many people and loot the spawners place at the start, and their caps.</summary>
public sealed class LayoutSpawning
{
    public required int NpcSpawnNumber { get; set; }
    public required int NpcMaxSpawnNumber { get; set; }
    public required int LootSpawnNumber { get; set; }
    public required int LootMaxSpawnNumber { get; set; }
}

/// <summary>The camera: its place relative to the player and the two fixed views.</summary>
public sealed class LayoutCamera
{
    public required float[] Offset { get; set; }
    public required float[] GymView { get; set; }
    public required float[] LevelCompletionView { get; set; }
    public required float FieldOfView { get; set; }
}
