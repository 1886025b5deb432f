using BenchmarkDotNet.Attributes;
using Tugtown.Engine;
using VARN;

namespace Tugtown.Bench.Spawning;

/// <summary>
/// One copy of a person template, the game's own (root, body with its main collider and rigid body, the
/// 11-part ragdoll rig with its colliders, bodies and joints, the hook, the dressed parts and their renderers),
/// destroyed again at once so that the world stays the same size. <see cref="LiveCopy"/> is what a spawn
/// point does (the copy wakes: Awake and OnEnable of all its components); it runs one headless frame of the
/// then empty world after every <see cref="LiveBatch"/> copies, as the game would, so that the world's lists
/// let go of the destroyed ones. <see cref="TemplateCopy"/> makes the copy under a template, so it measures
/// the copying alone.
/// </summary>
[MemoryDiagnoser]
public class InstantiatePersonBench
{
    private const int LiveBatch = 16;

    private GameObject _template = null!;
    private GameObject _holder = null!;

    [Params("NPC_FourtyYears", "Cycle_ThirtyYears")]
    public string Template { get; set; } = "NPC_FourtyYears";

    [GlobalSetup]
    public void Setup()
    {
        World.Begin();
        Log.ToConsole = false;
        Rng.SetSeed(3);
        _template = NpcTemplates.Build(Template);
        _holder = GameObject.CreateTemplate("Holder");
        // warm up: plans, pools and lists reach their working size
        for (var i = 0; i < 4; i++)
        {
            LiveCopy();
        }
        for (var i = 0; i < 50; i++)
        {
            TemplateCopy();
        }
    }

    [Benchmark(OperationsPerInvoke = LiveBatch)]
    public void LiveCopy()
    {
        for (var i = 0; i < LiveBatch; i++)
        {
            EngineObject.DestroyImmediate(EngineObject.Instantiate(_template));
        }
        Frames.Step();
    }

    [Benchmark]
    public void TemplateCopy() => EngineObject.DestroyImmediate(EngineObject.Instantiate(_template, _holder.Transform));
}
