using BenchmarkDotNet.Attributes;
using Tugtown.Engine;
using VARN;

namespace Tugtown.Bench.Audio;

/// <summary>
/// One frame of the game's sound (1/60 s: 367 or 368 samples at 22,050 Hz): a world's tune alone, and the
/// busiest case, the tune under a new cue every frame with the voices full.
/// </summary>
[MemoryDiagnoser]
public class MixerBench
{
    private readonly short[] _frame = new short[368];
    private AudioMixer _mixer = null!;
    private int _next;

    /// <summary>The world whose tune plays (1 to 5).</summary>
    [Params(1, 2, 3, 4, 5)]
    public int World { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _mixer = new AudioMixer();
        _mixer.SetLevels(GameSettings.DefaultMusicVolume, GameSettings.DefaultEffectsVolume, false);
        _mixer.Prepare(GameCues.All);
        _mixer.PlayMusic(WorldTunes.All[World - 1], 0f);
        for (var i = 0; i < 600; i++)
        {
            Busy();
        }
    }

    [Benchmark(Baseline = true)]
    public void Tune() => _mixer.Render(_frame);

    [Benchmark]
    public void Busy()
    {
        _mixer.Play(GameCues.All[_next]);
        _next = (_next + 1) % GameCues.All.Count;
        _mixer.Render(_frame);
    }
}
