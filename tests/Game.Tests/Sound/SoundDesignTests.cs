using Tugtown.Engine;
using VARN;

namespace Tugtown.Tests.Game.Sound;

/// <summary>
/// The game's cues and tunes as a player hears them: each cue within the length, peak and loudness of its
/// kind, the same samples for the same seed, no clipping with every cue at once over the music, and tunes
/// that loop without falling silent.
/// </summary>
public class SoundDesignTests
{
    private const int Rate = AudioMixer.SampleRate;

    // (longest, quietest peak, loudest peak, quietest and loudest RMS in dB over the heard part)
    private static readonly Dictionary<CueKind, (float Length, float MinPeak, float MaxPeak, double MinDb, double MaxDb)> Kinds = new()
    {
        [CueKind.Tick] = (0.15f, 0.1f, 0.6f, -32, -12),
        [CueKind.Effect] = (0.8f, 0.3f, 1.0f, -24, -10),
        [CueKind.Jingle] = (2.0f, 0.3f, 1.0f, -22, -10),
    };

    public static TheoryData<string> EveryCue => new(GameCues.Table.Select(row => row.Cue.Name));

    [Theory]
    [MemberData(nameof(EveryCue))]
    public void A_cue_keeps_the_length_peak_and_loudness_of_its_kind_and_the_same_samples_for_its_seed(string name)
    {
        var row = GameCues.Table.Single(r => r.Cue.Name == name);
        var cue = row.Cue;
        var (length, minPeak, maxPeak, minDb, maxDb) = Kinds[row.Kind];
        var s = Synth.Render(cue, Rate, seed: 3);
        Assert.Equal(s, Synth.Render(cue, Rate, seed: 3));
        Assert.InRange(cue.Length, 0.02f, length);
        var peak = s.Max(MathF.Abs);
        Assert.InRange(peak, minPeak, maxPeak);
        var heard = Array.FindLastIndex(s, x => MathF.Abs(x) > 0.001f) + 1;
        var db = 20 * Math.Log10(Math.Sqrt(s[..heard].Average(x => (double)x * x)));
        Assert.InRange(db, minDb, maxDb);
        Assert.Equal(0f, s[^1]);
    }

    [Fact]
    public void Every_cue_at_once_over_the_loudest_tune_at_full_volume_never_clips()
    {
        var mixer = new AudioMixer();
        mixer.SetLevels(1f, 1f, false);
        mixer.PlayMusic(WorldTunes.Neon, 0f);
        // Three seconds: the tune plays alone for the first, then all cues start together. The
        // remaining two cover the longest length a kind allows, 2.0 s.
        var mix = new short[Rate * 3];
        mixer.Render(mix.AsSpan(0, Rate));
        foreach (var cue in GameCues.All)
        {
            mixer.Play(cue);
        }
        mixer.Render(mix.AsSpan(Rate));
        Assert.Equal(GameCues.All.Count, mixer.CuesStarted);
        Assert.True(mix.All(s => s is > short.MinValue and < short.MaxValue), "no sample at full scale");
        // The limit is 0.9 * 32767, about 29490. Samples are widened to int first because Math.Abs
        // throws on the smallest short.
        Assert.True(mix.Max(s => Math.Abs((int)s)) <= 0.9 * short.MaxValue, $"the mix keeps a tenth of headroom (peak {mix.Max(s => Math.Abs((int)s))})");
    }

    [Theory]
    [InlineData("Level1", "harbour")]
    [InlineData("Level2", "desert")]
    [InlineData("Level3", "autumn")]
    [InlineData("Level4", "snow")]
    [InlineData("Level5", "neon")]
    [InlineData("Loader", null)]
    [InlineData("Splash", null)]
    [InlineData("Level6", null)]
    [InlineData("ui-gym", null)]
    public void Each_world_has_its_tune_and_other_scenes_none(string scene, string? tune) => Assert.Equal(tune, WorldTunes.ForScene(scene)?.Name);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_world_tune_loops_in_a_few_seconds_without_falling_silent_and_sits_under_the_effects(int world)
    {
        var tune = WorldTunes.All[world];
        Assert.InRange(tune.LoopSeconds, 6.0, 14.0);
        var mixer = new AudioMixer();
        mixer.SetLevels(GameSettings.DefaultMusicVolume, GameSettings.DefaultEffectsVolume, false);
        mixer.PlayMusic(tune, 0f);
        // Two full loops, so the seam between the end and the start of the tune is measured as
        // well.
        var s = new short[(int)(tune.LoopSeconds * 2 * Rate)];
        mixer.Render(s);
        var longestQuiet = 0;
        var run = 0;
        foreach (var x in s)
        {
            // Counts consecutive samples under 30, about -61 dB of full scale; one louder sample
            // resets the run. The longest run must stay below a tenth of a second.
            run = Math.Abs((int)x) < 30 ? run + 1 : 0;
            longestQuiet = Math.Max(longestQuiet, run);
        }
        Assert.True(longestQuiet < Rate / 10, $"{tune.Name} falls quiet for {longestQuiet / (double)Rate:0.00} s");
        var db = 20 * Math.Log10(Math.Sqrt(s.Average(x => (double)x * x)) / short.MaxValue);
        // the effects' own loudness is about -20 to -13 dB before their bus: the music stays well under them
        Assert.InRange(db, -36, -24);
    }
}
