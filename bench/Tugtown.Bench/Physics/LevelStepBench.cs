using BenchmarkDotNet.Attributes;

namespace Tugtown.Bench.Physics;

/// <summary>One fixed step (physics, ropes, contact notices) of a level-sized world.</summary>
[MemoryDiagnoser]
public class LevelStepBench
{
    private LevelWorld _level = null!;

    [GlobalSetup]
    public void Setup()
    {
        _level = LevelWorld.Build();
        for (var i = 0; i < 200; i++)
        {
            _level.Step();
        }
    }

    [Benchmark]
    public void FixedStep() => _level.Step();
}
