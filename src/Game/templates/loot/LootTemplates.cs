using System.Numerics;
using Tugtown.Engine;

namespace VARN;

/// <summary>
/// The loot templates (cash bundle, gold bundle, money bag), built from engine primitives and registered
/// with <see cref="Resources"/> by name so that the loot data can name them.
/// </summary>
public static class LootTemplates
{
    public const string Cash = "LootCash";
    public const string Gold = "LootGold";
    public const string Bag = "LootBag";

    private static readonly Color _cashGreen = new(0.33f, 0.70f, 0.36f);
    private static readonly Color _paper = new(0.95f, 0.94f, 0.86f);
    private static readonly Color _gold = new(1f, 0.80f, 0.22f);
    private static readonly Color _sack = new(0.64f, 0.47f, 0.27f);
    private static readonly Color _rope = new(0.42f, 0.30f, 0.17f);

    /// <summary>Registers the three templates; each is built on its first load.</summary>
    public static void Register()
    {
        Resources.Register(Cash, static () => Build(Cash, LootItemType.CASH, 25));
        Resources.Register(Gold, static () => Build(Gold, LootItemType.GOLD, 60));
        Resources.Register(Bag, static () => Build(Bag, LootItemType.BAG, 120));
    }

    /// <summary>
    /// A loot template: the root carries the tag "LOOT", the <see cref="Loot"/> and a solid box that the player
    /// runs into; below it the visible item (hidden on pick-up), the coin burst and the glow.
    /// </summary>
    public static GameObject Build(string name, LootItemType kind, int coinValue)
    {
        var root = GameObject.CreateTemplate(name);
        root.Tag = "LOOT";
        // a loot point places the root at its spawn height (2.2 for a bag, 2.1 for the rest); the item lies on
        // the ground below it, where the player can run into it
        var lift = kind == LootItemType.BAG ? 2.2f : 2.1f;
        var item = new GameObject("Item", root.Transform);
        item.Transform.LocalPosition = new Vector3(0f, -lift, 0f);
        var size = kind switch
        {
            LootItemType.BAG => BuildBag(item),
            LootItemType.GOLD => BuildBars(item),
            _ => BuildBundle(item),
        };
        // the player picks the item up where its glow reaches, not only at the item itself
        var box = root.AddComponent<BoxCollider>();
        box.Size = PickUpReach(size);
        box.Center = new Vector3(0f, box.Size.Y * 0.5f - lift, 0f);

        var burst = ParticlePresets.CoinBurst(root.Transform);
        burst.Transform.LocalPosition = new Vector3(0f, size.Y * 0.5f - lift, 0f);
        var glow = ParticlePresets.Glow(root.Transform);
        glow.Transform.LocalPosition = new Vector3(0f, size.Y * 0.5f - lift, 0f);

        var loot = root.AddComponent<Loot>();
        loot.lootItemType = kind;
        loot.coinValue = coinValue;
        loot.cashObject = item;
        loot.coinBurst = burst;
        loot.glow = glow;
        return root;
    }

    /// <summary>How far the glow of an item reaches from its centre, across the ground.</summary>
    public const float GlowReach = 0.85f;

    /// <summary>The box the player runs into: the item, widened on the ground to the reach of its glow.</summary>
    public static Vector3 PickUpReach(Vector3 itemSize) =>
        new(MathF.Max(itemSize.X + 0.2f, 2f * GlowReach), MathF.Max(itemSize.Y + 0.2f, 1f), MathF.Max(itemSize.Z + 0.2f, 2f * GlowReach));

    // a stack of notes with a paper band
    private static Vector3 BuildBundle(GameObject item)
    {
        var size = new Vector3(0.9f, 0.3f, 0.5f);
        Part(item, "Notes", PrimitiveShape.RoundedCube, _cashGreen, new Vector3(0f, size.Y * 0.5f, 0f), size);
        Part(item, "Band", PrimitiveShape.Cube, _paper, new Vector3(0f, size.Y * 0.5f, 0f), new Vector3(0.2f, size.Y + 0.02f, size.Z + 0.02f));
        return size;
    }

    // three bars, two below and one across the top
    private static Vector3 BuildBars(GameObject item)
    {
        var bar = new Vector3(0.6f, 0.18f, 0.28f);
        Part(item, "Bar0", PrimitiveShape.RoundedCube, _gold, new Vector3(0f, 0.09f, -0.16f), bar);
        Part(item, "Bar1", PrimitiveShape.RoundedCube, _gold, new Vector3(0f, 0.09f, 0.16f), bar);
        Part(item, "Bar2", PrimitiveShape.RoundedCube, _gold, new Vector3(0f, 0.27f, 0f), bar);
        return new Vector3(0.6f, 0.36f, 0.6f);
    }

    // a round sack tied at the neck
    private static Vector3 BuildBag(GameObject item)
    {
        Part(item, "Sack", PrimitiveShape.Sphere, _sack, new Vector3(0f, 0.35f, 0f), new Vector3(0.75f, 0.7f, 0.75f));
        Part(item, "Neck", PrimitiveShape.Cylinder, _rope, new Vector3(0f, 0.72f, 0f), new Vector3(0.22f, 0.08f, 0.22f));
        Part(item, "Top", PrimitiveShape.Cone, _sack, new Vector3(0f, 0.86f, 0f), new Vector3(0.3f, 0.22f, 0.3f));
        return new Vector3(0.75f, 0.95f, 0.75f);
    }

    private static void Part(GameObject item, string name, PrimitiveShape shape, Color color, Vector3 position, Vector3 scale)
    {
        var part = Primitives.Create(shape, name, new Material(name, color), item.Transform);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
    }
}
