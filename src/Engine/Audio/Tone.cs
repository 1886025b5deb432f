namespace Tugtown.Engine;

/// <summary>
/// One voice of a sound: an oscillator whose pitch glides from <see cref="Frequency"/> to
/// <see cref="EndFrequency"/> over the tone, shaped by an envelope (attack to full level, decay to the
/// sustain level, hold there, release to silence) and, when set, a low-pass filter. A sound cue is a few
/// tones; a tune's instrument is one, whose hold a note's length sets.
/// </summary>
public sealed record Tone
{
    /// <summary>The oscillator's shape.</summary>
    public Wave Wave { get; init; } = Wave.Sine;

    /// <summary>Pitch at the start, in Hz (a tune's note sets its own).</summary>
    public float Frequency { get; init; } = 440f;

    /// <summary>Pitch at the end of the tone, in Hz; 0 keeps <see cref="Frequency"/>. The glide is even in pitch (exponential).</summary>
    public float EndFrequency { get; init; }

    /// <summary>Seconds of silence before the tone starts (its place within a cue).</summary>
    public float Delay { get; init; }

    /// <summary>Seconds from silence to full level.</summary>
    public float Attack { get; init; } = 0.004f;

    /// <summary>Seconds from full level down to <see cref="Sustain"/>.</summary>
    public float Decay { get; init; }

    /// <summary>The level held after the decay, 0 to 1.</summary>
    public float Sustain { get; init; } = 1f;

    /// <summary>Seconds held at the sustain level (a tune's note replaces it with its own length).</summary>
    public float Hold { get; init; }

    /// <summary>Seconds from the sustain level to silence.</summary>
    public float Release { get; init; } = 0.08f;

    /// <summary>Peak level of this tone, 0 to 1.</summary>
    public float Volume { get; init; } = 0.5f;

    /// <summary>The share of a square's period that is high (0.5 is even; 0.125 is thin and nasal).</summary>
    public float Duty { get; init; } = 0.5f;

    /// <summary>Vibrato speed in Hz (0: none).</summary>
    public float VibratoHz { get; init; }

    /// <summary>Vibrato depth in semitones either way.</summary>
    public float VibratoSemitones { get; init; }

    /// <summary>Cut-off of a gentle (two-pole) low-pass filter in Hz; 0 leaves the tone open.</summary>
    public float LowPassHz { get; init; }

    /// <summary>Seconds from the cue's start to the end of this tone's release.</summary>
    public float Length => Delay + Attack + Decay + Hold + Release;
}
