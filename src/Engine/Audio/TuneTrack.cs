namespace Tugtown.Engine;

/// <summary>
/// One part of a tune: an instrument and its pattern. The pattern is a row of steps separated by spaces: a
/// note ("C4", "F#3", "Bb5") starts a note, "-" holds the note before one step longer, "." is a rest, and "x"
/// plays the instrument at its own pitch (drums). "|" may mark bars and counts as nothing. A track loops over
/// its own length, so a short drum pattern can run under a long melody.
/// </summary>
public sealed record TuneTrack(Tone Instrument, string Pattern)
{
    /// <summary>Level of this track, 0 to 1.</summary>
    public float Volume { get; init; } = 1f;
}
