using BenchmarkDotNet.Attributes;
using Tugtown.Engine;

namespace Tugtown.Bench.Engine;

/// <summary>One frame of the loop with 1,000 idle components (each with an empty per-frame method).</summary>
[MemoryDiagnoser]
public class FrameLoopBench
{
    private sealed class Idle : Component
    {
        public int Ticks;

        protected override void Update() => Ticks++;

        protected override void FixedUpdate() => Ticks++;
    }

    [GlobalSetup]
    public void Setup()
    {
        World.Begin();
        for (var i = 0; i < 1000; i++)
        {
            new GameObject("idle" + i).AddComponent<Idle>();
        }
        Frames.Run(120);
    }

    [Benchmark]
    public void Frame() => Frames.Step(Frames.Headless);
}
