using Tugtown.Engine;

namespace VARN;

/// <summary>
/// The game's sound effects, made in code (no sound file ships), each with the notice it answers. Each cue is a
/// few tones: tune one by ear by changing its numbers and listening to a recording (<c>tugtown --record-audio</c>).
/// Pitches are in Hz (A4 = 440), times in seconds, levels from 0 to 1.
/// </summary>
public static class GameCues
{
    /// <summary>
    /// The sound design, one row a cue: the notice it answers, what kind of sound it is, and its tones. A notice
    /// with no row makes no sound; a new sound is a new row (and its notice, raised where the moment happens).
    /// </summary>
    public static readonly IReadOnlyList<GameCue> Table =
    [
        // a button: a soft, short tick
        new(GameNotice.ButtonPressed, CueKind.Tick, new SoundCue("click",
            new Tone { Wave = Wave.Sine, Frequency = 1900f, EndFrequency = 1100f, Release = 0.04f, Volume = 0.45f },
            new Tone { Wave = Wave.Noise, Frequency = 9000f, LowPassHz = 5000f, Release = 0.015f, Volume = 0.12f }) { MaxVoices = 2 }),

        // a rope flung through the air: a rising swish
        new(GameNotice.RopeThrown, CueKind.Effect, new SoundCue("rope-throw",
            new Tone { Wave = Wave.Noise, Frequency = 1800f, EndFrequency = 8000f, LowPassHz = 3200f, Attack = 0.05f, Hold = 0.06f, Release = 0.16f, Volume = 0.6f },
            new Tone { Wave = Wave.Sine, Frequency = 320f, EndFrequency = 900f, Attack = 0.04f, Hold = 0.05f, Release = 0.12f, Volume = 0.12f })),

        // the rope pulls taut: a low plucked twang with a creak
        new(GameNotice.RopeTightened, CueKind.Effect, new SoundCue("rope-tight",
            new Tone { Wave = Wave.Saw, Frequency = 196f, EndFrequency = 185f, LowPassHz = 1600f, Attack = 0.002f, Decay = 0.28f, Sustain = 0f, Volume = 0.45f },
            new Tone { Wave = Wave.Square, Frequency = 392f, Duty = 0.25f, LowPassHz = 1400f, Attack = 0.002f, Decay = 0.16f, Sustain = 0f, Volume = 0.14f },
            new Tone { Wave = Wave.Noise, Frequency = 500f, LowPassHz = 900f, Attack = 0.01f, Release = 0.09f, Volume = 0.22f })),

        // a roped person goes limp: a falling, wobbly whoop and a soft thud
        new(GameNotice.PersonLimp, CueKind.Effect, new SoundCue("go-limp",
            new Tone { Wave = Wave.Triangle, Frequency = 560f, EndFrequency = 150f, Attack = 0.01f, Hold = 0.16f, Release = 0.22f, Volume = 0.5f, VibratoHz = 9f, VibratoSemitones = 0.5f },
            new Tone { Wave = Wave.Sine, Frequency = 95f, EndFrequency = 50f, Delay = 0.34f, Attack = 0.002f, Decay = 0.14f, Sustain = 0f, Volume = 0.65f },
            new Tone { Wave = Wave.Noise, Frequency = 1200f, LowPassHz = 450f, Delay = 0.34f, Attack = 0.002f, Decay = 0.09f, Sustain = 0f, Volume = 0.35f })),

        // a person glides into the warehouse: a rising whoosh under a slide whistle
        new(GameNotice.DeliveryGlide, CueKind.Effect, new SoundCue("glide",
            new Tone { Wave = Wave.Noise, Frequency = 900f, EndFrequency = 6000f, LowPassHz = 2600f, Attack = 0.25f, Hold = 0.2f, Release = 0.3f, Volume = 0.4f },
            new Tone { Wave = Wave.Sine, Frequency = 330f, EndFrequency = 700f, Attack = 0.1f, Hold = 0.4f, Release = 0.25f, Volume = 0.2f, VibratoHz = 6f, VibratoSemitones = 0.2f })),

        // the delivery pays: the ka-ching of a till (a rattle, then bell partials)
        new(GameNotice.CashPaid, CueKind.Effect, new SoundCue("cash-paid",
            new Tone { Wave = Wave.Noise, Frequency = 7000f, LowPassHz = 6000f, Attack = 0.001f, Decay = 0.035f, Sustain = 0f, Volume = 0.4f },
            new Tone { Wave = Wave.Sine, Frequency = 1568f, Delay = 0.06f, Attack = 0.002f, Decay = 0.65f, Sustain = 0f, Volume = 0.45f },
            new Tone { Wave = Wave.Sine, Frequency = 2093f, Delay = 0.06f, Attack = 0.002f, Decay = 0.5f, Sustain = 0f, Volume = 0.3f },
            new Tone { Wave = Wave.Sine, Frequency = 3136f, Delay = 0.06f, Attack = 0.002f, Decay = 0.3f, Sustain = 0f, Volume = 0.14f },
            new Tone { Wave = Wave.Square, Frequency = 784f, Duty = 0.25f, LowPassHz = 3000f, Delay = 0.06f, Attack = 0.002f, Decay = 0.14f, Sustain = 0f, Volume = 0.12f }) { MaxVoices = 3 }),

        // the cash counter rolls one step: a tiny tick, at most every 45 ms
        new(GameNotice.CounterTick, CueKind.Tick, new SoundCue("counter-tick",
            new Tone { Wave = Wave.Square, Frequency = 2637f, LowPassHz = 4000f, Attack = 0.001f, Decay = 0.018f, Sustain = 0f, Release = 0.01f, Volume = 0.18f }) { MaxVoices = 2, MinGap = 0.045f }),

        // a cash bundle: a paper flutter and a two-note blip
        new(GameNotice.LootCash, CueKind.Effect, new SoundCue("loot-cash",
            new Tone { Wave = Wave.Noise, Frequency = 4000f, EndFrequency = 1500f, LowPassHz = 4000f, Attack = 0.005f, Release = 0.09f, Volume = 0.3f },
            new Tone { Wave = Wave.Square, Frequency = 1319f, LowPassHz = 3500f, Attack = 0.002f, Decay = 0.07f, Sustain = 0f, Volume = 0.22f },
            new Tone { Wave = Wave.Square, Frequency = 1760f, LowPassHz = 3500f, Delay = 0.07f, Attack = 0.002f, Decay = 0.14f, Sustain = 0f, Volume = 0.22f }) { MaxVoices = 3 }),

        // a gold bundle: a bright rising arpeggio with a shimmer on top
        new(GameNotice.LootGold, CueKind.Effect, new SoundCue("loot-gold",
            new Tone { Wave = Wave.Triangle, Frequency = 1047f, Attack = 0.002f, Decay = 0.18f, Sustain = 0f, Volume = 0.32f },
            new Tone { Wave = Wave.Triangle, Frequency = 1319f, Delay = 0.06f, Attack = 0.002f, Decay = 0.18f, Sustain = 0f, Volume = 0.32f },
            new Tone { Wave = Wave.Triangle, Frequency = 1568f, Delay = 0.12f, Attack = 0.002f, Decay = 0.18f, Sustain = 0f, Volume = 0.32f },
            new Tone { Wave = Wave.Triangle, Frequency = 2093f, Delay = 0.18f, Attack = 0.002f, Decay = 0.35f, Sustain = 0f, Volume = 0.32f },
            new Tone { Wave = Wave.Sine, Frequency = 4186f, Delay = 0.18f, Attack = 0.01f, Decay = 0.4f, Sustain = 0f, Volume = 0.08f, VibratoHz = 14f, VibratoSemitones = 0.15f }) { MaxVoices = 3 }),

        // a money bag: a heavy clunk and a jingle of coins
        new(GameNotice.LootBag, CueKind.Effect, new SoundCue("loot-bag",
            new Tone { Wave = Wave.Sine, Frequency = 190f, EndFrequency = 85f, Attack = 0.002f, Decay = 0.16f, Sustain = 0f, Volume = 0.6f },
            new Tone { Wave = Wave.Noise, Frequency = 9000f, LowPassHz = 7000f, Delay = 0.05f, Attack = 0.004f, Decay = 0.25f, Sustain = 0f, Volume = 0.22f },
            new Tone { Wave = Wave.Sine, Frequency = 2349f, Delay = 0.06f, Attack = 0.002f, Decay = 0.3f, Sustain = 0f, Volume = 0.2f },
            new Tone { Wave = Wave.Sine, Frequency = 2960f, Delay = 0.11f, Attack = 0.002f, Decay = 0.3f, Sustain = 0f, Volume = 0.16f }) { MaxVoices = 3 }),

        // a workout bought: a springy boing on a thump
        new(GameNotice.GymPurchase, CueKind.Effect, new SoundCue("gym-purchase",
            new Tone { Wave = Wave.Square, Frequency = 220f, EndFrequency = 520f, Duty = 0.3f, LowPassHz = 2000f, Attack = 0.004f, Decay = 0.16f, Sustain = 0f, Volume = 0.34f },
            new Tone { Wave = Wave.Sine, Frequency = 120f, EndFrequency = 55f, Attack = 0.002f, Decay = 0.16f, Sustain = 0f, Volume = 0.6f },
            new Tone { Wave = Wave.Sine, Frequency = 1568f, Delay = 0.12f, Attack = 0.002f, Decay = 0.2f, Sustain = 0f, Volume = 0.18f })),

        // strength goes into the bar: a rising sparkle
        new(GameNotice.BarFill, CueKind.Effect, new SoundCue("bar-fill",
            new Tone { Wave = Wave.Triangle, Frequency = 523f, EndFrequency = 1047f, Attack = 0.01f, Hold = 0.25f, Release = 0.12f, Volume = 0.3f },
            new Tone { Wave = Wave.Sine, Frequency = 1047f, EndFrequency = 2093f, Delay = 0.1f, Attack = 0.01f, Hold = 0.15f, Release = 0.15f, Volume = 0.12f })),

        // the strength bar is full: a bright major chord that swells and rings
        new(GameNotice.BarFull, CueKind.Jingle, new SoundCue("bar-full",
            new Tone { Wave = Wave.Saw, Frequency = 523f, LowPassHz = 2400f, Attack = 0.05f, Hold = 0.45f, Release = 0.45f, Volume = 0.16f },
            new Tone { Wave = Wave.Saw, Frequency = 659f, LowPassHz = 2400f, Attack = 0.05f, Hold = 0.45f, Release = 0.45f, Volume = 0.16f },
            new Tone { Wave = Wave.Saw, Frequency = 784f, LowPassHz = 2400f, Attack = 0.05f, Hold = 0.45f, Release = 0.45f, Volume = 0.16f },
            new Tone { Wave = Wave.Triangle, Frequency = 1047f, Attack = 0.05f, Hold = 0.45f, Release = 0.5f, Volume = 0.22f },
            new Tone { Wave = Wave.Sine, Frequency = 2093f, Delay = 0.1f, Attack = 0.01f, Decay = 0.6f, Sustain = 0f, Volume = 0.1f, VibratoHz = 12f, VibratoSemitones = 0.2f })),

        // the new look appears: a quick power-up sweep and two landing notes with a shimmer
        new(GameNotice.Upgrade, CueKind.Jingle, new SoundCue("upgrade",
            new Tone { Wave = Wave.Square, Frequency = 262f, EndFrequency = 1047f, Duty = 0.25f, LowPassHz = 3000f, Attack = 0.01f, Hold = 0.12f, Release = 0.1f, Volume = 0.26f, VibratoHz = 12f, VibratoSemitones = 0.3f },
            new Tone { Wave = Wave.Triangle, Frequency = 784f, Delay = 0.12f, Attack = 0.003f, Decay = 0.3f, Sustain = 0f, Volume = 0.34f },
            new Tone { Wave = Wave.Triangle, Frequency = 1047f, Delay = 0.22f, Attack = 0.003f, Decay = 0.6f, Sustain = 0f, Volume = 0.34f },
            new Tone { Wave = Wave.Sine, Frequency = 2093f, Delay = 0.22f, Attack = 0.01f, Decay = 0.6f, Sustain = 0f, Volume = 0.1f, VibratoHz = 12f, VibratoSemitones = 0.2f })),

        // a new world: a short brass fanfare rising to a held chord
        new(GameNotice.NewWorld, CueKind.Jingle, new SoundCue("new-world",
            Brass(392f, 0f, 0.1f), Brass(523f, 0.15f, 0.1f), Brass(659f, 0.3f, 0.1f), Brass(784f, 0.45f, 0.22f),
            Brass(523f, 0.8f, 0.6f), Brass(659f, 0.8f, 0.6f), Brass(784f, 0.8f, 0.6f), Brass(1047f, 0.8f, 0.6f),
            new Tone { Wave = Wave.Triangle, Frequency = 131f, Delay = 0.8f, Attack = 0.01f, Hold = 0.6f, Release = 0.5f, Volume = 0.45f }) { Volume = 0.9f, MaxVoices = 1 }),

        // the consent dialog: a soft two-note chime
        new(GameNotice.ConsentShown, CueKind.Effect, new SoundCue("consent-chime",
            new Tone { Wave = Wave.Sine, Frequency = 659f, Attack = 0.005f, Decay = 0.45f, Sustain = 0f, Volume = 0.32f },
            new Tone { Wave = Wave.Sine, Frequency = 988f, Delay = 0.12f, Attack = 0.005f, Decay = 0.55f, Sustain = 0f, Volume = 0.26f }) { MaxVoices = 1 }),

        // a full-screen ad comes up: a soft whoosh in
        new(GameNotice.AdShown, CueKind.Effect, new SoundCue("ad-in",
            new Tone { Wave = Wave.Noise, Frequency = 600f, EndFrequency = 4000f, LowPassHz = 2200f, Attack = 0.15f, Release = 0.12f, Volume = 0.3f },
            new Tone { Wave = Wave.Sine, Frequency = 440f, EndFrequency = 880f, Attack = 0.1f, Release = 0.15f, Volume = 0.12f }) { MaxVoices = 1 }),

        // the ad goes away: the whoosh the other way and a small pop
        new(GameNotice.AdClosed, CueKind.Effect, new SoundCue("ad-out",
            new Tone { Wave = Wave.Noise, Frequency = 4000f, EndFrequency = 600f, LowPassHz = 2200f, Attack = 0.02f, Release = 0.2f, Volume = 0.3f },
            new Tone { Wave = Wave.Sine, Frequency = 880f, EndFrequency = 440f, Attack = 0.01f, Release = 0.18f, Volume = 0.12f },
            new Tone { Wave = Wave.Sine, Frequency = 700f, EndFrequency = 1400f, Delay = 0.18f, Attack = 0.002f, Decay = 0.06f, Sustain = 0f, Volume = 0.3f }) { MaxVoices = 1 }),

        // charm growing while the player stays close: a soft heartbeat blip (for the charm notice)
        new(GameNotice.CharmProgress, CueKind.Tick, new SoundCue("charm-tick",
            new Tone { Wave = Wave.Sine, Frequency = 880f, EndFrequency = 990f, Attack = 0.004f, Decay = 0.06f, Sustain = 0f, Volume = 0.16f }) { MaxVoices = 1, MinGap = 0.2f }),

        // a person is ready to be roped: a bright pop (for the ready notice)
        new(GameNotice.PersonReady, CueKind.Effect, new SoundCue("charm-ready",
            new Tone { Wave = Wave.Sine, Frequency = 600f, EndFrequency = 1500f, Attack = 0.003f, Decay = 0.09f, Sustain = 0f, Volume = 0.5f },
            new Tone { Wave = Wave.Noise, Frequency = 6000f, LowPassHz = 5000f, Attack = 0.001f, Decay = 0.02f, Sustain = 0f, Volume = 0.2f },
            new Tone { Wave = Wave.Triangle, Frequency = 1568f, Delay = 0.07f, Attack = 0.003f, Decay = 0.2f, Sustain = 0f, Volume = 0.22f }) { MaxVoices = 2 }),

        // not yet (the person needs a later world, or every rope is in use): two dull bumps
        new(GameNotice.NotYet, CueKind.Effect, new SoundCue("not-yet",
            new Tone { Wave = Wave.Square, Frequency = 170f, EndFrequency = 120f, Duty = 0.5f, LowPassHz = 900f, Attack = 0.003f, Decay = 0.1f, Sustain = 0f, Volume = 0.4f },
            new Tone { Wave = Wave.Square, Frequency = 150f, EndFrequency = 100f, Duty = 0.5f, LowPassHz = 900f, Delay = 0.13f, Attack = 0.003f, Decay = 0.12f, Sustain = 0f, Volume = 0.4f }) { MaxVoices = 1, MinGap = 0.3f }),
    ];

    /// <summary>Every cue, in the table's order, for rendering ahead of time and for tests.</summary>
    public static readonly IReadOnlyList<SoundCue> All = [.. Table.Select(static row => row.Cue)];

    private static readonly SoundCue?[] _byNotice = ByNotice(Table);

    /// <summary>The cue of a notice, or null for one that makes no sound.</summary>
    public static SoundCue? For(GameNotice notice) => (uint)notice < (uint)_byNotice.Length ? _byNotice[(int)notice] : null;

    // one cue a notice, and one row a cue's name: a table that says otherwise is a mistake in the table
    private static SoundCue?[] ByNotice(IReadOnlyList<GameCue> table)
    {
        var byNotice = new SoundCue?[Enum.GetValues<GameNotice>().Max(static n => (int)n) + 1];
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var row in table)
        {
            if (byNotice[(int)row.Notice] is { } taken)
            {
                throw new InvalidOperationException($"the cue table answers {row.Notice} twice ('{taken.Name}' and '{row.Cue.Name}')");
            }
            if (!names.Add(row.Cue.Name))
            {
                throw new InvalidOperationException($"the cue table has two cues named '{row.Cue.Name}'");
            }
            byNotice[(int)row.Notice] = row.Cue;
        }
        return byNotice;
    }

    // one note of the fanfare: a bright square, slightly filtered
    private static Tone Brass(float frequency, float delay, float hold) =>
        new() { Wave = Wave.Square, Frequency = frequency, Duty = 0.4f, LowPassHz = 2800f, Delay = delay, Attack = 0.015f, Decay = 0.05f, Sustain = 0.8f, Hold = hold, Release = 0.25f, Volume = 0.16f };
}
