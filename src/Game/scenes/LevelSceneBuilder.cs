using System.Collections.ObjectModel;
using System.Numerics;
using Tugtown.Engine;

namespace VARN;

/// <summary>
/// Puts a level scene together from its layout: the town (ground, streets, buildings, trees, props), the
/// houses of the house manager, the warehouse with its divider, the gym, the spawn points, the camera and
/// light, and the shared templates (managers, canvas, player), wired to each other.
/// </summary>
public static class LevelSceneBuilder
{
    // read-only, and named in the order written here (the schema's messages list them so)
    public static readonly IReadOnlySet<string> BuildingStyles = new ReadOnlySet<string>(new HashSet<string> { "flat", "gable", "tower", "dome", "hut", "igloo" });
    public static readonly IReadOnlySet<string> TreeKinds = new ReadOnlySet<string>(new HashSet<string> { "round", "pine", "palm", "bare", "cactus" });
    public static readonly IReadOnlySet<string> PropKinds = new ReadOnlySet<string>(new HashSet<string>
    {
        "lamp", "bench", "fountain", "crate", "rock", "snowman", "sign", "barrel", "hydrant", "umbrella", "boat",
        "lantern", "pumpkin", "neon", "haybale", "bollard",
    });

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

    private static void BuildLight(LayoutPalette p)
    {
        var lightGo = new GameObject("Directional Light");
        lightGo.Transform.Rotation = Rotations.FromEuler(Shapes.V3(p.LightEuler));
        var light = lightGo.AddComponent<Light>();
        light.Color = Color.FromHex(p.Light);
        light.Ambient = Color.FromHex(p.Ambient);
        light.Intensity = p.LightIntensity;
    }

    // the ground, the fields round it, the areas, streets, buildings, trees and props
    private static void BuildTown(LevelLayout l)
    {
        var p = l.Palette;
        var town = new GameObject("Town").Transform;
        Solid(Shapes.Block("Ground", town, new Vector3(0f, -0.5f, 0f), new Vector3(l.GroundSize[0], 0.5f, l.GroundSize[1]), Color.FromHex(p.Ground)));
        BuildOutskirts(l, town);
        BuildAreas(l, town);
        BuildStreets(l, town);
        for (var i = 0; i < l.Buildings.Count; i++)
        {
            var b = l.Buildings[i];
            BuildBuilding("Building" + i, town, b.Position, b.Size, b.Heading, b.Style, Pick(p.Walls, b.Wall), Pick(p.Roofs, b.Roof), p);
        }
        for (var i = 0; i < l.Trees.Count; i++)
        {
            BuildTree(l.Trees[i], i, town, p);
        }
        for (var i = 0; i < l.Props.Count; i++)
        {
            BuildProp(l.Props[i], i, town, p);
        }
        if (!p.Shadows)
        {
            foreach (var r in town.GameObject.GetComponentsInChildren<MeshRenderer>())
            {
                r.CastShadows = false;
            }
        }
    }

    private static void BuildAreas(LevelLayout l, Transform town)
    {
        for (var i = 0; i < l.Areas.Count; i++)
        {
            var a = l.Areas[i];
            var area = Shapes.Add("Area" + i, town, ShapeMeshes.Box, Shapes.Ground(a.Position, 0.015f), new Vector3(a.Size[0], 0.03f, a.Size[1]), Color.FromHex(a.Color), shadows: false);
            if (a.Blocking)
            {
                var wall = area.AddComponent<BoxCollider>();
                wall.Size = new Vector3(1f, 100f, 1f);
                area.Layer = SceneryLayer;
            }
        }
    }

    // the houses that the house manager opens one world at a time
    private static List<PlayerHouseStruct> BuildHouses(LevelLayout l)
    {
        var p = l.Palette;
        var houses = new GameObject("Houses").Transform;
        var houseList = new List<PlayerHouseStruct>();
        foreach (var h in l.Houses)
        {
            var go = BuildBuilding(h.Name, houses, h.Position, h.Size, h.Heading, h.Style, Pick(p.Walls, h.Wall), Pick(p.Roofs, h.Roof), p);
            houseList.Add(new PlayerHouseStruct { name = h.Name, currentLevel = h.World, houseObject = go });
        }
        return houseList;
    }

    private static List<ItemSpawner> BuildNpcSpawnPoints(LevelLayout l)
    {
        var mark = Color.Lerp(Color.FromHex(l.Palette.Ground), Color.Black, 0.12f);
        var points = new GameObject("NPCSpawnPoints").Transform;
        var spawners = new List<ItemSpawner>();
        foreach (var s in l.NpcSpawns)
        {
            var go = Shapes.Node("ItemSpawner " + s.Category, points, Shapes.Ground(s.Position));
            var spawner = go.AddComponent<ItemSpawner>();
            spawner.itemType = s.Category;
            Shapes.Add("Mark", go.Transform, ShapeMeshes.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(1.6f, 0.02f, 1.6f), mark, shadows: false);
            spawners.Add(spawner);
        }
        return spawners;
    }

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
        var body = player.playerObject!.Transform;
        cameraGo.Transform.Position = body.Position + Shapes.V3(l.Camera.Offset);
        cameraGo.Transform.Rotation = Rotations.FromEuler(60f, 0f, 0f);
        var camera = cameraGo.AddComponent<Camera>();
        camera.FieldOfView = l.Camera.FieldOfView;
        camera.SkyTop = Color.FromHex(p.SkyTop);
        camera.SkyHorizon = Color.FromHex(p.SkyHorizon);
        var follow = cameraGo.AddComponent<CameraFollow>();
        follow.targetPlayer = body;
        follow.upgradeCamTrans = Shapes.Node("GymView", null, Shapes.V3(l.Camera.GymView)).Transform;
        follow.levelComCamTrans = Shapes.Node("LevelCompletionView", null, Shapes.V3(l.Camera.LevelCompletionView)).Transform;
        follow.groundBounds = ViewExtent(l);
        player.camFollow = follow;
        return follow;
    }

    private static GameObject PlaceFromTemplate(string template, string name)
    {
        var go = EngineObject.Instantiate(Template(template));
        go.Name = name;
        return go;
    }

    private static Gameplay WireGameplay(LevelLayout l, GameObject managers, UIManager ui, LevelCanvasParts canvasParts, PlayerController player,
        CameraFollow follow)
    {
        var gameplay = managers.GetComponentInChildren<Gameplay>()!;
        gameplay.inputObject = canvasParts.inputLayer;
        player.dynamicJoystick = canvasParts.joystick;
        gameplay.playerController = player;
        gameplay.cameraFollow = follow;
        gameplay.isCutScene = l.IsCutScene;
        gameplay.isNotFirstUIScene = l.IsNotFirstUIScene;
        if (!l.IsNotFirstUIScene)
        {
            ui.OnGameStartEvent.AddSceneListener(gameplay.StartGame);
        }
        else
        {
            // a scene that starts on its own has no start screen to tap
            canvasParts.startPanel?.SetActive(false);
        }
        return gameplay;
    }

    // the start cut scene: the arrow onto the warehouse door, then the camera back to the player
    private static void BuildCutScene(LevelLayout l, CameraFollow follow, Gameplay gameplay)
    {
        var cut = new GameObject("CutScene").Transform;
        var common = BuildCutSceneArrow(l.Warehouse, cut, l.Palette);
        var handBack = cut.GameObject.AddComponent<ClipEndEvent>();
        handBack.animator = common;
        handBack.OnClipEnded.AddSceneListener(follow.BackToPlayerPos);
        var levelPartGo = new GameObject("LevelPart", cut);
        var levelPart = levelPartGo.AddComponent<Animator>();
        levelPartGo.SetActive(false);
        var cutScene = gameplay.GetComponent<level2>()!;
        cutScene.commonPart = common;
        cutScene.levelPart = levelPart;
    }

    private static void WireStrength(GameObject managers, LevelCanvasParts canvasParts)
    {
        var strength = managers.GetComponentInChildren<StrengthManager>()!;
        strength.strenghtBAR = canvasParts.strengthBar;
        strength.curLev = canvasParts.curLev;
        strength.nextLev = canvasParts.nextLev;
        strength.strengthFigure = canvasParts.strengthFigure;
    }

    private static void WireHouses(GameObject managers, List<PlayerHouseStruct> houses, ParticleSystem coinBurst)
    {
        var houseManager = managers.GetComponentInChildren<PlayerHouseManager>()!;
        houseManager.houseList = houses;
        houseManager.coinBurst = coinBurst;
    }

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

    // the park scenery past the far edge of the town, which the level flow shows and hides
    private static void BuildEnvLoader(LevelLayout l)
    {
        var env = Shapes.Node("EnvLoader", null, new Vector3(0f, 0f, -l.GroundSize[1] / 2f - 20f));
        env.AddComponent<EnvLoader>().parkRef = Resources.Load<GameObject>(SharedTemplates.Park);
    }

    // what shows the player the way: the world's name, the camera's shots (world 1's opening view, the new
    // look) and the arrow on the ground
    private static void BuildGuidance(LevelLayout l, CameraFollow follow, Gameplay gameplay, PlayerController player, LevelCanvasParts canvas,
        Transform warehouseGate, Transform gymEntrance)
    {
        if (canvas.worldTitle is not null)
        {
            canvas.worldTitle.worldName = l.Theme;
        }
        var shots = follow.GameObject.AddComponent<CameraShots>();
        shots.follow = follow;
        shots.gameplay = gameplay;
        shots.player = player;
        shots.warehouseView = follow.levelComCamTrans;
        shots.gymView = follow.upgradeCamTrans;
        shots.caption = canvas.caption;
        shots.captionTitle = canvas.captionTitle;
        shots.captionLine = canvas.captionLine;

        var guide = new GameObject("GuideArrow").AddComponent<GuideArrow>();
        guide.player = player;
        guide.warehouse = warehouseGate;
        guide.gym = gymEntrance;
        var arrowGo = new GameObject("Arrow", guide.Transform);
        arrowGo.Transform.LocalScale = new Vector3(1.8f, 1f, 2.1f);
        var arrow = arrowGo.AddComponent<MeshRenderer>();
        arrow.Mesh = GuideMeshes.Arrow;
        arrow.Material = new Material("GuideArrow", guide.personColor) { Lit = false };
        arrow.CastShadows = false;
        arrow.SortingOrder = 3;
        guide.arrow = arrow;
        var rimGo = new GameObject("Rim", arrowGo.Transform);
        rimGo.Transform.LocalPosition = new Vector3(0f, -0.02f, -0.02f);
        rimGo.Transform.LocalScale = new Vector3(1.22f, 1f, 1.18f);
        var rim = rimGo.AddComponent<MeshRenderer>();
        rim.Mesh = GuideMeshes.Arrow;
        rim.Material = new Material("GuideArrowRim", Color.Black) { Lit = false };
        rim.CastShadows = false;
        rim.SortingOrder = 2;
        guide.outline = rim;
        BuildRopeFullNote(player, canvas);
    }

    // the note over the player's head when it walks into someone with every rope of the world in use
    private static void BuildRopeFullNote(PlayerController player, LevelCanvasParts canvas)
    {
        var box = new GameObject("RopeFullNote", canvas.Transform);
        // placed from the canvas's centre; the note moves it over the player's head as it shows
        var rect = box.AddComponent<RectTransform>().Place(UiKit.Centre, new Vector2(0.5f, 0f), new Vector2(660f, 160f), Vector2.Zero);
        UiKit.Paint(box, new Color(0.08f, 0.1f, 0.2f, 0.85f), 44f);
        var title = UiKit.Label("RopeFullTitle", box.Transform, UiKit.Top, new Vector2(620f, 84f), new Vector2(0f, -12f), "", 60f, Color.White);
        var line = UiKit.Label("RopeFullLine", box.Transform, UiKit.Bottom, new Vector2(620f, 56f), new Vector2(0f, 14f), "", 42f, Color.FromHex("#ffd54f"), bold: false);
        title.RaycastTarget = false;
        line.RaycastTarget = false;
        var note = new GameObject("RopeFullNoteShower").AddComponent<RopeFullNote>();
        note.player = player;
        note.canvas = canvas.GetComponent<Canvas>();
        note.box = rect;
        note.title = title;
        note.line = line;
    }

    private static GameObject Template(string name)
        => Resources.Load<GameObject>(name) ?? throw new InvalidOperationException($"the shared template '{name}' is not registered");

    /// <summary>
    /// The common part of the start cut scene: an arrow that drops onto the warehouse door while the camera
    /// looks at it, bobs, and goes; at its end the camera returns to the player.
    /// </summary>
    private static Animator BuildCutSceneArrow(LayoutWarehouse w, Transform parent, LayoutPalette p)
    {
        const float drop = 30f;
        var door = Shapes.Ground(w.Position) + new Vector3(0f, w.Size[1] + 2.5f + drop, -w.Size[2] / 2f - 1f);
        var arrow = Shapes.Node("CommonPart", parent, door);
        var colour = Color.FromHex(p.Divider);
        var head = Shapes.Add("Head", arrow.Transform, ShapeMeshes.Cone, new Vector3(0f, -0.9f, 0f), new Vector3(2.4f, 1.8f, 2.4f), colour, shadows: false);
        head.Transform.LocalRotation = Rotations.FromEuler(180f, 0f, 0f);
        Glow(head);
        Glow(Shapes.Add("Shaft", arrow.Transform, ShapeMeshes.Cylinder, new Vector3(0f, 1f, 0f), new Vector3(0.9f, 2.2f, 0.9f), colour, shadows: false));
        var controller = AnimatorControllers.Path("CutSceneArrow",
            (0f, Vector3.Zero, Vector3.Zero),
            (0.6f, new Vector3(0f, -drop, 0f), new Vector3(0f, 90f, 0f)),
            (1.0f, new Vector3(0f, -drop + 1f, 0f), new Vector3(0f, 180f, 0f)),
            (1.4f, new Vector3(0f, -drop, 0f), new Vector3(0f, 270f, 0f)),
            (1.8f, new Vector3(0f, -drop + 1f, 0f), new Vector3(0f, 360f, 0f)),
            (2.2f, new Vector3(0f, -drop, 0f), new Vector3(0f, 450f, 0f)));
        controller.States[0].DeactivateAtEnd = true;
        var animator = arrow.AddComponent<Animator>();
        animator.Controller = controller;
        animator.Enabled = false;
        return animator;
    }

    /// <summary>How far the fields around the town reach past its edge (far enough for a window wider than a phone).</summary>
    public const float OutskirtsWidth = 60f;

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
        var (hx, hz) = (l.GroundSize[0] / 2f, l.GroundSize[1] / 2f);
        return (new Vector2(-hx - ViewMargin, -hz - ViewMargin), new Vector2(hx + ViewMargin, hz + ViewMarginAhead));
    }

    /// <summary>The extent (x and z) of the ground as drawn: the town and the fields around it.</summary>
    public static (Vector2 Min, Vector2 Max) OutskirtsExtent(LevelLayout l)
    {
        var half = new Vector2(l.GroundSize[0] / 2f + OutskirtsWidth, l.GroundSize[1] / 2f + OutskirtsWidth);
        return (-half, half);
    }

    // fields around the town, so that the camera near the town's edge looks at land, not at empty sky, and a
    // hedge along the edge that keeps the player (and whoever is in tow) in the town
    private static void BuildOutskirts(LevelLayout l, Transform town)
    {
        var (min, max) = OutskirtsExtent(l);
        var size = max - min;
        var field = Color.Lerp(Color.FromHex(l.Palette.Ground), Color.Black, 0.18f);
        var fields = Shapes.Block("Outskirts", town, new Vector3(0f, -0.52f, 0f), new Vector3(size.X, 0.5f, size.Y), field);
        var fieldRenderer = fields.GetComponent<MeshRenderer>()!;
        fieldRenderer.CastShadows = false;
        // drawn only: nobody walks there (the hedge keeps them in), and the town's ground stays the widest solid
        fieldRenderer.Material = new Material("Outskirts", Color.White) { Texture = Patchwork(field, Color.FromHex(l.Palette.Leaves[0])) };
        var hedge = Color.Lerp(Color.FromHex(l.Palette.Leaves[0]), Color.Black, 0.25f);
        var (gx, gz) = (l.GroundSize[0], l.GroundSize[1]);
        const float thick = 0.8f, high = 1f;
        (string Name, Vector3 At, Vector3 Size)[] sides =
        [
            ("HedgeNorth", new Vector3(0f, 0f, gz / 2f + thick / 2f), new Vector3(gx + 2f * thick, high, thick)),
            ("HedgeSouth", new Vector3(0f, 0f, -gz / 2f - thick / 2f), new Vector3(gx + 2f * thick, high, thick)),
            ("HedgeEast", new Vector3(gx / 2f + thick / 2f, 0f, 0f), new Vector3(thick, high, gz)),
            ("HedgeWest", new Vector3(-gx / 2f - thick / 2f, 0f, 0f), new Vector3(thick, high, gz)),
        ];
        foreach (var (name, at, extent) in sides)
        {
            var side = Shapes.Block(name, town, at, extent, hedge);
            side.GetComponent<MeshRenderer>()!.CastShadows = false;
            Solid(side);
        }
    }

    // fields of a few shades with darker strips between them, one picture over the whole of the outskirts
    private static Texture2D Patchwork(Color field, Color leaves)
    {
        const int cells = 12, cell = 8;
        var texture = new Texture2D(cells * cell, cells * cell);
        Color[] shades = [field, Color.Lerp(field, leaves, 0.3f), Color.Lerp(field, Color.FromHex("#c9b458"), 0.35f), Color.Lerp(field, Color.White, 0.08f)];
        var strip = Color.Lerp(field, Color.Black, 0.2f);
        for (var y = 0; y < texture.Height; y++)
        {
            for (var x = 0; x < texture.Width; x++)
            {
                var (cx, cy) = (x / cell, y / cell);
                var edge = x % cell == 0 || y % cell == 0;
                texture.SetPixel(x, y, edge ? strip : shades[(cx * 7 + cy * 13 + cx * cy) % shades.Length]);
            }
        }
        return texture;
    }

    private static Color Pick(List<string> colours, int index) => Color.FromHex(colours[((index % colours.Count) + colours.Count) % colours.Count]);

    private static void BuildStreets(LevelLayout l, Transform town)
    {
        var street = Color.FromHex(l.Palette.Street);
        var line = Color.FromHex(l.Palette.StreetLine);
        for (var i = 0; i < l.Streets.Count; i++)
        {
            var s = l.Streets[i];
            var from = Shapes.Ground(s.From);
            var to = Shapes.Ground(s.To);
            var d = to - from;
            var length = d.Length();
            var heading = Rotations.Heading(d);
            var centre = (from + to) / 2f;
            var go = Shapes.Add("Street" + i, town, ShapeMeshes.Box, centre + new Vector3(0f, 0.02f, 0f), new Vector3(s.Width, 0.04f, length + s.Width), street, heading, shadows: false);
            var dashes = (int)(length / 3f);
            for (var k = 0; k < dashes; k++)
            {
                var at = from + d * ((k + 0.5f) / dashes);
                Shapes.Add("Line", go.Transform.Parent, ShapeMeshes.Box, at + new Vector3(0f, 0.05f, 0f), new Vector3(0.18f, 0.02f, 1.2f), line, heading, shadows: false);
            }
        }
    }

    internal static GameObject BuildBuilding(string name, Transform parent, float[] position, float[] size, float heading, string style, Color wall, Color roof, LayoutPalette p)
    {
        var go = Shapes.Node(name, parent, Shapes.Ground(position), heading);
        var t = go.Transform;
        var (w, h, d) = (size[0], size[1], size[2]);
        var door = Color.Lerp(wall, Color.Black, 0.55f);
        var glass = Color.FromHex("#bbdefb");
        switch (style)
        {
            case "hut":
                Shapes.Add("Walls", t, ShapeMeshes.Cylinder, new Vector3(0f, h / 2f, 0f), new Vector3(w, h, d), wall);
                Shapes.Add("Roof", t, ShapeMeshes.Cone, new Vector3(0f, h + h * 0.4f, 0f), new Vector3(w * 1.25f, h * 0.8f, d * 1.25f), roof);
                break;
            case "igloo":
                Shapes.Add("Dome", t, ShapeMeshes.Sphere, new Vector3(0f, 0f, 0f), new Vector3(w, h * 2f, d), wall);
                Shapes.Add("Entry", t, ShapeMeshes.Box, new Vector3(0f, h * 0.25f, -d / 2f), new Vector3(w * 0.35f, h * 0.5f, d * 0.35f), wall);
                Shapes.Add("Door", t, ShapeMeshes.Box, new Vector3(0f, h * 0.22f, -d / 2f - d * 0.18f), new Vector3(w * 0.22f, h * 0.4f, 0.05f), door);
                break;
            default:
                Shapes.Block("Walls", t, Vector3.Zero, new Vector3(w, h, d), wall);
                Shapes.Add("Door", t, ShapeMeshes.Box, new Vector3(0f, Math.Min(1.1f, h * 0.4f), -d / 2f - 0.03f), new Vector3(Math.Min(1.2f, w * 0.3f), Math.Min(2.2f, h * 0.8f), 0.06f), door);
                var rows = Math.Max(1, (int)(h / 3f));
                for (var r = 0; r < rows; r++)
                {
                    var y = h * (r + 0.7f) / (rows + 0.2f);
                    if (y < 2.4f && rows == 1)
                    {
                        y = Math.Min(h * 0.62f, 2.2f);
                    }
                    Shapes.Add("WindowL", t, ShapeMeshes.Box, new Vector3(-w * 0.3f, y, -d / 2f - 0.03f), new Vector3(w * 0.18f, 0.7f, 0.05f), glass);
                    Shapes.Add("WindowR", t, ShapeMeshes.Box, new Vector3(w * 0.3f, y, -d / 2f - 0.03f), new Vector3(w * 0.18f, 0.7f, 0.05f), glass);
                }
                switch (style)
                {
                    case "gable":
                        Shapes.Add("Roof", t, ShapeMeshes.Roof, new Vector3(0f, h + h * 0.25f, 0f), new Vector3(w * 1.1f, h * 0.5f, d * 1.1f), roof);
                        break;
                    case "tower":
                        Shapes.Add("Roof", t, ShapeMeshes.Cone, new Vector3(0f, h + w * 0.5f, 0f), new Vector3(w * 1.1f, w, d * 1.1f), roof);
                        break;
                    case "dome":
                        Shapes.Add("Roof", t, ShapeMeshes.Sphere, new Vector3(0f, h, 0f), new Vector3(w * 0.8f, w * 0.8f, d * 0.8f), roof);
                        break;
                    default:
                        Shapes.Block("Roof", t, new Vector3(0f, h, 0f), new Vector3(w + 0.3f, 0.25f, d + 0.3f), roof);
                        break;
                }
                break;
        }
        var collider = go.AddComponent<BoxCollider>();
        collider.Size = new Vector3(w, h, d);
        collider.Center = new Vector3(0f, h / 2f, 0f);
        go.Layer = SceneryLayer;
        return go;
    }

    internal static void BuildTree(LayoutTree tree, int index, Transform parent, LayoutPalette p)
    {
        var go = Shapes.Node("Tree" + index, parent, Shapes.Ground(tree.Position));
        go.Transform.LocalScale = new Vector3(tree.Scale);
        var t = go.Transform;
        var trunk = Color.FromHex(p.Trunk);
        var leaves = Pick(p.Leaves, tree.Leaves);
        switch (tree.Kind)
        {
            case "pine":
                Shapes.Add("Trunk", t, ShapeMeshes.Cylinder, new Vector3(0f, 0.6f, 0f), new Vector3(0.35f, 1.2f, 0.35f), trunk);
                Shapes.Add("Low", t, ShapeMeshes.Cone, new Vector3(0f, 2.0f, 0f), new Vector3(2.4f, 2.2f, 2.4f), leaves);
                Shapes.Add("High", t, ShapeMeshes.Cone, new Vector3(0f, 3.3f, 0f), new Vector3(1.7f, 1.8f, 1.7f), leaves);
                break;
            case "palm":
                Shapes.Add("Trunk", t, ShapeMeshes.Cylinder, new Vector3(0f, 2f, 0f), new Vector3(0.3f, 4f, 0.3f), trunk);
                for (var k = 0; k < 5; k++)
                {
                    var a = 72f * k;
                    var dir = new Vector3(MathF.Sin(a * MathF.PI / 180f), 0f, MathF.Cos(a * MathF.PI / 180f));
                    Shapes.Add("Frond", t, ShapeMeshes.Box, new Vector3(0f, 4f, 0f) + dir * 0.9f, new Vector3(0.5f, 0.08f, 2f), leaves, a);
                }
                Shapes.Add("Top", t, ShapeMeshes.Sphere, new Vector3(0f, 4.05f, 0f), new Vector3(0.6f, 0.5f, 0.6f), leaves);
                break;
            case "bare":
                Shapes.Add("Trunk", t, ShapeMeshes.Cylinder, new Vector3(0f, 1.2f, 0f), new Vector3(0.3f, 2.4f, 0.3f), trunk);
                Shapes.Add("BranchL", t, ShapeMeshes.Box, new Vector3(-0.4f, 2.1f, 0f), new Vector3(0.9f, 0.12f, 0.12f), trunk, 0f);
                Shapes.Add("BranchR", t, ShapeMeshes.Box, new Vector3(0.35f, 2.5f, 0.1f), new Vector3(0.12f, 0.12f, 0.8f), trunk, 30f);
                Shapes.Add("Crown", t, ShapeMeshes.Sphere, new Vector3(0f, 2.9f, 0f), new Vector3(1.6f, 1.1f, 1.6f), leaves);
                break;
            case "cactus":
                Shapes.Add("Stem", t, ShapeMeshes.Cylinder, new Vector3(0f, 1.1f, 0f), new Vector3(0.6f, 2.2f, 0.6f), leaves);
                Shapes.Add("ArmL", t, ShapeMeshes.Cylinder, new Vector3(-0.5f, 1.4f, 0f), new Vector3(0.3f, 0.9f, 0.3f), leaves);
                Shapes.Add("ArmR", t, ShapeMeshes.Cylinder, new Vector3(0.5f, 1.7f, 0f), new Vector3(0.3f, 0.8f, 0.3f), leaves);
                break;
            default:
                Shapes.Add("Trunk", t, ShapeMeshes.Cylinder, new Vector3(0f, 0.8f, 0f), new Vector3(0.35f, 1.6f, 0.35f), trunk);
                Shapes.Add("Crown", t, ShapeMeshes.Sphere, new Vector3(0f, 2.3f, 0f), new Vector3(2.2f, 2f, 2.2f), leaves);
                break;
        }
        var collider = go.AddComponent<BoxCollider>();
        collider.Size = new Vector3(0.5f, 2f, 0.5f);
        collider.Center = new Vector3(0f, 1f, 0f);
        go.Layer = SceneryLayer;
        // a crown low enough to reach a person dragged under it is kept clear of like the trunk
        if (Canopy.LowReach(tree.Kind, tree.Scale) is > 0f and var reach)
        {
            go.AddComponent<Canopy>().radius = reach;
        }
    }

    internal static void BuildProp(LayoutProp prop, int index, Transform parent, LayoutPalette p)
    {
        var go = Shapes.Node(prop.Kind + index, parent, Shapes.Ground(prop.Position), prop.Heading);
        var t = go.Transform;
        var accent = prop.Color is { } c ? Color.FromHex(c) : Color.FromHex(p.Accent);
        var dark = Color.FromHex("#37474f");
        var wood = Color.FromHex("#8d6e63");
        switch (prop.Kind)
        {
            case "lamp":
                Shapes.Add("Pole", t, ShapeMeshes.Cylinder, new Vector3(0f, 1.5f, 0f), new Vector3(0.15f, 3f, 0.15f), dark, shadows: false);
                Glow(Shapes.Add("Light", t, ShapeMeshes.Sphere, new Vector3(0f, 3.1f, 0f), new Vector3(0.5f, 0.5f, 0.5f), accent, shadows: false));
                break;
            case "bench":
                Shapes.Block("Seat", t, new Vector3(0f, 0.45f, 0f), new Vector3(1.8f, 0.12f, 0.5f), wood);
                Shapes.Block("Back", t, new Vector3(0f, 0.55f, 0.22f), new Vector3(1.8f, 0.5f, 0.08f), wood);
                Shapes.Block("LegL", t, new Vector3(-0.75f, 0f, 0f), new Vector3(0.1f, 0.45f, 0.45f), dark);
                Shapes.Block("LegR", t, new Vector3(0.75f, 0f, 0f), new Vector3(0.1f, 0.45f, 0.45f), dark);
                break;
            case "fountain":
                Shapes.Add("Basin", t, ShapeMeshes.Cylinder, new Vector3(0f, 0.3f, 0f), new Vector3(3f, 0.6f, 3f), Color.FromHex("#b0bec5"));
                Shapes.Add("Water", t, ShapeMeshes.Cylinder, new Vector3(0f, 0.55f, 0f), new Vector3(2.6f, 0.1f, 2.6f), Color.FromHex("#4fc3f7"));
                Shapes.Add("Column", t, ShapeMeshes.Cylinder, new Vector3(0f, 1f, 0f), new Vector3(0.4f, 1.2f, 0.4f), Color.FromHex("#cfd8dc"));
                Glow(Shapes.Add("Spout", t, ShapeMeshes.Sphere, new Vector3(0f, 1.7f, 0f), new Vector3(0.6f, 0.6f, 0.6f), Color.FromHex("#b3e5fc")));
                break;
            case "crate":
                Shapes.Block("Box", t, Vector3.Zero, new Vector3(1f, 1f, 1f), accent == Color.White ? wood : accent);
                break;
            case "rock":
                Shapes.Add("Rock", t, ShapeMeshes.Sphere, new Vector3(0f, 0.25f, 0f), new Vector3(1.4f, 0.8f, 1.1f), Color.FromHex("#9e9e9e"));
                break;
            case "snowman":
                Shapes.Add("Base", t, ShapeMeshes.Sphere, new Vector3(0f, 0.5f, 0f), new Vector3(1.1f, 1.1f, 1.1f), Color.White);
                Shapes.Add("Middle", t, ShapeMeshes.Sphere, new Vector3(0f, 1.25f, 0f), new Vector3(0.8f, 0.8f, 0.8f), Color.White);
                Shapes.Add("Head", t, ShapeMeshes.Sphere, new Vector3(0f, 1.85f, 0f), new Vector3(0.55f, 0.55f, 0.55f), Color.White);
                Shapes.Add("Nose", t, ShapeMeshes.Cone, new Vector3(0f, 1.85f, -0.35f), new Vector3(0.1f, 0.3f, 0.1f), Color.FromHex("#ff7043"));
                Shapes.Add("Hat", t, ShapeMeshes.Cylinder, new Vector3(0f, 2.2f, 0f), new Vector3(0.4f, 0.35f, 0.4f), Color.Black);
                break;
            case "sign":
                Shapes.Add("Post", t, ShapeMeshes.Cylinder, new Vector3(0f, 1f, 0f), new Vector3(0.12f, 2f, 0.12f), dark, shadows: false);
                Shapes.Block("Board", t, new Vector3(0f, 1.7f, 0f), new Vector3(1.4f, 0.7f, 0.08f), accent);
                break;
            case "barrel":
                Shapes.Add("Barrel", t, ShapeMeshes.Cylinder, new Vector3(0f, 0.5f, 0f), new Vector3(0.8f, 1f, 0.8f), accent == Color.White ? wood : accent);
                break;
            case "hydrant":
                Shapes.Add("Body", t, ShapeMeshes.Cylinder, new Vector3(0f, 0.4f, 0f), new Vector3(0.35f, 0.8f, 0.35f), Color.FromHex("#e53935"));
                Shapes.Add("Cap", t, ShapeMeshes.Sphere, new Vector3(0f, 0.8f, 0f), new Vector3(0.35f, 0.3f, 0.35f), Color.FromHex("#e53935"));
                break;
            case "umbrella":
                Shapes.Add("Pole", t, ShapeMeshes.Cylinder, new Vector3(0f, 1.2f, 0f), new Vector3(0.08f, 2.4f, 0.08f), Color.White, shadows: false);
                Shapes.Add("Shade", t, ShapeMeshes.Cone, new Vector3(0f, 2.5f, 0f), new Vector3(2.6f, 0.6f, 2.6f), accent);
                Shapes.Add("Table", t, ShapeMeshes.Cylinder, new Vector3(0f, 0.7f, 0f), new Vector3(1.1f, 0.08f, 1.1f), Color.White);
                break;
            case "boat":
                Shapes.Block("Hull", t, Vector3.Zero, new Vector3(1.6f, 0.6f, 4f), accent);
                Shapes.Block("Cabin", t, new Vector3(0f, 0.6f, 0.4f), new Vector3(1.1f, 0.7f, 1.4f), Color.White);
                break;
            case "lantern":
                Shapes.Add("Cord", t, ShapeMeshes.Cylinder, new Vector3(0f, 1.5f, 0f), new Vector3(0.06f, 3f, 0.06f), dark, shadows: false);
                Glow(Shapes.Add("Lantern", t, ShapeMeshes.Sphere, new Vector3(0f, 3f, 0f), new Vector3(0.6f, 0.8f, 0.6f), accent, shadows: false));
                break;
            case "pumpkin":
                Shapes.Add("Pumpkin", t, ShapeMeshes.Sphere, new Vector3(0f, 0.35f, 0f), new Vector3(0.9f, 0.7f, 0.9f), Color.FromHex("#fb8c00"));
                Shapes.Add("Stalk", t, ShapeMeshes.Cylinder, new Vector3(0f, 0.75f, 0f), new Vector3(0.1f, 0.2f, 0.1f), Color.FromHex("#33691e"));
                break;
            case "neon":
                Shapes.Add("Pole", t, ShapeMeshes.Cylinder, new Vector3(0f, 1.5f, 0f), new Vector3(0.12f, 3f, 0.12f), dark, shadows: false);
                var tube = Shapes.Block("Tube", t, new Vector3(0f, 3f, 0f), new Vector3(2f, 0.5f, 0.15f), accent);
                tube.GetComponent<MeshRenderer>()!.CastShadows = false;
                Glow(tube);
                break;
            case "haybale":
                Shapes.Add("Bale", t, ShapeMeshes.Cylinder, new Vector3(0f, 0.6f, 0f), new Vector3(1.2f, 1.2f, 1.2f), Color.FromHex("#e0c060"));
                break;
            case "bollard":
                Shapes.Add("Bollard", t, ShapeMeshes.Cylinder, new Vector3(0f, 0.45f, 0f), new Vector3(0.3f, 0.9f, 0.3f), accent);
                break;
        }
        // props are solid like houses: nobody walks through a lamp post or a bench, or is dragged through one
        var (size, centreY) = PropSolid(prop.Kind);
        if (size != Vector3.Zero)
        {
            var solid = go.AddComponent<BoxCollider>();
            solid.Size = size;
            solid.Center = new Vector3(0f, centreY, 0f);
            go.Layer = SceneryLayer;
        }
    }

    private static void Glow(GameObject go)
    {
        var r = go.GetComponent<MeshRenderer>()!;
        var m = r.Material!.Copy();
        m.Emission = 0.8f;
        r.Material = m;
    }

    private static (Divider Divider, ParticleSystem CoinBurst) BuildWarehouse(LayoutWarehouse w, LayoutPalette p)
    {
        var go = Shapes.Node("Warehouse", null, Shapes.Ground(w.Position));
        var t = go.Transform;
        var wall = Color.FromHex(p.Warehouse);
        var roof = Color.FromHex(p.WarehouseRoof);
        var (sx, sy, sz) = (w.Size[0], w.Size[1], w.Size[2]);
        const float thick = WarehouseWall;
        var door = WarehouseDoor(w);
        foreach (var (name, at, size) in Walls(w.Size, door, thick))
        {
            Solid(Shapes.Block(name, t, at, size, wall));
        }
        Shapes.Block("Lintel", t, new Vector3(0f, sy * 0.65f, -sz / 2f + thick / 2f), new Vector3(door, sy * 0.35f, thick), wall);
        Shapes.Block("Floor", t, new Vector3(0f, 0f, 0f), new Vector3(sx - 0.2f, 0.06f, sz - 0.2f), Color.Lerp(wall, Color.Black, 0.5f));
        Shapes.Add("Roof", t, ShapeMeshes.Roof, new Vector3(0f, sy + sy * 0.2f, 0f), new Vector3(sx * 1.08f, sy * 0.4f, sz * 1.08f), roof);
        Shapes.Block("Sign", t, new Vector3(0f, sy * 0.72f, -sz / 2f - 0.05f), new Vector3(door * 0.8f, 0.8f, 0.1f), Color.FromHex(p.Divider));
        for (var k = -1; k <= 1; k += 2)
        {
            Shapes.Block("Crate", t, new Vector3(k * (sx / 2f - 1.4f), 0f, sz / 2f - 1.4f), new Vector3(1.6f, 1.6f, 1.6f), Color.FromHex("#a1887f"));
        }

        var inside = Shapes.Node("WarehouseInside", t, Shapes.Ground(w.Inside) - t.Position);
        var volume = Shapes.Node("WarehouseVolume", t, Shapes.Ground(w.Inside) - t.Position + new Vector3(0f, 1.5f, 0f));
        volume.Tag = "WAREHOUSE";
        var volumeCollider = volume.AddComponent<BoxCollider>();
        volumeCollider.IsTrigger = true;
        volumeCollider.Size = new Vector3(Math.Max(1f, door - 0.5f), 3f, Math.Max(1f, sz * 0.5f));

        var dividerGo = Shapes.Node("Divider", null, Shapes.Ground(w.Divider) + new Vector3(0f, w.DividerSize[1] / 2f, 0f));
        dividerGo.Tag = "DIVIDER";
        var dividerCollider = dividerGo.AddComponent<BoxCollider>();
        dividerCollider.IsTrigger = true;
        dividerCollider.Size = Shapes.V3(w.DividerSize);
        var divider = dividerGo.AddComponent<Divider>();
        divider.warehouseTrans = inside.Transform;
        var stripe = Color.FromHex(p.Divider);
        var half = w.DividerSize[0] / 2f;
        // the gate is a way through: its posts stand outside the divider's width, it has no collider, and its
        // bar swings up as the player comes near
        var gate = Shapes.Node("Gate", null, Shapes.Ground(w.Divider));
        Shapes.Block("PostL", gate.Transform, new Vector3(-half - 0.2f, 0f, 0f), new Vector3(0.3f, 1.4f, 0.3f), Color.FromHex("#212121"));
        Shapes.Block("PostR", gate.Transform, new Vector3(half + 0.2f, 0f, 0f), new Vector3(0.3f, 1.4f, 0.3f), Color.FromHex("#212121"));
        Shapes.Block("Line", gate.Transform, new Vector3(0f, 0f, 0f), new Vector3(w.DividerSize[0], 0.03f, 0.5f), stripe);
        // the bar turns about the left post
        var bar = Shapes.Node("Bar", gate.Transform, new Vector3(-half - 0.2f, 1.29f, 0f)).Transform;
        var stripes = Math.Max(2, (int)(w.DividerSize[0] / 0.8f));
        for (var k = 0; k < stripes; k++)
        {
            var x = 0.2f + (k + 0.5f) * (w.DividerSize[0] / stripes);
            Shapes.Add("Stripe", bar, ShapeMeshes.Box, new Vector3(x, 0f, 0f), new Vector3(w.DividerSize[0] / stripes, 0.18f, 0.12f), k % 2 == 0 ? stripe : Color.FromHex("#212121"));
        }
        gate.AddComponent<GateBarrier>().bar = bar;

        var burst = ParticlePresets.CoinBurst(t);
        burst.Transform.LocalPosition = new Vector3(0f, sy + 1f, -sz / 2f);
        // seen from the street the warehouse's roof is far off: bigger coins, and more of them
        burst.Burst = 30;
        burst.SizeMin = 0.55f;
        burst.SizeMax = 0.75f;
        return (divider, burst);
    }

    private static (Transform GymPos, Transform StandPos, Transform Entrance) BuildGym(LayoutGym g, LayoutPalette p)
    {
        var go = Shapes.Node("Gym", null, Shapes.Ground(g.Position));
        var t = go.Transform;
        var wall = Color.FromHex(p.Gym);
        var (sx, sy, sz) = (g.Size[0], g.Size[1], g.Size[2]);
        const float thick = GymWall;
        var door = GymDoor(g);
        foreach (var (name, at, size) in Walls(g.Size, door, thick))
        {
            Solid(Shapes.Block(name, t, at, size, wall));
        }
        Shapes.Block("Lintel", t, new Vector3(0f, sy * 0.7f, -sz / 2f + thick / 2f), new Vector3(door, sy * 0.3f, thick), wall);
        Shapes.Block("Floor", t, Vector3.Zero, new Vector3(sx - 0.2f, 0.06f, sz - 0.2f), Color.FromHex("#455a64"));
        Shapes.Block("Roof", t, new Vector3(0f, sy, 0f), new Vector3(sx + 0.4f, 0.3f, sz + 0.4f), Color.FromHex(p.GymRoof));
        var dumbbell = Shapes.Node("Dumbbell", t, new Vector3(0f, sy + 0.9f, -sz / 2f + 0.3f));
        Shapes.Add("Bar", dumbbell.Transform, ShapeMeshes.Box, Vector3.Zero, new Vector3(2.4f, 0.2f, 0.2f), Color.FromHex("#eceff1"));
        Shapes.Add("WeightL", dumbbell.Transform, ShapeMeshes.Cylinder, new Vector3(-1.2f, 0f, 0f), new Vector3(0.9f, 0.9f, 0.9f), Color.FromHex("#212121"));
        Shapes.Add("WeightR", dumbbell.Transform, ShapeMeshes.Cylinder, new Vector3(1.2f, 0f, 0f), new Vector3(0.9f, 0.9f, 0.9f), Color.FromHex("#212121"));
        Shapes.Block("Bench", t, new Vector3(0f, 0f, sz * 0.15f), new Vector3(0.8f, 0.5f, 2f), Color.FromHex("#212121"));
        Shapes.Block("Rack", t, new Vector3(-sx * 0.3f, 0f, sz * 0.3f), new Vector3(0.3f, 2f, 1.2f), Color.FromHex("#90a4ae"));

        var trigger = Shapes.Node("GymTrigger", null, Shapes.Ground(g.Trigger) + new Vector3(0f, g.TriggerSize[1] / 2f, 0f));
        trigger.Tag = "GYM";
        var collider = trigger.AddComponent<BoxCollider>();
        collider.IsTrigger = true;
        collider.Size = Shapes.V3(g.TriggerSize);
        Shapes.Add("Mat", trigger.Transform, ShapeMeshes.Box, new Vector3(0f, -g.TriggerSize[1] / 2f + 0.03f, 0f), new Vector3(g.TriggerSize[0], 0.04f, g.TriggerSize[2]), Color.FromHex(p.Accent), shadows: false);
        var gymPos = Shapes.Node("GymPos", null, Shapes.Ground(g.GymPos));
        var standPos = Shapes.Node("GymStandPos", null, Shapes.Ground(g.StandPos));
        return (gymPos.Transform, standPos.Transform, trigger.Transform);
    }

    private static void Solid(GameObject go)
    {
        go.AddComponent<BoxCollider>().Size = Vector3.One;
        go.Layer = SceneryLayer;
    }

    /// <summary>
    /// The layer of the town's solid, unmoving things (ground, walls, trees, props): what a person in tow must
    /// go round. Ray casts with the default layers see it like any other.
    /// </summary>
    public static int SceneryLayer => Layers.NameToLayer("Scenery");

    /// <summary>How much of each prop is solid: its size and the height of its centre (posts, seats, barrels).</summary>
    public static (Vector3 Size, float CentreY) PropSolid(string kind) => kind switch
    {
        "lamp" or "lantern" or "neon" => (new Vector3(0.3f, 3f, 0.3f), 1.5f),
        "sign" => (new Vector3(0.3f, 2f, 0.3f), 1f),
        "bench" => (new Vector3(1.8f, 0.8f, 0.6f), 0.4f),
        "fountain" => (new Vector3(2.6f, 1.2f, 2.6f), 0.6f),
        "crate" => (new Vector3(1f, 1f, 1f), 0.5f),
        "rock" => (new Vector3(1.2f, 0.7f, 0.9f), 0.35f),
        "snowman" => (new Vector3(0.9f, 2.2f, 0.9f), 1.1f),
        "barrel" => (new Vector3(0.7f, 1f, 0.7f), 0.5f),
        "hydrant" => (new Vector3(0.4f, 0.9f, 0.4f), 0.45f),
        "umbrella" => (new Vector3(1f, 2.4f, 1f), 1.2f),
        "boat" => (new Vector3(1.6f, 1.3f, 4f), 0.65f),
        "pumpkin" => (new Vector3(0.8f, 0.7f, 0.8f), 0.35f),
        "haybale" => (new Vector3(1.1f, 1.2f, 1.1f), 0.6f),
        "bollard" => (new Vector3(0.35f, 0.9f, 0.35f), 0.45f),
        _ => (Vector3.Zero, 0f),
    };

    internal const float WarehouseWall = 0.4f;
    internal const float GymWall = 0.35f;

    internal static float WarehouseDoor(LayoutWarehouse w) => Math.Min(w.Size[0] * 0.45f, Math.Max(3f, w.DividerSize[0]));

    internal static float GymDoor(LayoutGym g) => g.Size[0] * 0.4f;

    /// <summary>
    /// The solid walls of a building with a door in the middle of its front (the side facing −z): each wall's
    /// ground point and size in the building's own space. The warehouse and the gym are built from these, and
    /// the layout's check of where the player can walk reads them too.
    /// </summary>
    internal static (string Name, Vector3 At, Vector3 Size)[] Walls(float[] buildingSize, float door, float thick)
    {
        var (sx, sy, sz) = (buildingSize[0], buildingSize[1], buildingSize[2]);
        var side = (sx - door) / 2f;
        return
        [
            ("BackWall", new Vector3(0f, 0f, sz / 2f - thick / 2f), new Vector3(sx, sy, thick)),
            ("LeftWall", new Vector3(-sx / 2f + thick / 2f, 0f, 0f), new Vector3(thick, sy, sz)),
            ("RightWall", new Vector3(sx / 2f - thick / 2f, 0f, 0f), new Vector3(thick, sy, sz)),
            ("FrontLeft", new Vector3(-(door + side) / 2f, 0f, -sz / 2f + thick / 2f), new Vector3(side, sy, thick)),
            ("FrontRight", new Vector3((door + side) / 2f, 0f, -sz / 2f + thick / 2f), new Vector3(side, sy, thick)),
        ];
    }
}
