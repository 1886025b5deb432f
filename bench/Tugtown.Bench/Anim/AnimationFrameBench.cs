using BenchmarkDotNet.Attributes;
using Tugtown.Engine;
using VARN;

namespace Tugtown.Bench.Anim;

/// <summary>
/// Frames of a small crowd: 20 people and a player made of parts, each with its animator (idle or running,
/// triggers set every frame as the player's movement does), and a looping 50-particle effect. A frame must
/// allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class AnimationFrameBench
{
    private Animator _player = null!;
    private readonly int _run = Animator.StringToHash("run");

    [GlobalSetup]
    public void Setup()
    {
        World.Begin();
        var look = CharacterLook.Of(new Color(1f, 0.8f, 0.6f), new Color(0.2f, 0.5f, 1f), new Color(0.2f, 0.2f, 0.3f));
        for (var i = 0; i < 20; i++)
        {
            var body = CharacterParts.Build("Person" + i, null, look);
            body.GameObject.AddComponent<Animator>().Controller = CharacterPoses.Person;
        }
        var player = CharacterParts.Build("Player", null, look);
        _player = player.GameObject.AddComponent<Animator>();
        _player.Controller = CharacterPoses.Player;

        var host = new GameObject("Effects");
        var sparkles = ParticlePresets.Sparkles(host.Transform);
        sparkles.Rate = 50f;
        sparkles.LifetimeMin = sparkles.LifetimeMax = 1f;
        sparkles.Capacity = 64;
        sparkles.Play();
        Frames.Run(180);
    }

    [Benchmark]
    public void Frame()
    {
        _player.SetTrigger(_run);
        Frames.Step(Frames.Headless);
    }
}
