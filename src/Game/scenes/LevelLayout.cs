namespace VARN;

/// <summary>Where everything of one level scene stands: read from assets/levels/NAME.json.</summary>
public sealed class LevelLayout
{
    public string Theme { get; set; } = "";
    public LayoutPalette Palette { get; set; } = new();
    public bool IsCutScene { get; set; }
    public bool IsNotFirstUIScene { get; set; }
    public float[] GroundSize { get; set; } = [60f, 80f];
    public List<LayoutStreet> Streets { get; set; } = new();
    public List<LayoutHouse> Houses { get; set; } = new();
    public List<LayoutBuilding> Buildings { get; set; } = new();
    public List<LayoutTree> Trees { get; set; } = new();
    public List<LayoutProp> Props { get; set; } = new();
    public LayoutWarehouse Warehouse { get; set; } = new();
    public LayoutGym Gym { get; set; } = new();
    public List<LayoutNpcSpawn> NpcSpawns { get; set; } = new();
    public List<LayoutLootSpawn> LootSpawns { get; set; } = new();
    public LayoutSpawning Spawning { get; set; } = new();
    public float[] Player { get; set; } = [0f, 0f];
    public LayoutCamera Camera { get; set; } = new();
}

/// <summary>The colours of a level's theme, as "#rrggbb".</summary>
public sealed class LayoutPalette
{
    public string Ground { get; set; } = "#7cb342";
    public string Street { get; set; } = "#5d5d5d";
    public string StreetLine { get; set; } = "#eeeeee";
    public string SkyTop { get; set; } = "#73b3f2";
    public string SkyHorizon { get; set; } = "#d9edff";
    public string Light { get; set; } = "#fff7e6";
    public string Ambient { get; set; } = "#8c99b3";
    public float LightIntensity { get; set; } = 1f;
    public float[] LightEuler { get; set; } = [50f, 30f, 0f];
    public List<string> Walls { get; set; } = new();
    public List<string> Roofs { get; set; } = new();
    public List<string> Leaves { get; set; } = new();
    public string Trunk { get; set; } = "#6d4c41";
    public string Warehouse { get; set; } = "#90a4ae";
    public string WarehouseRoof { get; set; } = "#546e7a";
    public string Divider { get; set; } = "#ffca28";
    public string Gym { get; set; } = "#ef5350";
    public string GymRoof { get; set; } = "#b71c1c";
    public string Accent { get; set; } = "#ffffff";
}

/// <summary>A straight street from one ground point to another.</summary>
public sealed class LayoutStreet
{
    public float[] From { get; set; } = [0f, 0f];
    public float[] To { get; set; } = [0f, 0f];
    public float Width { get; set; } = 4f;
}

/// <summary>A house of the house manager, shown only in its world.</summary>
public sealed class LayoutHouse
{
    public string Name { get; set; } = "";
    public int World { get; set; }
    public float[] Position { get; set; } = [0f, 0f];
    public float[] Size { get; set; } = [4f, 3f, 4f];
    public float Heading { get; set; }
    public int Wall { get; set; }
    public int Roof { get; set; }
    public string Style { get; set; } = "gable";
}

/// <summary>A town building that always stands.</summary>
public sealed class LayoutBuilding
{
    public float[] Position { get; set; } = [0f, 0f];
    public float[] Size { get; set; } = [4f, 3f, 4f];
    public float Heading { get; set; }
    public int Wall { get; set; }
    public int Roof { get; set; }
    public string Style { get; set; } = "flat";
}

/// <summary>A tree: "round", "pine", "palm" or "bare".</summary>
public sealed class LayoutTree
{
    public float[] Position { get; set; } = [0f, 0f];
    public float Scale { get; set; } = 1f;
    public string Kind { get; set; } = "round";
    public int Leaves { get; set; }
}

/// <summary>A small prop: "lamp", "bench", "fountain", "crate", "cactus", "rock", "snowman", "sign", "barrel", "hydrant", "umbrella", "boat", "lantern", "pumpkin", "neon".</summary>
public sealed class LayoutProp
{
    public string Kind { get; set; } = "";
    public float[] Position { get; set; } = [0f, 0f];
    public float Heading { get; set; }
    public string? Color { get; set; }
}

/// <summary>The warehouse with the divider volume in front of its door and the point inside that people glide to.</summary>
public sealed class LayoutWarehouse
{
    public float[] Position { get; set; } = [0f, 30f];
    public float[] Size { get; set; } = [12f, 6f, 8f];
    public float[] Divider { get; set; } = [0f, 25f];
    public float[] DividerSize { get; set; } = [6f, 3f, 1f];
    public float[] Inside { get; set; } = [0f, 31f];
}

/// <summary>The gym with its trigger volume and the two places the player stands.</summary>
public sealed class LayoutGym
{
    public float[] Position { get; set; } = [15f, 0f];
    public float[] Size { get; set; } = [8f, 5f, 8f];
    public float[] Trigger { get; set; } = [11f, 0f];
    public float[] TriggerSize { get; set; } = [3f, 3f, 3f];
    public float[] GymPos { get; set; } = [15f, 0f];
    public float[] StandPos { get; set; } = [9f, 0f];
}

/// <summary>A spawn point of people and cycles of one category.</summary>
public sealed class LayoutNpcSpawn
{
    public NPCItemType Category { get; set; }
    public float[] Position { get; set; } = [0f, 0f];
}

/// <summary>A loot spawn point of one kind.</summary>
public sealed class LayoutLootSpawn
{
    public LootItemType Kind { get; set; }
    public float[] Position { get; set; } = [0f, 0f];
}

/// <summary>How many people and loot the spawners place at the start, and their caps.</summary>
public sealed class LayoutSpawning
{
    public int NpcSpawnNumber { get; set; } = 5;
    public int NpcMaxSpawnNumber { get; set; } = 10;
    public int LootSpawnNumber { get; set; } = 4;
    public int LootMaxSpawnNumber { get; set; } = 8;
}

/// <summary>The camera: its place relative to the player and the two fixed views.</summary>
public sealed class LayoutCamera
{
    public float[] Offset { get; set; } = [0f, 16f, -9f];
    public float[] GymView { get; set; } = [15f, 12f, -6f];
    public float[] LevelCompletionView { get; set; } = [0f, 18f, 14f];
    public float FieldOfView { get; set; } = 50f;
}
