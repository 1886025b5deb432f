/*
 * Fills a scene from code with a ground, a camera, a sun and instances of the registered
 * templates. Each builder registers the templates first, because the loads that follow look them
 * up by name, then calls Stage for the common setting and places its figures. The roped scene also
 * needs managers, a joystick and a ShowcaseRoper, which plays the action once the scene runs.
 */
using System.Numerics;
using Tugtown.Engine;

namespace VARN;

/// <summary>
/// Two small scenes to look at the templates: the player's five looks side by side, and a person roped and
/// dragged behind the player. They stand alone (no level flow); open them by name for pictures.
/// </summary>
public static class ShowcaseScenes
{
    public const string Looks = "ShowcaseLooks";
    public const string Roped = "ShowcaseRoped";
    public const string People = "ShowcasePeople";

    public static IReadOnlyList<SceneEntry> Entries { get; } = [new(Looks, BuildLooks), new(Roped, BuildRoped), new(People, BuildPeople)];

    public static void BuildPeople(Scene scene)
    {
        GameTemplates.RegisterAll();
        Stage(new Vector3(0f, 2.4f, -8.5f), new Vector3(8f, 0f, 0f), 55f);
        var all = NpcTemplates.All;
        // Subtracting half of the last index centres the row on x = 0: four people would stand at
        // -2.55, -0.85, 0.85 and 2.55. The half turn makes them face the camera on the negative z
        // side.
        for (var i = 0; i < all.Count; i++)
        {
            EngineObject.Instantiate(Resources.Load<GameObject>(all[i].Name)!, new Vector3((i - (all.Count - 1) / 2f) * 1.7f, NpcTemplates.SpawnHeight, 0f), Rotations.FromEuler(0f, 180f, 0f));
        }
    }

    public static void BuildLooks(Scene scene)
    {
        GameTemplates.RegisterAll();
        Stage(new Vector3(0f, 2.3f, -7.2f), new Vector3(9f, 0f, 0f), 55f);
        // The count must match the entries of PlayerTemplate.LookScales. Positions run from x -4.8
        // to 4.8.
        for (var i = 0; i < 5; i++)
        {
            var player = EngineObject.Instantiate(Resources.Load<GameObject>(PlayerTemplate.Name)!, new Vector3((i - 2) * 2.4f, 0f, 0f), Rotations.FromEuler(0f, 180f, 0f));
            var controller = player.GetComponent<PlayerController>()!;
            // Takes a number that starts at 1, while the loop starts at 0.
            controller.UpdateCharacter(i + 1);
        }
    }

    public static void BuildRoped(Scene scene)
    {
        GameTemplates.RegisterAll();
        var managers = new GameObject("Managers");
        managers.AddComponent<LevelManager>();
        managers.AddComponent<StrengthManager>().playerStatsStuct = new PlayerStatsStuct { maxRopes = 2 };
        // The zero rotation is only a placeholder, as LookAt on the next line aims the camera.
        var cam = Stage(new Vector3(5.5f, 3.2f, 0.5f), Vector3.Zero, 55f);
        cam.Transform.LookAt(new Vector3(0f, 0.8f, 3f));
        var player = EngineObject.Instantiate(Resources.Load<GameObject>(PlayerTemplate.Name)!, Vector3.Zero, Quaternion.Identity);
        var controller = player.GetComponent<PlayerController>()!;
        controller.dynamicJoystick = new GameObject("Joystick").AddComponent<DynamicJoystick>();
        var person = EngineObject.Instantiate(Resources.Load<GameObject>("NPC_Mogul")!, new Vector3(0.3f, NpcTemplates.SpawnHeight, -1.1f), Quaternion.Identity);
        // Relies on the person's first child carrying the Vehicle.
        var vehicle = person.Transform.GetChild(0).GetComponent<Vehicle>()!;
        // Set must come before the roper's routine resumes from its first yield, since that uses
        // both references unchecked.
        new GameObject("Roper").AddComponent<ShowcaseRoper>().Set(controller, vehicle);
    }

    private static GameObject Stage(Vector3 cameraAt, Vector3 cameraEuler, float fov)
    {
        var ground = Primitives.Create(PrimitiveShape.Cube, "Ground", new Material("Ground", new Color(0.55f, 0.75f, 0.45f)));
        ground.Transform.LocalScale = new Vector3(60f, 1f, 60f);
        // Half the slab's thickness down, so its top lies at y = 0.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.GameObject.AddComponent<BoxCollider>();
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = cameraAt;
        cam.Transform.EulerAngles = cameraEuler;
        cam.AddComponent<Camera>().FieldOfView = fov;
        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        sun.AddComponent<Light>();
        return cam;
    }
}
