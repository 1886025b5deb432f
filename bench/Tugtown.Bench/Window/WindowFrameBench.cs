using BenchmarkDotNet.Attributes;
using Tugtown.App.DevScenes;
using Tugtown.Engine;
using Tugtown.Engine.Window;

namespace Tugtown.Bench.Window;

/// <summary>
/// One drawn frame of the demo scene in a 540×960 window (run under <c>xvfb-run -a</c> for software GL):
/// the frame loop, the lit meshes, shadows, particles, the UI and the buffer swap.
/// </summary>
[MemoryDiagnoser]
public class WindowFrameBench
{
    private GameWindow? _window;

    [GlobalSetup]
    public void Setup()
    {
        World.Begin();
        Screen.Width = 540;
        Screen.Height = 960;
        var fonts = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        _window = GameWindow.Open(540, 960, "bench", fonts, captureFrames: false);
        SceneManager.SetBuildList([new SceneEntry(DemoScene.Name, DemoScene.Build)]);
        SceneManager.LoadScene(0);
        // past the scripted drag at the start, with every cache warm
        Frames.Run(600);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _window?.Dispose();
        World.Begin();
    }

    [Benchmark]
    public void Frame() => Frames.Step(Frames.Headless);
}
