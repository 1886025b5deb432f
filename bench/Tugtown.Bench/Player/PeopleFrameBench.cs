/*
 * Assembles a playable level by hand from templates and manager components instead of loading a
 * scene. Setup creates the managers and ground first, then the player and the people, ropes three
 * of them and lets the result run before timing. Frame advances that same world, so the player's
 * position and heading carry over from one call to the next.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tugtown.Engine;
using VARN;

namespace Tugtown.Bench.Player;

/// <summary>
/// One frame of a level with the templated player and twelve people, three of them on ropes and limp
/// (ragdolls on, pulled after the player), the player walking in a circle.
/// </summary>
[MemoryDiagnoser]
public class PeopleFrameBench
{
    private ScriptedInput _input = null!;
    /// <summary>
    /// Counts calls to Frame and drives the steering angle.
    /// </summary>
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        World.Begin();
        Log.ToConsole = false;
        GameTemplates.RegisterAll();
        var managers = new GameObject("managers");
        PlayerPrefs.SetInt("Game_Level_Pref", 1);
        managers.AddComponent<LevelManager>();
        // The limit of 3 matches the three people roped below; the same value is passed to the
        // player on activation.
        managers.AddComponent<StrengthManager>().playerStatsStuct = new PlayerStatsStuct { maxRopes = 3 };
        managers.AddComponent<Gameplay>();
        managers.AddComponent<UIManager>();
        managers.AddComponent<PlayerHouseManager>();
        managers.AddComponent<SpawnManager>();
        managers.AddComponent<DataManager>();
        new GameObject("analytics").AddComponent<GAnalyticsGM>();

        var ground = new GameObject("ground");
        ground.AddComponent<BoxCollider>().Size = new Vector3(120f, 1f, 120f);
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);

        _input = ScriptedInput.Attach();
        var joystick = new GameObject("joystick").AddComponent<DynamicJoystick>();
        var player = EngineObject.Instantiate(Resources.Load<GameObject>(PlayerTemplate.Name)!).GetComponent<PlayerController>()!;
        player.dynamicJoystick = joystick;
        player.GameStartActivation(new PlayerStatsStuct { maxRopes = 3 });

        var people = new List<Vehicle>();
        for (var i = 0; i < 12; i++)
        {
            var (name, _) = NpcTemplates.All[i % NpcTemplates.All.Count];
            var angle = i * MathF.Tau / 12f;
            // Twelve people stand 30 degrees apart on a circle of radius 14 around the origin.
            var at = new Vector3(MathF.Sin(angle) * 14f, NpcTemplates.SpawnHeight, MathF.Cos(angle) * 14f);
            var root = EngineObject.Instantiate(Resources.Load<GameObject>(name)!, at, Quaternion.Identity);
            // The Vehicle component sits on the first child of the template's root, not on the
            // root itself.
            var v = root.Transform.GetChild(0).GetComponent<Vehicle>()!;
            v.SetSpawner(new GameObject("spawn " + i).AddComponent<ItemSpawner>());
            people.Add(v);
        }
        Frames.Run(2);
        for (var i = 0; i < 3; i++)
        {
            // The person is marked ready before the touch is reported, and the touch is called
            // directly, so no one has to walk into reach.
            people[i].isReadyToAttach = true;
            player.TouchContinued(people[i].GameObject);
        }
        _input.SetStick(new Vector2(0f, 1f));
        // These frames get the player walking and the ropes pulling before anything is timed.
        Frames.Run(150);
    }

    [Benchmark]
    public void Frame()
    {
        // steer in a slow circle so the dragged people keep moving
        if (++_frame % 30 == 0)
        {
            // The heading moves 0.3 rad every 30 frames: frame 30 gives a stick of about (0.30,
            // 0.96), and a full turn takes about 628 frames.
            var a = _frame * 0.01f;
            _input.SetStick(new Vector2(MathF.Sin(a), MathF.Cos(a)));
        }
        Frames.Step(Frames.Headless);
    }
}
