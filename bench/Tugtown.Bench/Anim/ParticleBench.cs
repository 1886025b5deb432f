/*
 * Setup brings one looping effect to a steady population, and each timed Step then advances that
 * same effect, so state carries over between calls.
 */
using BenchmarkDotNet.Attributes;
using Tugtown.Engine;
using VARN;

namespace Tugtown.Bench.Anim;

/// <summary>One simulation step of a looping effect that holds about 50 live particles.</summary>
[MemoryDiagnoser]
public class ParticleBench
{
    private ParticleSystem _effect = null!;

    [GlobalSetup]
    public void Setup()
    {
        World.Begin();
        _effect = ParticlePresets.Sparkles(new GameObject("Host").Transform);
        _effect.Rate = 50f;
        _effect.LifetimeMin = _effect.LifetimeMax = 1f;
        _effect.Capacity = 64;
        _effect.Play();
        // 120 steps of 1/60 s make 2 s, twice the particle lifetime, so births and deaths balance
        // near 50 before timing starts.
        for (var i = 0; i < 120; i++)
        {
            _effect.Simulate(1f / 60f);
        }
    }

    [Benchmark]
    public int Step()
    {
        _effect.Simulate(1f / 60f);
        return _effect.ParticleCount;
    }
}
