using System.Numerics;
using Tugtown.Engine;

namespace VARN;

/// <summary>
/// Puts a level scene together from its layout: the town (ground, streets, buildings, trees, props), the
/// houses of the house manager, the warehouse with its divider, the gym, the spawn points, the camera and
/// light, and the shared templates (managers, canvas, player), wired to each other. One job a file: this one
/// the order of the steps, the light, the player and the camera; <c>.Town.cs</c> the ground, fields, streets and
/// houses; <c>.Scenery.cs</c> the buildings, trees and props by kind; <c>.Halls.cs</c> the warehouse and the gym;
/// <c>.Spawning.cs</c> the spawn points; <c>.Wiring.cs</c> the managers and canvas; <c>.Guidance.cs</c> the cut
/// scene, the camera's shots, the guide arrow and the rope-full note.
/// </summary>
public static partial class LevelSceneBuilder
{
    public static void Build(LevelLayout l)
    {
        GameScenes.EnsureLongLivedManagers();
        // the stations read the save as the level's objects wake: what they may say is settled first
        if (GameAssets.Data<ObjectiveCollection>() is { } gym && GameAssets.Data<PlayerStats>() is { } stats)
        {
            GymProgress.Reconcile(gym, stats);
        }
        BuildLight(l.Palette);
        BuildTown(l);
        var houses = BuildHouses(l);
        var (divider, coinBurst) = BuildWarehouse(l.Warehouse, l.Palette);
        var (gymPos, standPos, gymEntrance) = BuildGym(l.Gym, l.Palette);
        var npcSpawners = BuildNpcSpawnPoints(l);
        var lootSpawners = BuildLootSpawnPoints(l);
        var player = PlacePlayer(l, gymPos, standPos);
        var follow = BuildCamera(l, player);
        var canvas = PlaceFromTemplate(SharedTemplates.Canvas, "Canvas");
        var ui = canvas.GetComponent<UIManager>()!;
        var canvasParts = canvas.GetComponent<LevelCanvasParts>()!;
        var managers = PlaceFromTemplate(SharedTemplates.Managers, "Managers");
        var gameplay = WireGameplay(l, managers, ui, canvasParts, player, follow);
        BuildCutScene(l, follow, gameplay);
        WireStrength(managers, canvasParts);
        BuildGuidance(l, follow, gameplay, player, canvasParts, divider.Transform, gymEntrance);
        WireHouses(managers, houses, coinBurst);
        WireSpawning(l, managers, npcSpawners, lootSpawners);
        BuildEnvLoader(l);
        new GameObject("StatsClock").AddComponent<StatsClock>();
    }

    /// <summary>
    /// The level's town alone, for developer scenes that stage a moment of play in it: the light, the ground and
    /// everything standing on it, the houses of its worlds, the warehouse with its gate and the gym.
    /// </summary>
    internal static void BuildStage(LevelLayout l)
    {
        BuildLight(l.Palette);
        BuildTown(l);
        BuildHouses(l);
        BuildWarehouse(l.Warehouse, l.Palette);
        BuildGym(l.Gym, l.Palette);
    }

    /// <summary>
    /// The palette's ambient colour sits on the same Light component as the directional colour, so
    /// this one object sets both.
    /// </summary>
    private static void BuildLight(LayoutPalette p)
    {
        var lightGo = new GameObject("Directional Light");
        lightGo.Transform.Rotation = Rotations.FromEuler(Shapes.V3(p.LightEuler));
        var light = lightGo.AddComponent<Light>();
        light.Color = Color.FromHex(p.Light);
        light.Ambient = Color.FromHex(p.Ambient);
        light.Intensity = p.LightIntensity;
    }

    /// <summary>
    /// The template must carry a PlayerController on its root, since the result of GetComponent is
    /// used unchecked. The two gym points must already exist, which is why the gym is built before
    /// the player.
    /// </summary>
    private static PlayerController PlacePlayer(LevelLayout l, Transform gymPos, Transform standPos)
    {
        var player = EngineObject.Instantiate(Template(PlayerTemplate.Name), Shapes.Ground(l.Player), Quaternion.Identity);
        player.Name = "Player";
        var controller = player.GetComponent<PlayerController>()!;
        controller.gymPos = gymPos;
        controller.gymStandPos = standPos;
        return controller;
    }

    // the follow camera over the player, with its gym and level-completion views
    private static CameraFollow BuildCamera(LevelLayout l, PlayerController player)
    {
        var p = l.Palette;
        var cameraGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        // The camera follows the transform of playerObject, not the root of the player's template,
        // so its start position is measured from there too. The offset is added in world axes.
        var body = player.playerObject!.Transform;
        cameraGo.Transform.Position = body.Position + Shapes.V3(l.Camera.Offset);
        cameraGo.Transform.Rotation = Rotations.FromEuler(60f, 0f, 0f);
        var camera = cameraGo.AddComponent<Camera>();
        camera.FieldOfView = l.Camera.FieldOfView;
        camera.SkyTop = Color.FromHex(p.SkyTop);
        camera.SkyHorizon = Color.FromHex(p.SkyHorizon);
        var follow = cameraGo.AddComponent<CameraFollow>();
        follow.targetPlayer = body;
        // Both view points are made without a parent, so the layout gives them in world
        // coordinates and they do not move with the camera. BuildGuidance reads them back from the
        // CameraFollow for its shots.
        follow.upgradeCamTrans = Shapes.Node("GymView", null, Shapes.V3(l.Camera.GymView)).Transform;
        follow.levelComCamTrans = Shapes.Node("LevelCompletionView", null, Shapes.V3(l.Camera.LevelCompletionView)).Transform;
        // The bounds come from the same ground size that the town and its hedge are built from, so
        // they follow when a layout is resized.
        follow.groundBounds = ViewExtent(l);
        // The link runs both ways: the camera knows the body it follows, and the player controller
        // knows its camera.
        player.camFollow = follow;
        return follow;
    }

    /// <summary>How much of the fields the follow camera shows at most past the town's edge.</summary>
    public const float ViewMargin = 8f;

    /// <summary>
    /// The same past the far (north) edge: the camera looks north, so there it shows more, and the player walking
    /// up to the town's far edge stays on screen below the top bar.
    /// </summary>
    public const float ViewMarginAhead = 16f;

    /// <summary>What the follow camera's view stays over (x and z): the town and a strip of the fields round it.</summary>
    public static (Vector2 Min, Vector2 Max) ViewExtent(LevelLayout l)
    {
        // Half sizes are used because the town is centred on the origin. A ground of 60 by 80
        // gives (-38, -48) to (38, 56). Both margins must stay well below OutskirtsWidth, or the
        // view would reach past the drawn fields.
        var (hx, hz) = (l.GroundSize[0] / 2f, l.GroundSize[1] / 2f);
        return (new Vector2(-hx - ViewMargin, -hz - ViewMargin), new Vector2(hx + ViewMargin, hz + ViewMarginAhead));
    }

    /// <summary>
    /// Places an instance of a shared template and gives it a plain name. A missing template throws
    /// in Template before anything is placed.
    /// </summary>
    private static GameObject PlaceFromTemplate(string template, string name)
    {
        var go = EngineObject.Instantiate(Template(template));
        go.Name = name;
        return go;
    }

    /// <summary>
    /// Turns a missing template into an exception that names it, so the build stops at the cause
    /// and not at a later null reference.
    /// </summary>
    private static GameObject Template(string name)
        => Resources.Load<GameObject>(name) ?? throw new InvalidOperationException($"the shared template '{name}' is not registered");

    // the park scenery past the far edge of the town, which the level flow shows and hides
    private static void BuildEnvLoader(LevelLayout l)
    {
        // The node stands in the middle of the width, 20 units beyond the ground's −z edge. With a
        // ground 80 deep that is z = -40 - 20 = -60.
        var env = Shapes.Node("EnvLoader", null, new Vector3(0f, 0f, -l.GroundSize[1] / 2f - 20f));
        // The park is loaded directly and not through Template, so an unregistered park does not
        // throw here the way a missing player, canvas or managers template does.
        env.AddComponent<EnvLoader>().parkRef = Resources.Load<GameObject>(SharedTemplates.Park);
    }
}
