/*
 * Builds the five world tunes once, as static data, and picks one by scene name. GameSound.Update
 * calls ForScene when the active scene changes and hands the answer to the mixer, which fades to
 * it over SceneFade. Static fields are initialised from top to bottom, so the order here matters:
 * the shared drum tones must stand above the tunes that use them, and the tunes above All, or the
 * later ones would pick up unset values. In the patterns "|" separates the bars and each bar has
 * sixteen steps; the drum parts write out a single bar, while most melodic parts write out four.
 */
using Tugtown.Engine;

namespace VARN;

/// <summary>
/// A short looped tune for each world, in its mood, made from patterns of sixteenth-note steps (see
/// <see cref="TuneTrack"/>: a note starts, "-" holds it, "." rests, "x" hits a drum). Four bars each; the mixer
/// keeps them well under the effects.
/// </summary>
public static class WorldTunes
{
    // instruments shared by the tunes
    private static readonly Tone Kick = new() { Wave = Wave.Sine, Frequency = 150f, EndFrequency = 45f, Attack = 0.001f, Decay = 0.14f, Sustain = 0f, Release = 0.02f, Volume = 0.85f };
    /// <summary>
    /// A tick of filtered noise. With Sustain at 0 nothing is left to hold once the short decay is
    /// over, so the length of a step does not stretch it. Harbour and Neon use it as it stands;
    /// Desert, Autumn and Snow take a copy through "with" and change its filter, volume or decay.
    /// Such a copy leaves this one untouched, but an edit here reaches all five tunes, except for
    /// the values a copy overrides.
    /// </summary>
    private static readonly Tone Hat = new() { Wave = Wave.Noise, Frequency = 11000f, LowPassHz = 9000f, Attack = 0.001f, Decay = 0.035f, Sustain = 0f, Release = 0.01f, Volume = 0.22f };
    /// <summary>
    /// Noise like the hat, but with a lower filter (5000 against 9000) and a longer decay (0.12
    /// against 0.035), which makes it duller and longer. Only Neon plays it, on steps 5 and 13 of
    /// the bar, where the kick sounds as well.
    /// </summary>
    private static readonly Tone Snare = new() { Wave = Wave.Noise, Frequency = 8000f, LowPassHz = 5000f, Attack = 0.001f, Decay = 0.12f, Sustain = 0f, Release = 0.02f, Volume = 0.35f };

    /// <summary>Harbour Town: a breezy sea-shanty lilt in C major.</summary>
    public static readonly Tune Harbour = new("harbour", 112f,
        new TuneTrack(new Tone { Wave = Wave.Square, Duty = 0.25f, LowPassHz = 3400f, Attack = 0.01f, Decay = 0.1f, Sustain = 0.6f, Release = 0.08f, Volume = 0.32f },
            "E5 - G5 - . . E5 - D5 - C5 - D5 - E5 - | F5 - A5 - . . F5 - E5 - D5 - C5 - A4 - | G4 - B4 - D5 - G5 - F5 - D5 - B4 - G4 - | C5 - E5 - G5 - E5 - C5 - - - - - D5 -"),
        new TuneTrack(new Tone { Wave = Wave.Triangle, Attack = 0.005f, Decay = 0.1f, Sustain = 0.7f, Release = 0.05f, Volume = 0.7f },
            "C3 - - . G2 - . . C3 - - . G2 - . . | F2 - - . C3 - . . F2 - - . C3 - . . | G2 - - . D3 - . . G2 - - . D3 - . . | C3 - - . G2 - . . C3 - E3 - G3 - G2 -"),
        new TuneTrack(Kick, "x . . . . . . . x . . . . . . .") { Volume = 0.8f },
        new TuneTrack(Hat, ". . x . . . x . . . x . . . x ."));

    /// <summary>Desert Oasis: a reedy, bending melody over a drone and a hand drum.</summary>
    public static readonly Tune Desert = new("desert", 96f,
        new TuneTrack(new Tone { Wave = Wave.Square, Duty = 0.125f, LowPassHz = 3000f, Attack = 0.02f, Decay = 0.05f, Sustain = 0.85f, Release = 0.12f, Volume = 0.3f, VibratoHz = 6f, VibratoSemitones = 0.2f },
            "A4 - Bb4 - C#5 - - - D5 - C#5 - Bb4 - A4 - | E5 - - - F5 - E5 - D5 - C#5 - Bb4 - A4 - | A4 - Bb4 - C#5 - E5 - D5 - - - C#5 - Bb4 - | A4 - - - - - - - . . . . . . . ."),
        new TuneTrack(new Tone { Wave = Wave.Saw, LowPassHz = 600f, Attack = 0.2f, Sustain = 1f, Release = 0.3f, Volume = 0.32f },
            "A2 - - - - - - - E2 - - - A2 - - -"),
        new TuneTrack(new Tone { Wave = Wave.Sine, Frequency = 220f, EndFrequency = 130f, Attack = 0.001f, Decay = 0.18f, Sustain = 0f, Release = 0.02f, Volume = 0.6f },
            "x . . x . . x . x . . . x . x ."),
        new TuneTrack(Hat with { LowPassHz = 6000f, Volume = 0.15f }, ". x . x . x . x . x . x . x . x"));

    /// <summary>Autumn Hills: a plucked arpeggio and a slow flute, D minor to C.</summary>
    public static readonly Tune Autumn = new("autumn", 88f,
        new TuneTrack(new Tone { Wave = Wave.Triangle, LowPassHz = 2500f, Attack = 0.002f, Decay = 0.35f, Sustain = 0f, Release = 0.05f, Volume = 0.42f },
            "D4 . F4 . A4 . D5 . A4 . F4 . D4 . A3 . | Bb3 . D4 . F4 . Bb4 . F4 . D4 . Bb3 . F3 . | F3 . A3 . C4 . F4 . C4 . A3 . F3 . C4 . | C4 . E4 . G4 . C5 . G4 . E4 . C4 . G3 ."),
        new TuneTrack(new Tone { Wave = Wave.Sine, Attack = 0.06f, Sustain = 0.9f, Release = 0.15f, Volume = 0.34f, VibratoHz = 5f, VibratoSemitones = 0.15f },
            "A5 - - - - - G5 - F5 - - - E5 - D5 - | F5 - - - - - E5 - D5 - - - C5 - Bb4 - | C5 - - - - - D5 - A4 - - - - - . . | G4 - - - A4 - - - C5 - - - - - . ."),
        new TuneTrack(new Tone { Wave = Wave.Triangle, Attack = 0.01f, Decay = 0.2f, Sustain = 0.6f, Release = 0.1f, Volume = 0.6f },
            "D3 - - - - - - - A2 - - - - - - - | Bb2 - - - - - - - F2 - - - - - - - | F2 - - - - - - - C3 - - - - - - - | C3 - - - - - - - G2 - - - - - - -"),
        new TuneTrack(Hat with { Frequency = 5000f, LowPassHz = 3500f, Decay = 0.08f, Volume = 0.16f }, ". . . . x . . . . . . . x . . ."));

    /// <summary>Snow Peak: glassy bells over a soft pad, C# minor to B.</summary>
    public static readonly Tune Snow = new("snow", 76f,
        new TuneTrack(new Tone { Wave = Wave.Sine, Attack = 0.002f, Decay = 0.6f, Sustain = 0f, Release = 0.1f, Volume = 0.34f },
            "G#5 . E5 . C#5 . E5 . G#5 . B5 . G#5 . E5 . | A5 . E5 . C#5 . E5 . A5 . C#6 . A5 . E5 . | G#5 . E5 . B4 . E5 . G#5 . B5 . E6 . B5 . | F#5 . D#5 . B4 . D#5 . F#5 . A5 . F#5 . D#5 ."),
        new TuneTrack(new Tone { Wave = Wave.Triangle, LowPassHz = 1500f, Attack = 0.4f, Sustain = 0.8f, Release = 0.6f, Volume = 0.26f },
            "C#4 - - - - - - - - - - - - - - - | A3 - - - - - - - - - - - - - - - | E4 - - - - - - - - - - - - - - - | B3 - - - - - - - - - - - - - - -"),
        new TuneTrack(new Tone { Wave = Wave.Triangle, LowPassHz = 1500f, Attack = 0.4f, Sustain = 0.8f, Release = 0.6f, Volume = 0.2f },
            "E4 - - - - - - - - - - - - - - - | C#4 - - - - - - - - - - - - - - - | G#4 - - - - - - - - - - - - - - - | D#4 - - - - - - - - - - - - - - -"),
        new TuneTrack(new Tone { Wave = Wave.Triangle, Attack = 0.02f, Sustain = 0.7f, Release = 0.3f, Volume = 0.55f },
            "C#3 - - - - - - - . . . . . . . . | A2 - - - - - - - . . . . . . . . | E2 - - - - - - - . . . . . . . . | B2 - - - - - - - . . . . . . . ."),
        new TuneTrack(Hat with { Volume = 0.1f }, "x . x . x . x . x . x . x . x ."));

    /// <summary>Neon City: a driving synth line, A minor, four on the floor.</summary>
    public static readonly Tune Neon = new("neon", 124f,
        new TuneTrack(new Tone { Wave = Wave.Square, LowPassHz = 2600f, Attack = 0.01f, Sustain = 0.8f, Release = 0.1f, Volume = 0.28f, VibratoHz = 5.5f, VibratoSemitones = 0.12f },
            "E5 - - - A5 - - - C6 - B5 - A5 - E5 - | F5 - - - A5 - - - C6 - - - A5 - F5 - | G5 - - - E5 - - - C5 - D5 - E5 - G5 - | B5 - - - A5 - G5 - D5 - - - B4 - D5 -"),
        new TuneTrack(new Tone { Wave = Wave.Saw, LowPassHz = 900f, Attack = 0.005f, Decay = 0.08f, Sustain = 0.6f, Release = 0.03f, Volume = 0.45f },
            "A2 . A3 . A2 . A3 . A2 . A3 . A2 . A3 . | F2 . F3 . F2 . F3 . F2 . F3 . F2 . F3 . | C3 . C4 . C3 . C4 . C3 . C4 . C3 . C4 . | G2 . G3 . G2 . G3 . G2 . G3 . G2 . G3 ."),
        new TuneTrack(Kick, "x . . . x . . . x . . . x . . .") { Volume = 0.85f },
        new TuneTrack(Snare, ". . . . x . . . . . . . x . . ."),
        new TuneTrack(Hat, ". . x . . . x . . . x . . . x ."));

    /// <summary>The five tunes in world order.</summary>
    public static readonly IReadOnlyList<Tune> All = [Harbour, Desert, Autumn, Snow, Neon];

    /// <summary>The tune of a level scene ("Level1" to "Level5"), or null for any other scene.</summary>
    public static Tune? ForScene(string sceneName)
    {
        // The length is tested first, so that reading index 5 cannot run past the end of a short
        // name. Together the three tests let through exactly "Level1" to "Level5": "Level10" fails
        // on its length, "Level0" and "Level6" on the digit, and "level1" on the ordinal
        // comparison, which minds upper and lower case. An empty name gives null, but a null name
        // throws at the length test.
        if (sceneName.Length == 6 && sceneName.StartsWith("Level", StringComparison.Ordinal) && sceneName[5] is >= '1' and <= '5')
        {
            // Subtracting the character '1' turns the digit into an index from zero: "Level3"
            // gives '3' - '1' = 2, which is Autumn. The accepted digits 1 to 5 give 0 to 4, just
            // the five entries of All, so a sixth world needs its tune added to that list and the
            // digit range above widened together. The order of All decides which level gets which
            // tune.
            return All[sceneName[5] - '1'];
        }
        // An ordinary answer, not an error: GameSound passes it on to PlayMusic for scenes that
        // are not levels, so a caller has to expect null.
        return null;
    }
}
