namespace Tugtown.Engine;

/// <summary>
/// A sound effect made in code: a few <see cref="Tone"/>s played together, each at its own delay. The mixer
/// renders a cue once and keeps the samples; the same cue asked for many times before the next block of
/// sound plays once, and at most <see cref="MaxVoices"/> copies of it sound at the same time.
/// </summary>
public sealed class SoundCue
{
    /// <summary>A cue of the given tones.</summary>
    public SoundCue(string name, params Tone[] tones)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (tones.Length == 0)
        {
            throw new ArgumentException($"sound cue '{name}' has no tones", nameof(tones));
        }
        Name = name;
        Tones = tones;
    }

    /// <summary>The cue's name (for logs, tests and tools).</summary>
    public string Name { get; }

    /// <summary>The tones, in no particular order.</summary>
    public IReadOnlyList<Tone> Tones { get; }

    /// <summary>Level of the whole cue, 0 to 1.</summary>
    public float Volume { get; init; } = 1f;

    /// <summary>How many copies may sound at once; a further one restarts the oldest.</summary>
    public int MaxVoices { get; init; } = 2;

    /// <summary>Seconds that must pass between two starts (a cue that comes in quick runs, like a counter's tick).</summary>
    public float MinGap { get; init; }

    /// <summary>Seconds from the start to the end of the last tone.</summary>
    public float Length
    {
        get
        {
            var length = 0f;
            foreach (var t in Tones)
            {
                length = Math.Max(length, t.Length);
            }
            return length;
        }
    }

    /// <inheritdoc />
    public override string ToString() => Name;
}
