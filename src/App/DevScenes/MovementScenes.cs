using System.Numerics;
using Tugtown.Engine;
using VARN;

namespace Tugtown.App.DevScenes;

/// <summary>
/// Moments of play staged in Harbour Town, for pictures of how the player meets the town: holding one key, the
/// player walks into a gate lamp post a little off its middle and is carried round it ("SlidePastGate"); a
/// ready person is walked into from the north, east, south or west and roped ("RopeFromNorth" and the others).
/// Each holds its key from the first frame; `--seconds` picks the moment and `--screenshot` keeps it.
/// </summary>
internal static class MovementScenes
{
    public const string SlidePastGate = "SlidePastGate";

    public static readonly (string Name, Key Key, Vector2 From)[] RopeFrom =
    [
        ("RopeFromNorth", Key.S, new Vector2(0f, 1f)),
        ("RopeFromEast", Key.A, new Vector2(1f, 0f)),
        ("RopeFromSouth", Key.W, new Vector2(0f, -1f)),
        ("RopeFromWest", Key.D, new Vector2(-1f, 0f)),
    ];

    public static IEnumerable<SceneEntry> Entries()
    {
        yield return new SceneEntry(SlidePastGate, static _ => Stage(new Vector3(3.35f, 0f, 21.5f), Key.W, null));
        foreach (var (name, key, from) in RopeFrom)
        {
            yield return new SceneEntry(name, _ => Stage(new Vector3(from.X * 2.4f, 0f, -20f + from.Y * 2.4f), key, new Vector3(0f, 0f, -20f)));
        }
    }

    // the town, the player at `at` holding `key` from the first frame, and a ready person at `person` when given
    private static void Stage(Vector3 at, Key key, Vector3? person)
    {
        GameTemplates.RegisterAll();
        var layout = LevelLayouts.Load("Level1");
        LevelSceneBuilder.BuildStage(layout);
        var managers = new GameObject("Managers");
        managers.AddComponent<LevelManager>();
        managers.AddComponent<StrengthManager>().playerStatsStuct = new PlayerStatsStuct { maxRopes = 1 };
        var spawns = managers.AddComponent<SpawnManager>();
        var go = EngineObject.Instantiate(Resources.Load<GameObject>(PlayerTemplate.Name)!, at, Quaternion.Identity);
        var player = go.GetComponent<PlayerController>()!;
        player.dynamicJoystick = new GameObject("Joystick").AddComponent<DynamicJoystick>();
        player.isTakingInput = true;

        var cameraGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        // the game's view from above, closer in: the picture is of the player's feet and what they meet
        cameraGo.Transform.Position = at + new Vector3(0f, 9f, -5.2f);
        cameraGo.Transform.Rotation = Rotations.FromEuler(60f, 0f, 0f);
        var camera = cameraGo.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.SkyTop = Color.FromHex(layout.Palette.SkyTop);
        camera.SkyHorizon = Color.FromHex(layout.Palette.SkyHorizon);
        var follow = cameraGo.AddComponent<CameraFollow>();
        follow.targetPlayer = go.Transform;
        player.camFollow = follow;

        Vehicle? ready = null;
        if (person is { } p)
        {
            var root = EngineObject.Instantiate(Resources.Load<GameObject>("NPC_ThirtyYears")!, new Vector3(p.X, NpcTemplates.SpawnHeight, p.Z), Rotations.FromEuler(0f, 180f, 0f));
            ready = root.Transform.GetChild(0).GetComponent<Vehicle>()!;
            ready.SetSpawner(new GameObject("Spawn point").AddComponent<ItemSpawner>());
            spawns.AddItem(ready);
        }
        var hold = new GameObject("Key held").AddComponent<HoldKey>();
        hold.key = key;
        hold.person = ready;
    }

    // holds a key down from the first frame, as a person does, after making the person ready
    private sealed class HoldKey : Component
    {
        public Key key;
        public Vehicle? person;
        private ScriptedInput? _input;

        protected override void Start()
        {
            if (person is not null)
            {
                person.isReadyToAttach = true;
            }
            _input = ScriptedInput.Attach();
            _input.KeyDown(key);
        }
    }
}
