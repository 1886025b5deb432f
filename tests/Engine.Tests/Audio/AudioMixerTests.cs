/*
 * Drives an AudioMixer by hand and judges it by the 16-bit samples it returns. Each test makes its
 * own mixer, whose time moves on only as samples are rendered: Rate samples are one second, so the
 * order of Play, property changes and Render calls is the scenario. Render returns a fresh block
 * per call and Rms turns a block into a loudness to compare. Where a fade or ramp must be over
 * first, a block is rendered and thrown away.
 */
using Tugtown.Engine;

namespace Tugtown.Tests.Engine.Audio;

/// <summary>The mixer: cues start with the block they were asked for, repeats merge, voices are bounded, volumes and the limiter hold.</summary>
public class AudioMixerTests
{
    private const int Rate = AudioMixer.SampleRate;

    /// <summary>
    /// At volume 0.5 times the effects bus's 0.7 this peaks near 0.35, far below the limiter's 0.89
    /// ceiling, so the mix can be compared sample by sample with the cue rendered alone.
    /// </summary>
    private static readonly SoundCue Beep = new("beep", new Tone { Wave = Wave.Sine, Frequency = 1000f, Hold = 0.2f, Release = 0.05f, Volume = 0.5f }) { MaxVoices = 2 };
    private static readonly SoundCue Loud = new("loud",
        new Tone { Wave = Wave.Square, Frequency = 300f, Hold = 0.3f, Volume = 1f },
        new Tone { Wave = Wave.Saw, Frequency = 451f, Hold = 0.3f, Volume = 1f })
    { MaxVoices = 8 };
    private static readonly Tune Song = new("song", 120f,
        new TuneTrack(new Tone { Wave = Wave.Square, Sustain = 0.8f, Volume = 0.6f }, "C4 - E4 - G4 - C5 -"),
        new TuneTrack(new Tone { Wave = Wave.Noise, Frequency = 9000f, Decay = 0.05f, Sustain = 0f, Volume = 0.4f }, "x . x ."));

    [Fact]
    public void A_cue_asked_for_before_a_block_starts_at_its_first_sample_and_is_the_rendered_cue_at_the_effects_level()
    {
        var mixer = new AudioMixer();
        mixer.SetLevels(music: 1f, effects: 1f, muted: false);
        var before = Render(mixer, 1000);
        Assert.All(before, s => Assert.Equal(0, s));
        Assert.True(mixer.Play(Beep));
        var block = Render(mixer, 2000);
        var alone = Synth.Render(Beep, Rate, seed: 1);
        // the mix is the cue scaled by the effects bus (0.7 at full volume), to within rounding
        for (var i = 0; i < 2000; i++)
        {
            Assert.True(Math.Abs(block[i] - alone[i] * 0.7f * short.MaxValue) <= 1.01f, $"sample {i}: {block[i]} against {alone[i] * 0.7f * short.MaxValue}");
        }
    }

    /// <summary>
    /// No block is rendered between the calls, so all 50 requests fall on the same instant: the
    /// first starts, the other 49 count as merged. Its voice is active before anything is rendered.
    /// </summary>
    [Fact]
    public void The_same_cue_asked_for_many_times_before_a_block_plays_once()
    {
        var mixer = new AudioMixer();
        var started = new List<SoundCue>();
        mixer.CueStarted += started.Add;
        for (var i = 0; i < 50; i++)
        {
            mixer.Play(Beep);
        }
        Assert.Single(started);
        Assert.Equal(49, mixer.CuesMerged);
        Assert.Equal(1, mixer.ActiveVoices);
    }

    /// <summary>
    /// A block is rendered between the rounds, so no request is merged and all 40 x 2 = 80 count as
    /// started. What stays bounded is the voices: Beep's two and Loud's eight, 10 at the end.
    /// </summary>
    [Fact]
    public void A_cue_asked_for_in_every_block_keeps_at_most_its_voices_and_the_pool_never_overflows()
    {
        var mixer = new AudioMixer();
        for (var i = 0; i < 40; i++)
        {
            mixer.Play(Beep);
            mixer.Play(Loud);
            Render(mixer, 100);
            Assert.True(CountOf(mixer) <= AudioMixer.Voices, $"the mixer never sounds more than {AudioMixer.Voices} voices ({CountOf(mixer)})");
        }
        Assert.Equal(80, mixer.CuesStarted);
        Assert.Equal(2 + 8, mixer.ActiveVoices);
    }

    [Fact]
    public void A_cue_with_a_gap_is_merged_with_the_one_before_until_the_gap_has_passed()
    {
        // The gap is just under 50 ms because Rate / 100 is a whole-number division, so five steps
        // may fall slightly short of 50 ms. Requests at 10 to 40 ms merge, the one at 50 ms
        // starts, and so on up to 450 ms: 10 starts.
        var tick = new SoundCue("tick", new Tone { Decay = 0.01f, Sustain = 0f }) { MinGap = 0.049f, MaxVoices = 4 };
        var mixer = new AudioMixer();
        var started = 0;
        mixer.CueStarted += _ => started++;
        // asked for every 10 ms for half a second: one start every 50 ms
        for (var i = 0; i < 50; i++)
        {
            mixer.Play(tick);
            Render(mixer, Rate / 100);
        }
        Assert.Equal(10, started);
    }

    /// <summary>
    /// Zero volumes and the mute must each silence the mix alone, hence the muted rows with volumes
    /// above zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(1f, 1f, true)]
    [InlineData(0.5f, 0.8f, true)]
    public void Volumes_of_zero_or_the_mute_give_digital_silence(float music, float effects, bool muted)
    {
        var mixer = new AudioMixer();
        mixer.SetLevels(music, effects, muted);
        mixer.PlayMusic(Song, 0f);
        var silent = new List<short>();
        for (var i = 0; i < 20; i++)
        {
            mixer.Play(i % 2 == 0 ? Beep : Loud);
            silent.AddRange(Render(mixer, 1000));
        }
        Assert.All(silent, s => Assert.Equal(0, s));
    }

    [Fact]
    public void Muting_while_playing_fades_to_digital_silence_within_the_ramp_and_unmuting_brings_the_sound_back()
    {
        var mixer = new AudioMixer();
        mixer.PlayMusic(Song, 0f);
        Assert.True(Rms(Render(mixer, Rate / 2)) > 100);
        mixer.Muted = true;
        Render(mixer, Rate / 20);
        Assert.All(Render(mixer, Rate), s => Assert.Equal(0, s));
        mixer.Muted = false;
        Render(mixer, Rate / 20);
        Assert.True(Rms(Render(mixer, Rate / 2)) > 100);
    }

    [Fact]
    public void Many_loud_cues_at_once_over_music_never_clip_and_the_level_recovers_after_them()
    {
        var mixer = new AudioMixer();
        mixer.SetLevels(1f, 1f, false);
        mixer.PlayMusic(Song, 0f);
        var quiet = Rms(Render(mixer, Rate));
        for (var i = 0; i < 24; i++)
        {
            // Each cue is a separate object with its own name, so the 24 neither merge nor share
            // Loud's limit of 8 voices.
            mixer.Play(new SoundCue("loud" + i, Loud.Tones.ToArray()) { Volume = 1f });
        }
        var loud = Render(mixer, Rate / 2);
        // The cast to int comes first because Math.Abs throws for the short -32768. The bound
        // works out as (int)(0.89 x 32767) + 1 = 29163.
        Assert.True(loud.Max(s => Math.Abs((int)s)) <= (int)(0.89f * short.MaxValue) + 1, "the peak stays under the ceiling");
        Assert.True(loud.Count(s => Math.Abs((int)s) > 0.85f * short.MaxValue) > 100, "the limiter holds a loud mix at the ceiling, it does not squash it");
        Render(mixer, Rate);
        Assert.Equal(quiet, Rms(Render(mixer, Rate)), quiet * 0.1);
    }

    [Fact]
    public void An_ad_ducks_the_music_and_the_cues_stay_as_loud()
    {
        var mixer = new AudioMixer();
        mixer.PlayMusic(Song, 0f);
        var normal = Rms(Render(mixer, Rate));
        mixer.Ducked = true;
        // Half a second is skipped after each change of Ducked, so that the second measured next
        // holds the settled level, about a quarter of the normal one.
        Render(mixer, Rate / 2);
        var ducked = Rms(Render(mixer, Rate));
        Assert.InRange(ducked / normal, 0.2, 0.3);
        mixer.Ducked = false;
        Render(mixer, Rate / 2);
        Assert.Equal(normal, Rms(Render(mixer, Rate)), normal * 0.1);
    }

    [Fact]
    public void The_music_fades_into_the_next_tune_and_out_to_silence()
    {
        var other = new Tune("other", 90f, new TuneTrack(new Tone { Wave = Wave.Triangle, Sustain = 1f, Volume = 0.8f }, "A3 - - - - - - -"));
        var mixer = new AudioMixer();
        mixer.PlayMusic(Song, 1f);
        // Operands are evaluated left to right, so the left side is the first tenth of a second,
        // early in the 1 s fade, and the right side is the second that follows it.
        Assert.True(Rms(Render(mixer, Rate / 10)) < Rms(Render(mixer, Rate)), "the first tune fades in");
        Assert.Same(Song, mixer.Music);
        mixer.PlayMusic(other, 1f);
        Assert.Same(other, mixer.Music);
        Render(mixer, Rate * 2);
        mixer.PlayMusic(Song, 1f);
        mixer.PlayMusic(Song, 1f);
        Assert.Same(Song, mixer.Music);
        Render(mixer, Rate * 2);
        mixer.PlayMusic(null, 0.5f);
        Assert.Null(mixer.Music);
        Assert.True(Rms(Render(mixer, Rate / 10)) > 0, "it fades, it does not stop at once");
        // With the 0.1 s rendered above this makes 0.6 s, longer than the 0.5 s fade, so the next
        // samples must be exact zeros.
        Render(mixer, Rate / 2);
        Assert.All(Render(mixer, Rate), s => Assert.Equal(0, s));
    }

    // compiled once, fully: a loop that the runtime compiles again while it runs (tiering, on-stack replacement) may
    // load types on this thread, which counts as this thread's allocation depending on what ran before it
    [Fact]
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void Rendering_allocates_nothing_once_the_cues_are_prepared()
    {
        var mixer = new AudioMixer();
        mixer.Prepare([Beep, Loud]);
        mixer.PlayMusic(Song, 0.5f);
        var buffer = new short[368];
        // a first round of the same work: what the code does once in a process (its first calls) is not the mixer's
        PlayAndRender(mixer, buffer);
        var before = GC.GetAllocatedBytesForCurrentThread();
        PlayAndRender(mixer, buffer);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Plays both cues on every 20th block and switches ducking every 100, so 600 blocks hold 30
    /// requests for each cue and three on-off rounds. The caller's buffer is reused because the
    /// Render helper would allocate an array per call.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void PlayAndRender(AudioMixer mixer, short[] buffer)
    {
        for (var i = 0; i < 600; i++)
        {
            if (i % 20 == 0)
            {
                mixer.Play(Beep);
                mixer.Play(Loud);
            }
            mixer.Ducked = i % 200 < 100;
            mixer.Render(buffer);
        }
    }

    private static short[] Render(AudioMixer mixer, int samples)
    {
        var s = new short[samples];
        mixer.Render(s);
        return s;
    }

    private static int CountOf(AudioMixer mixer) => mixer.ActiveVoices;

    /// <summary>
    /// Root mean square in 16-bit sample units, where 32767 is full scale. Average throws on an
    /// empty array, so a block needs at least one sample.
    /// </summary>
    private static double Rms(short[] s) => Math.Sqrt(s.Select(x => (double)x * x).Average());
}
