using System.Numerics;
using Tugtown.Engine;
using VARN;
using Xunit.Abstractions;

namespace Tugtown.Tests.Game.Levelflow;

/// <summary>
/// Every spawn point of every town, in the game's own level: a ready person standing there is roped by the player
/// walking into them from each of eight directions, straight at them and half a unit off centre, wherever that
/// approach is free of the town's solid things; once in the fresh level and again after three deliveries.
/// The towns run side by side (one test class each), each in a world of its own.
/// </summary>
public abstract class RopingSweep
{
    private const double Dt = 1.0 / 60.0;
    private const float Start = 2.5f;
    private const float PlayerRadius = 0.4f;
    private static readonly float[] _offsets = [0f, 0.5f];

    private readonly ITestOutputHelper _out;

    protected RopingSweep(ITestOutputHelper output) => _out = output;

    protected void Sweep(int world)
    {
        RealScenes.Fresh(world);
        PlayerPrefs.SetInt("tut_show", 1);
        var input = ScriptedInput.Attach();
        RealScenes.BootToLevel();
        UIManager.Instance!.tapButton!.Press();
        Assert.True(Frames.RunUntil(() => SpawnManager.Instance!.vehicles.Count > 0, 8, Dt), "people are placed");
        Frames.RunSeconds(1, Dt);

        var fresh = SweepPoints(input);
        for (var i = 0; i < 3; i++)
        {
            Deliver(input, i);
        }
        var after = SweepPoints(input);

        _out.WriteLine($"world {world}: fresh level {fresh.Roped} of {fresh.Tried} approaches roped ({fresh.Blocked} blocked by the town); after three deliveries {after.Roped} of {after.Tried} ({after.Blocked} blocked)");
        foreach (var (name, r) in new[] { ("fresh", fresh), ("after three deliveries", after) })
        {
            Assert.True(r.Missed.Count == 0, $"world {world}, {name}: not roped from {string.Join("; ", r.Missed.Take(12))}");
            // most ways in are open: a sweep that tries only a few proves little
            Assert.True(r.Tried >= r.Blocked, $"world {world}, {name}: only {r.Tried} approaches free, {r.Blocked} blocked");
        }
    }

    private sealed record Result(int Tried, int Roped, int Blocked, List<string> Missed);

    private static Result SweepPoints(ScriptedInput input)
    {
        var spawns = SpawnManager.Instance!;
        var player = PlayerController.Instance!;
        int tried = 0, roped = 0, blocked = 0;
        var missed = new List<string>();
        for (var p = 0; p < spawns.spawnerList.Count; p++)
        {
            var point = spawns.spawnerList[p];
            var at = point.Transform.Position;
            var wasOccupied = point.isOccupied;
            for (var k = 0; k < 8; k++)
            {
                var a = k * MathF.PI / 4f;
                var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
                var right = new Vector3(dir.Z, 0f, -dir.X);
                foreach (var offset in _offsets)
                {
                    var from = new Vector3(at.X, 0f, at.Z) - dir * Start + right * offset;
                    if (!IsFree(from, at))
                    {
                        blocked++;
                        continue;
                    }
                    tried++;
                    var person = Place(point);
                    player.SetPlayerPos(from);
                    input.SetStick(Vector2.Zero);
                    Frames.Step(Dt);
                    person.isReadyToAttach = true;
                    input.SetStick(new Vector2(dir.X, dir.Z));
                    if (Frames.RunUntil(() => person.isAlreadyCollided, 1.6, Dt))
                    {
                        roped++;
                    }
                    else
                    {
                        missed.Add($"point {p} ({point.itemType}) at {at.X:0.0},{at.Z:0.0} from {k * 45}°, {offset} off centre (player at {player.GetPlayerTrans().Position})");
                    }
                    input.SetStick(Vector2.Zero);
                    Remove(person);
                    player.DecreaseRopeCounter();
                }
            }
            // the town as it was: whoever stood here stands here again
            if (wasOccupied)
            {
                Place(point);
            }
        }
        return new Result(tried, roped, blocked, missed);
    }

    // nothing of the town on the straight way from the start to the person, a body wide, nor at the start
    private static bool IsFree(Vector3 from, Vector3 to)
    {
        var mask = 1 << LevelSceneBuilder.SceneryLayer;
        var knee = new Vector3(0f, 0.45f, 0f);
        var d = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
        var length = d.Length();
        var dir = d / length;
        var side = new Vector3(-dir.Z, 0f, dir.X) * PlayerRadius;
        foreach (var s in new[] { Vector3.Zero, side, -side })
        {
            if (Physics.Raycast(from + knee + s, dir, length, mask) || Physics.Raycast(to + knee + s, -dir, length + PlayerRadius, mask))
            {
                return false;
            }
        }
        return true;
    }

    // a fresh person of the point's kind on the point, in place of whoever stands there
    private static Vehicle Place(ItemSpawner point)
    {
        foreach (var v in SpawnManager.Instance!.vehicles.ToList())
        {
            if (v.itemSpawner == point)
            {
                Remove(v);
            }
        }
        var copy = EngineObject.Instantiate(point.npcStruct.npcItem);
        var person = copy.Transform.GetChild(0).GetComponent<Vehicle>()!;
        person.SetSpawner(point);
        var here = point.Transform.Position;
        copy.Transform.Position = new Vector3(here.X, NpcTemplates.SpawnHeight, here.Z);
        point.isOccupied = true;
        SpawnManager.Instance.AddItem(person);
        return person;
    }

    private static void Remove(Vehicle person)
    {
        SpawnManager.Instance!.RemoveItem(person);
        person.itemSpawner!.isOccupied = false;
        EngineObject.DestroyImmediate(person.Transform.Parent!.GameObject);
    }

    // a person of the town walked through the gate and paid for, as the player does it
    private static void Deliver(ScriptedInput input, int n)
    {
        var player = PlayerController.Instance!;
        var divider = GameObject.FindWithTag("DIVIDER")!.Transform.Position;
        var inside = GameObject.FindWithTag("WAREHOUSE")!.Transform.Position;
        var into = Vector3.Normalize(new Vector3(inside.X - divider.X, 0f, inside.Z - divider.Z));
        var person = SpawnManager.Instance!.vehicles.First(v => v.IsLevelMatched() && !v.isAlreadyCollided);
        person.attractionTime = 0f;
        person.Transform.Parent!.Position = new Vector3(divider.X, NpcTemplates.SpawnHeight, divider.Z) - into * 9f;
        player.SetPlayerPos(new Vector3(divider.X, 0f, divider.Z) - into * 8.4f);
        Assert.True(Frames.RunUntil(() => person.followTarget!.isFollow, 4, Dt), $"delivery {n + 1}: the person is roped and pulled");
        input.SetStick(new Vector2(into.X, into.Z));
        Assert.True(Frames.RunUntil(() => person.isDividerCalled, 8, Dt), $"delivery {n + 1}: through the divider");
        input.SetStick(Vector2.Zero);
        Assert.True(Frames.RunUntil(() => !person.IsAlive && player.attachedRopeCounter == 0, 4, Dt), $"delivery {n + 1}: paid for and gone");
        Frames.RunSeconds(0.5, Dt);
    }
}

public class RopingSweepWorld1(ITestOutputHelper output) : RopingSweep(output)
{
    [Fact]
    public void Every_spawn_point_of_Harbour_Town() => Sweep(1);
}

public class RopingSweepWorld2(ITestOutputHelper output) : RopingSweep(output)
{
    [Fact]
    public void Every_spawn_point_of_Desert_Oasis() => Sweep(2);
}

public class RopingSweepWorld3(ITestOutputHelper output) : RopingSweep(output)
{
    [Fact]
    public void Every_spawn_point_of_Autumn_Hills() => Sweep(3);
}

public class RopingSweepWorld4(ITestOutputHelper output) : RopingSweep(output)
{
    [Fact]
    public void Every_spawn_point_of_Snow_Peak() => Sweep(4);
}

public class RopingSweepWorld5(ITestOutputHelper output) : RopingSweep(output)
{
    [Fact]
    public void Every_spawn_point_of_Neon_City() => Sweep(5);
}
