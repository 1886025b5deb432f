namespace Tugtown.Engine;

/// <summary>The shape of an oscillator.</summary>
public enum Wave
{
    /// <summary>A pure tone.</summary>
    Sine,

    /// <summary>Soft and hollow, odd harmonics falling off fast.</summary>
    Triangle,

    /// <summary>Reedy and bright; <see cref="Tone.Duty"/> sets the width of its high part.</summary>
    Square,

    /// <summary>Buzzy, every harmonic.</summary>
    Saw,

    /// <summary>Random values held for one period of the frequency: a hiss that a glide turns into a whoosh.</summary>
    Noise,
}
