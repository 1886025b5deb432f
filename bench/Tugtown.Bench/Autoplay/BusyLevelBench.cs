using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tugtown.Engine;
using VARN;

namespace Tugtown.Bench.Autoplay;

/// <summary>
/// One headless frame of the real "Level1" scene when it is busy: twelve people about, three of them on
/// ropes behind the walking player, ten pieces of loot lying around. The cleanup also times 3600 single
/// frames and prints their p50 and p99, which is the figure the frame budget is set in.
/// </summary>
[MemoryDiagnoser]
public class BusyLevelBench
{
    private ScriptedInput _input = null!;
    private int _frame;

    /// <summary>People on ropes behind the player.</summary>
    [Params(0, 3)]
    public int Ropes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        World.Begin();
        Log.ToConsole = false;
        PlayerPrefs.SetInt("tut_show", 1);
        GameScenes.Install();
        _input = ScriptedInput.Attach();
        SceneManager.LoadScene("Level1");
        Frames.Run(5);
        UIManager.Instance!.OnGameStartEvent.Invoke();
        // a few seconds into the level, which has loaded the player's stats by then
        Frames.RunSeconds(6);

        var player = PlayerController.Instance!;
        StrengthManager.Instance!.playerStatsStuct.maxRopes = 3;
        var me = player.GetPlayerTrans().Position;
        var people = World.Current.FindAll<Vehicle>();
        var added = new List<Vehicle>();
        for (var i = people.Count; i < 12; i++)
        {
            var (name, _) = NpcTemplates.All[i % NpcTemplates.All.Count];
            // the first ones stand close enough to touch, as they do when a person ropes them
            var angle = i * MathF.Tau / 12f;
            var radius = added.Count < 3 ? 1.2f : 7f;
            var at = me + new Vector3(MathF.Sin(angle) * radius, 0f, MathF.Cos(angle) * radius);
            var root = EngineObject.Instantiate(Resources.Load<GameObject>(name)!, at, Quaternion.Identity);
            var v = root.Transform.GetChild(0).GetComponent<Vehicle>()!;
            v.SetSpawner(new GameObject("bench spawn " + i).AddComponent<ItemSpawner>());
            added.Add(v);
        }
        var loot = World.Current.FindAll<Loot>().Count;
        string[] kinds = [LootTemplates.Cash, LootTemplates.Gold, LootTemplates.Bag];
        for (var i = loot; i < 10; i++)
        {
            var at = me + new Vector3(-12f + i * 2.5f, 0f, 12f);
            EngineObject.Instantiate(Resources.Load<GameObject>(kinds[i % 3])!, at, Quaternion.Identity);
        }
        Frames.Run(2);
        for (var i = 0; i < Ropes && i < added.Count; i++)
        {
            added[i].isReadyToAttach = true;
            player.TouchContinued(added[i].GameObject);
        }
        _input.SetStick(new Vector2(0f, 1f));
        Frames.Run(150);
    }

    [Benchmark]
    public void Frame()
    {
        // a slow circle keeps the people on ropes moving
        if (++_frame % 30 == 0)
        {
            var a = _frame * 0.01f;
            _input.SetStick(new Vector2(MathF.Sin(a), MathF.Cos(a)) * 0.6f);
        }
        Frames.Step(Frames.Headless);
    }

    [GlobalCleanup]
    public void Percentiles()
    {
        var micros = new double[3600];
        for (var i = 0; i < micros.Length; i++)
        {
            var start = Stopwatch.GetTimestamp();
            Frame();
            micros[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        Array.Sort(micros);
        var people = World.Current.FindAll<Vehicle>().Count;
        var loot = World.Current.FindAll<Loot>().Count;
        Console.WriteLine($"// busy level: {people} people, {Ropes} ropes, {loot} loot; frame CPU p50 {micros[1800]:0.0} µs, p99 {micros[3563]:0.0} µs, max {micros[^1]:0.0} µs");
    }
}
