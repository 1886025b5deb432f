using BenchmarkDotNet.Attributes;
using Tugtown.Engine;
using Tugtown.Services;
using VeltoSDK;

namespace Tugtown.Bench.Sdk;

/// <summary>
/// The SDK with the shipped template: a frame once everything is started and idle (ad units loaded, the
/// banner watchdog, the update hub, the services' host), and the whole start from the start-up hook to the
/// loader on a save whose consent is already answered.
/// </summary>
[MemoryDiagnoser]
public class SdkBench
{
    private static readonly string _settingsFolder = FindSettings();

    // the benchmark runs from a generated project folder: read the settings from the repository
    private static string FindSettings()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Tugtown.sln")))
            {
                return Path.Combine(d.FullName, "assets", "settings");
            }
        }
        throw new DirectoryNotFoundException("the repository with assets/settings was not found above " + AppContext.BaseDirectory);
    }

    private static void Boot()
    {
        World.Begin();
        BuildSettings.SettingsFolder = _settingsFolder;
        Log.ToConsole = false;
        PlayerPrefs.SetInt(GDPRMan.ChoiceConfirmedKey, 1);
        PlayerPrefs.SetInt(GDPRMan.AnalyticsKey, 1);
        PlayerPrefs.SetInt(GDPRMan.AdsKey, 1);
        Resources.Register(Velto.TemplateName, static () => VeltoTemplate.Build());
        SceneManager.SetBuildList([new SceneEntry(VeltoSplashScene.SceneName, VeltoSplashScene.Build), new SceneEntry("Loader", static _ => { })]);
        SceneManager.LoadScene(0);
        Velto.InitialLoad();
    }

    [GlobalSetup(Target = nameof(IdleFrame))]
    public void SetupIdle()
    {
        Boot();
        if (!Frames.RunUntil(static () => Velto.IsReady, 10))
        {
            throw new InvalidOperationException("the SDK did not become ready");
        }
        Frames.Run(120);
    }

    [Benchmark]
    public void IdleFrame() => Frames.Step();

    [Benchmark]
    public int StartToLoader()
    {
        Boot();
        var frames = 0;
        while (!Velto.IsReady && frames < 600)
        {
            Frames.Step();
            frames++;
        }
        return frames;
    }
}
