using BenchmarkDotNet.Attributes;
using Tugtown.Engine;
using VARN;

namespace Tugtown.Bench.Levels;

/// <summary>
/// The level flow on the shipped data: reading every data file and layout at start-up, building a town
/// scene, and an idle frame of a started town.
/// </summary>
[MemoryDiagnoser]
public class LevelsBench
{
    private static readonly string _assets = FindAssets();

    // the benchmark runs from a generated project folder: read the assets from the repository
    private static string FindAssets()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Tugtown.sln")))
            {
                return Path.Combine(d.FullName, "assets");
            }
        }
        throw new DirectoryNotFoundException("the repository with assets was not found above " + AppContext.BaseDirectory);
    }

    [Params(1, 5)]
    public int WorldNumber { get; set; }

    private static void Fresh(int world)
    {
        World.Begin();
        Log.ToConsole = false;
        GameAssets.Root = _assets;
        PlayerPrefs.SetInt("Game_Level_Pref", world);
    }

    [Benchmark]
    public int ReadAllDataAndLayouts()
    {
        Fresh(WorldNumber);
        GameScenes.Install();
        return SceneManager.SceneCountInBuildSettings;
    }

    [GlobalSetup(Target = nameof(BuildTown))]
    public void SetupBuild()
    {
        Fresh(WorldNumber);
        GameScenes.Install();
        SceneManager.LoadScene(0);
        Frames.RunSeconds(0.5);
    }

    [Benchmark]
    public int BuildTown()
    {
        SceneManager.LoadScene("Level" + WorldNumber);
        Frames.Step();
        return World.Current.LiveObjectCount;
    }

    [GlobalSetup(Target = nameof(IdleTownFrame))]
    public void SetupIdle()
    {
        SetupBuild();
        Gameplay.Instance!.StartGame();
        Frames.RunSeconds(4);
    }

    [Benchmark]
    public void IdleTownFrame() => Frames.Step();
}
