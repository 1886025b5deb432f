using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Tugtown.Bench.Autoplay;
using Tugtown.Engine;
using VARN;

namespace Tugtown.Bench.Scenarios;

/// <summary>
/// Plain timed scenarios, one per process, each printing one JSON line (<c>bench/ab.sh</c> runs them side by side
/// for two builds): <c>busy</c> (the busy level's frame percentiles), <c>crowd K</c> (a town of K times the
/// shipped people standing and 10 on ropes), <c>burst</c> (100 spawns into a 250-person town, time per spawn as it
/// grows) and <c>idle</c> (bytes allocated per frame of steady idle play). They use only what every build of the
/// game has had since the busy-level benchmark, so that the previous commit can run the same code.
/// </summary>
public static class Scenarios
{
    /// <summary>People a town of the shipped layout starts with (Level1's spawn number).</summary>
    public const int ShippedPeople = 5;

    public static int Run(string[] args)
    {
        var name = args.Length > 1 ? args[1] : "";
        var inv = CultureInfo.InvariantCulture;
        JsonObject result = name switch
        {
            "busy" => Busy(),
            "crowd" => Crowd(args.Length > 2 ? int.Parse(args[2], inv) : 50, args.Length > 3 ? int.Parse(args[3], inv) : 10),
            "burst" => Burst(),
            "idle" => Idle(),
            _ => throw new ArgumentException($"unknown scenario '{name}' (busy, crowd K [ROPED], burst, idle)"),
        };
        result["scenario"] = name;
        Console.WriteLine(result.ToJsonString());
        return 0;
    }

    private static JsonObject Busy()
    {
        var bench = new BusyLevelBench { Ropes = 3 };
        bench.Setup();
        var micros = Time(3600, bench.Frame);
        return Checked(Stats(micros), bench.Frame);
    }

    /// <summary>A town of <paramref name="k"/> × the shipped people standing on the crowd layout, <paramref name="roped"/> of them more on ropes behind the walking player.</summary>
    private static JsonObject Crowd(int k, int roped)
    {
        var standing = k * ShippedPeople;
        var town = CrowdTown.Open(standing);
        town.Rope(roped);
        var micros = Time(3600, town.Frame);
        var r = Checked(Stats(micros), town.Frame);
        r["standing"] = standing;
        r["roped"] = roped;
        r["people"] = World.Current.FindAll<Vehicle>().Count;
        r["bodies"] = PhysicsWorld.Current?.BodyCount;
        return r;
    }

    /// <summary>100 people spawned one at a time into a town of 250 standing, each spawn frame timed against the idle frame after it.</summary>
    private static JsonObject Burst()
    {
        var town = CrowdTown.Open(250, freePoints: 120);
        var perSpawn = new double[100];
        for (var i = 0; i < perSpawn.Length; i++)
        {
            var start = Stopwatch.GetTimestamp();
            town.SpawnOne();
            town.Frame();
            var spawnFrame = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            start = Stopwatch.GetTimestamp();
            town.Frame();
            var idleFrame = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            perSpawn[i] = spawnFrame - idleFrame;
        }
        var r = new JsonObject();
        var groups = new JsonArray();
        for (var g = 0; g < 4; g++)
        {
            var slice = perSpawn[(g * 25)..((g + 1) * 25)];
            Array.Sort(slice);
            groups.Add(new JsonObject { ["townFrom"] = 250 + g * 25, ["medianMicros"] = Math.Round(slice[12], 1) });
        }
        r["perSpawn"] = groups;
        r["people"] = World.Current.FindAll<Vehicle>().Count;
        return r;
    }

    /// <summary>Level1 started, its people standing, nobody moving the player: bytes allocated per frame.</summary>
    private static JsonObject Idle()
    {
        World.Begin();
        Log.ToConsole = false;
        PlayerPrefs.SetInt("tut_show", 1);
        GameScenes.Install();
        ScriptedInput.Attach();
        SceneManager.LoadScene("Level1");
        Frames.Run(5);
        UIManager.Instance!.OnGameStartEvent.Invoke();
        Frames.RunSeconds(5);
        const int frames = 3600;
        var micros = Time(frames, static () => Frames.Step(Frames.Headless), out var allocated);
        var r = Stats(micros);
        r["bytesPerFrame"] = Math.Round(allocated / (double)frames, 2);
        r["people"] = World.Current.FindAll<Vehicle>().Count;
        return r;
    }

    private static double[] Time(int frames, Action frame) => Time(frames, frame, out _);

    private static double[] Time(int frames, Action frame, out long allocated)
    {
        // warm: the first frames meet code that has not been compiled yet
        for (var i = 0; i < 300; i++)
        {
            frame();
        }
        var micros = new double[frames];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            frame();
            micros[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return micros;
    }

    // what the timed frames did: people on ropes behind the player, and the player's walking speed over 120 more
    // (untimed) frames
    private static JsonObject Checked(JsonObject r, Action frame)
    {
        var walked = 0f;
        var at = PlayerController.Instance!.GetPlayerTrans().Position;
        for (var i = 0; i < 120; i++)
        {
            frame();
            var now = PlayerController.Instance!.GetPlayerTrans().Position;
            walked += Vector3.Distance(at, now);
            at = now;
        }
        var roped = 0;
        foreach (var v in World.Current.FindAll<Vehicle>())
        {
            if (v.followTarget is { isFollow: true })
            {
                roped++;
            }
        }
        r["onRopes"] = roped;
        r["playerSpeed"] = Math.Round(walked / (120 * Frames.Headless), 2);
        return r;
    }

    private static JsonObject Stats(double[] micros)
    {
        var mean = micros.Average();
        var sorted = (double[])micros.Clone();
        Array.Sort(sorted);
        return new JsonObject
        {
            ["frames"] = micros.Length,
            ["meanMicros"] = Math.Round(mean, 1),
            ["p50Micros"] = Math.Round(sorted[sorted.Length / 2], 1),
            ["p99Micros"] = Math.Round(sorted[(int)(sorted.Length * 0.99)], 1),
            ["maxMicros"] = Math.Round(sorted[^1], 1),
        };
    }

    /// <summary>
    /// The crowd layout: the shipped Level1 town with its ground made wider and a field of spawn points on it beside
    /// the town (2.5 units apart, people of the three kinds Level1 has), filled at the level's start by the level's
    /// own spawning. It lives in a temporary copy of the assets and is never shipped.
    /// </summary>
    private sealed class CrowdTown
    {
        private readonly ScriptedInput _input;
        private int _frame;
        private int _nextFree;

        private CrowdTown(ScriptedInput input) => _input = input;

        public static CrowdTown Open(int people, int freePoints = 0)
        {
            var root = Directory.CreateTempSubdirectory("tugtown-crowd-").FullName;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(root, recursive: true);
            Copy(Path.Combine(AppContext.BaseDirectory, "assets"), root);
            var file = Path.Combine(root, "levels", "Level1.json");
            var layout = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
            layout["groundSize"] = new JsonArray(170, 90);
            string[] kinds = ["TWENTY_YEARS", "THIRTY_YEARS", "FOURTY_YEARS"];
            var spawns = new JsonArray();
            var n = 0;
            for (var x = 34f; x <= 80f && n < people + freePoints; x += 2.5f)
            {
                for (var z = -38f; z <= 38f && n < people + freePoints; z += 2.5f)
                {
                    spawns.Add(new JsonObject { ["category"] = kinds[n % 3], ["position"] = new JsonArray(x, z) });
                    n++;
                }
            }
            layout["npcSpawns"] = spawns;
            var spawning = layout["spawning"]!.AsObject();
            spawning["npcSpawnNumber"] = people;
            spawning["npcMaxSpawnNumber"] = people + freePoints;
            File.WriteAllText(file, layout.ToJsonString());

            World.Begin();
            Log.ToConsole = false;
            GameAssets.Root = root;
            PlayerPrefs.SetInt("tut_show", 1);
            GameScenes.Install();
            var input = ScriptedInput.Attach();
            SceneManager.LoadScene("Level1");
            Frames.Run(5);
            UIManager.Instance!.OnGameStartEvent.Invoke();
            // the level's spawning places one person a frame
            for (var i = 0; i < people * 3 + 120 && World.Current.FindAll<Vehicle>().Count < people; i++)
            {
                Frames.Step(Frames.Headless);
            }
            var town = new CrowdTown(input);
            // the level's random draw can end a few short: the rest come through free points as replacements do
            for (var i = 0; i < people && World.Current.FindAll<Vehicle>().Count < people; i++)
            {
                town.SpawnOne();
                Frames.Step(Frames.Headless);
            }
            // a few seconds into the level, which has loaded the player's stats by then
            Frames.RunSeconds(6);
            return town;
        }

        /// <summary>People made next to the player and roped to it; the player then walks a slow circle.</summary>
        public void Rope(int count)
        {
            var player = PlayerController.Instance!;
            StrengthManager.Instance!.playerStatsStuct.maxRopes = Math.Max(3, count);
            var me = player.GetPlayerTrans().Position;
            var added = new List<Vehicle>();
            for (var i = 0; i < count; i++)
            {
                var (name, _) = NpcTemplates.All[i % NpcTemplates.All.Count];
                var angle = i * MathF.Tau / Math.Max(1, count);
                var at = me + new Vector3(MathF.Sin(angle) * 1.2f, 0f, MathF.Cos(angle) * 1.2f);
                var root = EngineObject.Instantiate(Resources.Load<GameObject>(name)!, at, Quaternion.Identity);
                var v = root.Transform.GetChild(0).GetComponent<Vehicle>()!;
                v.SetSpawner(new GameObject("crowd rope spawn " + i).AddComponent<ItemSpawner>());
                added.Add(v);
            }
            Frames.Run(2);
            foreach (var v in added)
            {
                v.isReadyToAttach = true;
                player.TouchContinued(v.GameObject);
            }
            _input.SetStick(new Vector2(0f, 1f));
            Frames.Run(150);
        }

        /// <summary>One more person through a free spawn point of the level, as a delivery's replacement is placed.</summary>
        public void SpawnOne()
        {
            var spawners = SpawnManager.Instance!.spawnerList;
            for (var tries = 0; tries < spawners.Count; tries++)
            {
                var s = spawners[_nextFree++ % spawners.Count];
                if (!s.isOccupied)
                {
                    s.InstantiateItem(SpawnManager.Instance);
                    return;
                }
            }
            throw new InvalidOperationException("no free spawn point left in the crowd town");
        }

        public void Frame()
        {
            if (++_frame % 30 == 0)
            {
                var a = _frame * 0.01f;
                _input.SetStick(new Vector2(MathF.Sin(a), MathF.Cos(a)) * 0.6f);
            }
            Frames.Step(Frames.Headless);
        }

        private static void Copy(string from, string to)
        {
            foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            {
                var dst = Path.Combine(to, Path.GetRelativePath(from, f));
                Directory.CreateDirectory(Path.GetDirectoryName(dst)!);
                File.Copy(f, dst);
            }
        }
    }
}
