using System.Numerics;
using Tugtown.Engine;

namespace VARN;

/// <summary>
/// The loot templates (cash bundle, gold bundle, money bag), built from engine primitives and registered
/// with <see cref="Resources"/> by name so that the loot data can name them.
/// </summary>
public static class LootTemplates
{
    public const string Cash = "Loot_Cash";
    public const string Gold = "Loot_Gold";
    public const string Bag = "Loot_Bag";

    /// <summary>Registers the three templates; each is built on its first load.</summary>
    public static void Register()
    {
        Resources.Register(Cash, static () => Build(Cash, LootItemType.CASH, 25, new Color(0.30f, 0.72f, 0.33f), new Vector3(0.9f, 0.35f, 0.5f)));
        Resources.Register(Gold, static () => Build(Gold, LootItemType.GOLD, 60, new Color(0.98f, 0.78f, 0.18f), new Vector3(0.8f, 0.3f, 0.4f)));
        Resources.Register(Bag, static () => Build(Bag, LootItemType.BAG, 120, new Color(0.62f, 0.45f, 0.25f), new Vector3(0.8f, 0.8f, 0.8f)));
    }

    /// <summary>The root: tag "LOOT", the <see cref="Loot"/>, and a solid box that the player runs into.</summary>
    internal static GameObject Build(string name, LootItemType kind, int coinValue, Color color, Vector3 size)
    {
        var root = GameObject.CreateTemplate(name);
        root.Tag = "LOOT";
        var box = root.AddComponent<BoxCollider>();
        box.Size = size + new Vector3(0.2f);
        box.Center = new Vector3(0f, size.Y * 0.5f, 0f);

        var visual = new GameObject("Item", root.Transform);
        AddBox(visual, "Body", Vector3.Zero, size, color);
        if (kind == LootItemType.BAG)
        {
            // the knot on top of the bag
            AddBox(visual, "Knot", new Vector3(0f, size.Y * 0.5f + 0.12f, 0f), new Vector3(0.3f, 0.24f, 0.3f), color);
        }
        else
        {
            // the paper band around the bundle or the stamp on the bar
            AddBox(visual, "Band", Vector3.Zero, new Vector3(size.X * 0.25f, size.Y + 0.02f, size.Z + 0.02f), new Color(0.95f, 0.95f, 0.9f));
        }
        visual.Transform.LocalPosition = new Vector3(0f, size.Y * 0.5f, 0f);

        var burst = new GameObject("CoinBurst", root.Transform).AddComponent<ParticleSystem>();
        var glow = new GameObject("Glow", root.Transform).AddComponent<ParticleSystem>();
        LootEffects.ConfigureCoinBurst(burst);
        LootEffects.ConfigureGlow(glow, color);

        var loot = root.AddComponent<Loot>();
        loot.lootItemType = kind;
        loot.coinValue = coinValue;
        loot.cashObject = visual;
        loot.coinBurst = burst;
        loot.glow = glow;
        return root;
    }

    private static void AddBox(GameObject parent, string name, Vector3 center, Vector3 size, Color color)
    {
        var part = new GameObject(name, parent.Transform);
        part.Transform.LocalPosition = center;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = BoxMesh.Make(size);
        renderer.Material = new Material(name, color);
    }
}
