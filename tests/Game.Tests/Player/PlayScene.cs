/*
 * Assembles the scene that the player tests run in. Build creates the managers, a player from the
 * template or by hand, a joystick and a camera, wires them together and returns the references in
 * one object. AddPerson then adds people to that scene, using its Player, Data and Spawns. Tests
 * set the input with Stick and advance the engine with Run or RunSeconds, while StepProbe lets
 * them run code inside a fixed step. Preferences and the analytics event are static, so they are
 * not tied to one PlayScene.
 */
using System.Numerics;
using Tugtown.Engine;
using VARN;

namespace Tugtown.Tests.Game;

/// <summary>
/// A tiny level for the player and the people: the managers the player and the people call into, a player
/// with a scripted joystick, and people built on demand. One frame of 0.02 s is one physics step.
/// </summary>
internal sealed class PlayScene
{
    /// <summary>
    /// RunSeconds divides by this and rounds to the nearest whole frame, so 1.48 s becomes 74
    /// frames. Timing tests that stop one frame short of a deadline depend on that.
    /// </summary>
    public const double Step = 0.02;

    public required PlayerController Player { get; init; }
    public required DynamicJoystick Joystick { get; init; }
    public required ScriptedInput Input { get; init; }
    public required Rigidbody Body { get; init; }
    /// <summary>
    /// Looked up through the player at every access, so a test sees the animator the controller
    /// currently holds. It must not be null.
    /// </summary>
    public Animator Animator => Player.animator!;
    public required CameraFollow Camera { get; init; }
    public required LevelManager Levels { get; init; }
    public required StrengthManager Strength { get; init; }
    public required Gameplay Gameplay { get; init; }
    public required UIManager UI { get; init; }
    public required PlayerHouseManager Houses { get; init; }
    public required SpawnManager Spawns { get; init; }
    public required DataManager Data { get; init; }
    public required LootSpawnManager LootSpawns { get; init; }
    public required Material PlayerMaterial { get; init; }
    public required Material PlayerBlink { get; init; }
    public required PartRenderer PlayerRenderer { get; init; }
    public List<string> DesignEvents { get; } = new();

    public static PlayScene Build(int world = 1, int maxRopes = 2, bool fromTemplate = false)
    {
        // Both preferences are written before LevelManager is added, so they are in place whenever
        // it reads them. The 12 shows up in the tests as the LEVEL_12 ending of the design events.
        PlayerPrefs.SetInt("Game_Level_Pref", world);
        PlayerPrefs.SetInt("Game_Level_Con", 12);
        var managers = new GameObject("managers");
        var levels = managers.AddComponent<LevelManager>();
        var strength = managers.AddComponent<StrengthManager>();
        strength.playerStatsStuct = new PlayerStatsStuct { maxRopes = maxRopes };
        var gameplay = managers.AddComponent<Gameplay>();
        var ui = managers.AddComponent<UIManager>();
        var houses = managers.AddComponent<PlayerHouseManager>();
        houses.coinBurst = ParticlePresets.CoinBurst(managers.Transform);
        var spawns = managers.AddComponent<SpawnManager>();
        var data = managers.AddComponent<DataManager>();
        // Starts as an empty list, not null, because AddPerson and the level test add their
        // records to it directly.
        data.npcDataSetList = new List<NPCStruct>();
        var loot = managers.AddComponent<LootSpawnManager>();
        new GameObject("analytics").AddComponent<GAnalyticsGM>();

        var input = ScriptedInput.Attach();
        var joystick = new GameObject("joystick").AddComponent<DynamicJoystick>();
        PlayerController player;
        if (fromTemplate)
        {
            // The templates must be registered before the load by name on the next line, whose
            // result is used without a null check.
            GameTemplates.RegisterAll();
            player = EngineObject.Instantiate(Resources.Load<GameObject>(PlayerTemplate.Name)!).GetComponent<PlayerController>()!;
            player.dynamicJoystick = joystick;
        }
        else
        {
            player = HandMadePlayer(joystick);
        }
        var playerGo = player.GameObject;
        player.gymPos = new GameObject("gym seat").Transform;
        player.gymPos.Position = new Vector3(20f, 0f, 30f);
        player.gymStandPos = new GameObject("gym door").Transform;
        player.gymStandPos.Position = new Vector3(18f, 0f, 25f);

        // The camera has no offset or ground bounds set here. It takes the offset itself in its
        // first frame, from where it and the player then stand.
        var cam = new GameObject("camera").AddComponent<CameraFollow>();
        cam.targetPlayer = playerGo.Transform;
        player.camFollow = cam;
        gameplay.playerController = player;
        gameplay.cycleSpawn = spawns;

        var scene = new PlayScene
        {
            Player = player,
            Joystick = joystick,
            Input = input,
            Body = playerGo.GetComponent<Rigidbody>()!,
            Camera = cam,
            Levels = levels,
            Strength = strength,
            Gameplay = gameplay,
            UI = ui,
            Houses = houses,
            Spawns = spawns,
            Data = data,
            LootSpawns = loot,
            PlayerMaterial = player.currentMAT!,
            PlayerBlink = player.blinkMAT!,
            PlayerRenderer = player.skinnedMeshRenderer!,
        };
        // Subscribed last, so DesignEvents starts empty whatever the set-up sends, and tests can
        // compare the whole list.
        GAnalyticsGM.DesignEventSent += scene.DesignEvents.Add;
        return scene;
    }

    /// <summary>
    /// Builds a player without the templates. The controller is added bare and its fields are
    /// filled afterwards, so nothing it does while being added can rely on them.
    /// </summary>
    private static PlayerController HandMadePlayer(DynamicJoystick joystick)
    {
        var playerGo = new GameObject("Player");
        playerGo.Tag = "Player";
        var body = playerGo.AddComponent<Rigidbody>();
        // Build makes no ground, so with gravity on the player would fall away during timed tests.
        body.UseGravity = false;
        playerGo.AddComponent<SphereCollider>();
        playerGo.AddComponent<RopeCollider>();
        var animator = playerGo.AddComponent<Animator>();
        var normal = new Material("player", Color.White);
        var blink = new Material("player blink", Color.White);
        var renderer = playerGo.AddComponent<PartRenderer>();
        renderer.BaseMaterial = normal;
        var player = playerGo.AddComponent<PlayerController>();
        player.dynamicJoystick = joystick;
        player.playerObject = playerGo;
        player.movementSpeed = 3f;
        player.playerMovement = 20f;
        player.animator = animator;
        player.currentMAT = normal;
        player.blinkMAT = blink;
        player.skinnedMeshRenderer = renderer;
        for (var i = 0; i < 5; i++)
        {
            player.playerUpgradeObjects.Add(new GameObject("look " + (i + 1), playerGo.Transform));
        }
        player.playerUpgradeParticle = new GameObject("upgrade effect", playerGo.Transform).AddComponent<ParticleSystem>();
        player.attractionParticle = new GameObject("attraction effect", playerGo.Transform);
        player.capacityParticle = new GameObject("capacity effect", playerGo.Transform);
        player.speedParticle = new GameObject("speed effect", playerGo.Transform);
        // Comes last because it switches off the three effect objects assigned just above. A fresh
        // player therefore shows none of them.
        player.ResetGym();
        return player;
    }

    /// <summary>A person standing at <paramref name="position"/>: root, body with the rig below, hook first.</summary>
    public Vehicle AddPerson(Vector3 position, NPCItemType type = NPCItemType.TWENTY_YEARS, float attractionTime = 1f, int levelRequired = 0, int reward = 50, float mass = 2f)
    {
        var root = new GameObject("npc " + type);
        root.Transform.Position = position;
        // The CYCLE tag is what lets the player's touch handler rope this object. The name matters
        // too: the contact tests count log warnings that read exactly "body".
        var bodyGo = new GameObject("body", root.Transform) { Tag = "CYCLE" };
        var hookGo = new GameObject("hook", bodyGo.Transform);
        hookGo.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var rigGo = new GameObject("pelvis", bodyGo.Transform);
        // Ten parts plus the pelvis give the rig eleven rigid bodies, each with its own collider,
        // below the main body.
        for (var i = 0; i < 10; i++)
        {
            var part = new GameObject("part " + i, rigGo.Transform);
            part.AddComponent<SphereCollider>();
            part.AddComponent<Rigidbody>();
        }
        rigGo.AddComponent<SphereCollider>();
        rigGo.AddComponent<Rigidbody>();
        var rb = bodyGo.AddComponent<Rigidbody>();
        rb.Mass = mass;
        // The body is held in place until it is roped. The player's touch then turns this off,
        // which the contact tests check.
        rb.IsKinematic = true;
        bodyGo.AddComponent<SphereCollider>();
        var ropeCollider = bodyGo.AddComponent<RopeCollider>();
        var animator = bodyGo.AddComponent<Animator>();
        var follow = bodyGo.AddComponent<FollowTarget>();
        follow.targetTrans = Player.Transform;
        follow.speed = 4f;
        var hearts = bodyGo.AddComponent<ParticleSystem>();
        var normal = new Material("npc", Color.White);
        var renderer = bodyGo.AddComponent<PartRenderer>();
        renderer.BaseMaterial = normal;

        // The hook, like the Vehicle below, is created and filled first and attached later, so its
        // fields are already set when it joins its object.
        var hook = new GrapplingHook { character = ropeCollider, ropeLength = 4f, material = new Material("rope", Color.White), section = new RopeSection() };
        var spawner = new GameObject("spawn point").AddComponent<ItemSpawner>();
        spawner.isOccupied = true;
        var v = new Vehicle
        {
            itemType = type,
            ropeObject = hookGo,
            animator = animator,
            followTarget = follow,
            attractionTime = attractionTime,
            heartParticle = hearts,
            currentMAT = normal,
            blinkMAT = new Material("npc blink", Color.White),
            skinnedMeshRenderer = renderer,
        };
        var record = new NPCStruct { npcItemType = type, playerLevelRequired = levelRequired, rewardValue = reward };
        // Keeps one record per type. Adding two people of the same type with rewards 50 and 80
        // leaves just the record with 80, so tests that need different records must use different
        // types.
        Data.npcDataSetList!.RemoveAll(s => s.npcItemType == type);
        Data.npcDataSetList.Add(record);
        // The record is already listed and the hook is attached before the Vehicle joins, so the
        // Vehicle can find both from its first moment.
        hookGo.AddComponent(hook);
        bodyGo.AddComponent(v);
        // The spawner is handed over after the Vehicle is attached, so code that runs during
        // attachment cannot count on it.
        v.SetSpawner(spawner);
        Spawns.vehicles.Add(v);
        return v;
    }

    /// <summary>Holds the stick at (<paramref name="x"/>, <paramref name="y"/>) from the next frame on.</summary>
    public void Stick(float x, float y) => Input.SetStick(new Vector2(x, y));

    /// <summary>Frames of one physics step each.</summary>
    public static void Run(int frames) => Frames.Run(frames, Step);

    /// <summary>Frames of one physics step each, for at least <paramref name="seconds"/>.</summary>
    public static void RunSeconds(double seconds) => Frames.Run((int)Math.Round(seconds / Step), Step);
}

/// <summary>Runs a callback in every fixed step, after the components made before it.</summary>
internal sealed class StepProbe : Component
{
    /// <summary>
    /// May stay null, in which case the fixed step does nothing.
    /// </summary>
    public Action? OnFixed;

    protected override void FixedUpdate() => OnFixed?.Invoke();
}
