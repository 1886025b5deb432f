/*
 * Renders short cues to sample arrays and measures them, then checks the note names and step
 * patterns that tunes are written in. The rendering cases run at the mixer's own sample rate, and
 * those about pitch hand a time window to Pitch, which turns samples back into a frequency. The
 * pattern cases build a Tune from text and ask which note begins at a given track and step.
 */
using Tugtown.Engine;

namespace Tugtown.Tests.Engine.Audio;

/// <summary>The synthesiser: tones of the asked pitch and length, the same samples for the same seed, patterns read as written.</summary>
public class SynthTests
{
    private const int Rate = AudioMixer.SampleRate;

    /// <summary>
    /// Noise is the part that depends on the seed. The sine overlaps it from 0.05 s on, so the seed
    /// case covers a mix of tones and not noise alone.
    /// </summary>
    private static readonly SoundCue Hiss = new("hiss",
        new Tone { Wave = Wave.Noise, Frequency = 8000f, Hold = 0.1f, Release = 0.05f, Volume = 0.5f },
        new Tone { Wave = Wave.Sine, Frequency = 440f, Delay = 0.05f, Hold = 0.1f, Volume = 0.3f });

    [Fact]
    public void The_same_seed_gives_the_same_samples_and_another_seed_another_hiss()
    {
        var a = Synth.Render(Hiss, Rate, seed: 7);
        var b = Synth.Render(Hiss, Rate, seed: 7);
        var c = Synth.Render(Hiss, Rate, seed: 8);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        // a cue without noise does not depend on the seed
        var pure = new SoundCue("pure", new Tone { Wave = Wave.Triangle, Frequency = 300f, Hold = 0.1f });
        Assert.Equal(Synth.Render(pure, Rate, 1), Synth.Render(pure, Rate, 99));
    }

    [Theory]
    [InlineData(Wave.Sine, 440f)]
    [InlineData(Wave.Triangle, 220f)]
    [InlineData(Wave.Square, 880f)]
    [InlineData(Wave.Saw, 330f)]
    public void A_tone_sounds_at_its_pitch_for_its_length_and_is_silent_after(Wave wave, float hz)
    {
        // The tone lasts 0.1 + 0.01 + 0.5 + 0.1 = 0.71 s. Its hold runs from 0.11 s to 0.61 s, so
        // the pitch window of 0.15 to 0.55 s below stays clear of attack and release.
        var tone = new Tone { Wave = wave, Frequency = hz, Delay = 0.1f, Attack = 0.01f, Hold = 0.5f, Release = 0.1f, Volume = 0.8f };
        var s = Synth.Render(new SoundCue("t", tone), Rate);
        Assert.All(s[..(int)(0.1 * Rate)], x => Assert.Equal(0f, x));
        Assert.Equal(hz, Pitch(s, 0.15, 0.55), 1.0);
        // delay + attack + hold + release, and the release meets zero
        Assert.Equal((int)Math.Ceiling(0.71 * Rate) + 1, s.Length);
        Assert.Equal(0f, s[^1]);
        // The release runs from 0.61 s to 0.71 s. Any is enough here, since a wave may pass
        // through zero at single samples while it still sounds.
        Assert.True(s[(int)(0.69 * Rate)..(int)(0.70 * Rate)].Any(x => x != 0f), "still sounding late in its release");
        Assert.InRange(s.Max(MathF.Abs), 0.6f, 1.0f);
    }

    [Fact]
    public void A_glide_moves_evenly_in_pitch_from_the_start_to_the_end_frequency()
    {
        var tone = new Tone { Wave = Wave.Sine, Frequency = 200f, EndFrequency = 800f, Attack = 0.001f, Hold = 1f, Release = 0.001f };
        var s = Synth.Render(new SoundCue("g", tone), Rate);
        // even in pitch: half way through it is two octaves' middle, 400 Hz
        Assert.Equal(400.0, Pitch(s, 0.45, 0.55), 12.0);
        // The pitch already moves inside the window: it climbs from 200 to about 214 Hz in the
        // first 0.05 s, which averages near 207 and explains the tolerance.
        Assert.Equal(200.0, Pitch(s, 0.0, 0.05), 10.0);
        Assert.Equal(800.0, Pitch(s, 0.95, 1.0), 30.0);
    }

    [Theory]
    [InlineData("A4", 440.0)]
    [InlineData("C4", 261.626)]
    [InlineData("C#5", 554.365)]
    [InlineData("Bb3", 233.082)]
    [InlineData("E2", 82.407)]
    public void Note_names_give_their_equal_tempered_pitch(string note, double hz) => Assert.Equal(hz, Synth.NoteFrequency(note)!.Value, 0.01);

    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C#")]
    [InlineData("C44")]
    [InlineData("x")]
    public void Text_that_names_no_note_gives_null(string text) => Assert.Null(Synth.NoteFrequency(text));

    [Fact]
    public void A_pattern_reads_notes_ties_rests_and_bars_and_loops_over_its_own_length()
    {
        var instrument = new Tone { Wave = Wave.Sine, Frequency = 100f };
        // The bar takes no step, so the first track counts C4 at 0, ties at 1 and 2, a rest at 3,
        // E4 at 4, a rest at 5, x at 6 and a tie at 7.
        var tune = new Tune("t", 120f, new TuneTrack(instrument, "C4 - - . | E4 . x -"), new TuneTrack(instrument, "x ."));
        Assert.Equal(8, tune.LoopSteps);
        // At 120 beats a minute a beat lasts 0.5 s, and a step is a quarter of that.
        Assert.Equal(0.125, tune.StepSeconds, 6);
        // A note holds its first step, its length in steps with the ties counted in, and its
        // frequency. Only the first step returns it; a tied step gives null, as a rest does.
        Assert.Equal(new Tune.Note(0, 3, Synth.NoteFrequency("C4")!.Value), tune.NoteAt(0, 0));
        Assert.Null(tune.NoteAt(0, 1));
        Assert.Equal(new Tune.Note(4, 1, Synth.NoteFrequency("E4")!.Value), tune.NoteAt(0, 4));
        // An x names no pitch, so it sounds at the instrument's own 100 Hz.
        Assert.Equal(new Tune.Note(6, 2, 100f), tune.NoteAt(0, 6));
        // Step 12 wraps to 4, and the note returned carries step 4, not 12, or the two would
        // differ.
        Assert.Equal(tune.NoteAt(0, 4), tune.NoteAt(0, 12));
        // the short track loops every two steps
        Assert.NotNull(tune.NoteAt(1, 6));
        Assert.Null(tune.NoteAt(1, 7));
    }

    [Fact]
    public void A_pattern_with_a_word_that_is_no_step_is_refused_naming_the_tune_track_and_step()
    {
        var e = Assert.Throws<FormatException>(() => new Tune("harbour", 100f, new TuneTrack(new Tone(), "C4 . "), new TuneTrack(new Tone(), ". . Q4")));
        // Track and step are counted from one in the message, unlike the indexes NoteAt takes.
        Assert.Equal("tune 'harbour' track 2: 'Q4' at step 3 is not a note (C4, F#3, Bb5), '.', '-' or 'x'", e.Message);
    }

    // the pitch from rising zero crossings between two times
    private static double Pitch(float[] s, double from, double to)
    {
        var a = (int)(from * Rate);
        var b = (int)(to * Rate);
        var first = -1;
        var last = -1;
        var count = 0;
        for (var i = a + 1; i < b; i++)
        {
            // A sample of exactly zero counts as below, so a crossing that lands on zero is
            // counted once.
            if (s[i - 1] <= 0f && s[i] > 0f)
            {
                if (first < 0)
                {
                    first = i;
                }
                last = i;
                count++;
            }
        }
        // A number of crossings spans one period fewer: 5 crossings over 400 samples are 4 periods
        // of 100 samples each. With fewer than two there is no period to measure, and the result
        // is 0.
        return count < 2 ? 0 : (count - 1) * (double)Rate / (last - first);
    }
}
