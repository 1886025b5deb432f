/*
 * Builds the object trees that level scenes share and registers a factory for each under a
 * constant name. Register ties the names to the Make methods, and each factory creates a template
 * root, hangs children and components on it, wires the references between them and returns the
 * root. The canvas is delegated to LevelCanvas.
 */
using System.Numerics;
using Tugtown.Engine;

namespace VARN;

/// <summary>
/// The parts every level scene shares, registered as templates by name: the level's managers, the UI
/// canvas, the player and the park that the environment loader keeps.
/// </summary>
public static class SharedTemplates
{
    public const string Managers = "LevelManagers";
    public const string Canvas = "LevelCanvas";
    public const string Player = "PlayerRig";
    public const string Park = "ParkEnv";

    /// <summary>The looks of the player, one per world: shirt, trousers, skin, hair.</summary>
    private static readonly (string Shirt, string Trousers, string Skin, string Hair)[] _looks =
    [
        ("#42a5f5", "#37474f", "#f1c27d", "#4e342e"),
        ("#ffb300", "#5d4037", "#e0ac69", "#212121"),
        ("#8e24aa", "#263238", "#f1c27d", "#bf360c"),
        ("#e53935", "#1a237e", "#c68642", "#000000"),
        ("#fdd835", "#000000", "#f1c27d", "#fafafa"),
    ];

    /// <summary>
    /// The same constants name the registrations and the template roots, so a lookup by name must
    /// use them too.
    /// </summary>
    public static void Register()
    {
        UpgradeIcons.Register();
        Resources.Register(Managers, MakeManagers);
        Resources.Register(Canvas, MakeCanvas);
        Resources.Register(Player, MakePlayer);
        Resources.Register(Park, MakePark);
    }

    private static GameObject MakeManagers()
    {
        var root = GameObject.CreateTemplate(Managers);
        var gameplayGo = new GameObject("Gameplay", root.Transform);
        var gameplay = gameplayGo.AddComponent<Gameplay>();
        gameplayGo.AddComponent<level2>();
        var strength = new GameObject("StrengthManager", root.Transform).AddComponent<StrengthManager>();
        new GameObject("PlayerHouseManager", root.Transform).AddComponent<PlayerHouseManager>();
        var spawn = new GameObject("SpawnManager", root.Transform).AddComponent<SpawnManager>();
        new GameObject("LootSpawnManager", root.Transform).AddComponent<LootSpawnManager>();
        // Gameplay gets its references here, so both managers must exist by this point.
        gameplay.strengthManager = strength;
        gameplay.cycleSpawn = spawn;
        return root;
    }

    private static GameObject MakeCanvas() => LevelCanvas.Make(Canvas);

    private static GameObject MakePlayer()
    {
        var root = GameObject.CreateTemplate(Player);
        var controller = root.AddComponent<PlayerController>();
        var body = new GameObject("Body", root.Transform);
        var rb = body.AddComponent<Rigidbody>();
        rb.Mass = 1f;
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        var capsule = body.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.35f;
        capsule.Height = 1.8f;
        // The centre is half the height, so the capsule runs from y = 0 to 1.8 and the body's
        // origin lies at the feet.
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        controller.playerObject = body;
        for (var i = 0; i < _looks.Length; i++)
        {
            var (shirt, trousers, skin, hair) = _looks[i];
            // The argument order differs from the tuple's: skin comes first, then shirt and
            // trousers. The fourth colour is the same for every look.
            var look = CharacterLook.Of(Color.FromHex(skin), Color.FromHex(shirt), Color.FromHex(trousers), Color.FromHex("#212121"), Color.FromHex(hair));
            // each world's look is a little broader than the last
            var parts = CharacterParts.Build("Look" + (i + 1), body.Transform, look, 1.8f + 0.06f * i);
            // Scaling the parts leaves the body's capsule as it is. For the last look, i = 4, the
            // build height is 2.04 and the scale is 1.32 in x and 1.2 in z.
            parts.Transform.LocalScale = new Vector3(1f + 0.08f * i, 1f, 1f + 0.05f * i);
            // Only the first look starts active. The list keeps the order of _looks, so index i in
            // it is the object named "Look" + (i + 1).
            parts.GameObject.SetActive(i == 0);
            controller.playerUpgradeObjects.Add(parts.GameObject);
        }
        // one animator poses every look's parts
        body.AddComponent<Animator>().Controller = CharacterPoses.Player;
        return root;
    }

    private static GameObject MakePark()
    {
        var root = GameObject.CreateTemplate(Park);
        var t = root.Transform;
        // Block takes the ground point, so the lawn's bottom is at y = 0; Add takes the centre, so
        // the fountain's 0.3 is half its height.
        Shapes.Block("Lawn", t, Vector3.Zero, new Vector3(14f, 0.05f, 14f), Color.FromHex("#81c784"));
        Shapes.Add("Fountain", t, ShapeMeshes.Cylinder, new Vector3(0f, 0.3f, 0f), new Vector3(3f, 0.6f, 3f), Color.FromHex("#b0bec5"));
        Shapes.Add("Water", t, ShapeMeshes.Cylinder, new Vector3(0f, 0.55f, 0f), new Vector3(2.6f, 0.1f, 2.6f), Color.FromHex("#4fc3f7"));
        for (var i = 0; i < 4; i++)
        {
            // Quarter turns on a circle of radius 5: tree 0 stands at z = 5, tree 1 at x = 5, then
            // the two opposite sides.
            var a = MathF.PI / 2f * i;
            Shapes.Add("Tree" + i, t, ShapeMeshes.Sphere, new Vector3(5f * MathF.Sin(a), 2.2f, 5f * MathF.Cos(a)), new Vector3(2f, 2f, 2f), Color.FromHex("#388e3c"));
        }
        return root;
    }
}
