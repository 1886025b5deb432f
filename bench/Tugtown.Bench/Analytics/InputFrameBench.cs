using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tugtown.Engine;
using VARN;

namespace Tugtown.Bench.Analytics;

/// <summary>
/// One headless frame of the input developer scene with the pointer held and the stick pushed: the swipe
/// detector reads the touch and the mouse, the roaming body turns and takes its velocity in the physics step.
/// </summary>
[MemoryDiagnoser]
public class InputFrameBench
{
    [GlobalSetup]
    public void Setup()
    {
        World.Begin();
        Log.ToConsole = false;
        SceneManager.SetBuildList([new SceneEntry(InputtestScene.Name, InputtestScene.Build)]);
        SceneManager.LoadScene(InputtestScene.Name);
        var input = ScriptedInput.Attach();
        Frames.Run(3);
        input.Press(new Vector2(270f, 800f)).SetStick(new Vector2(0.6f, 0.8f));
        Frames.Run(30);
    }

    [Benchmark]
    public void Frame() => Frames.Step();
}
