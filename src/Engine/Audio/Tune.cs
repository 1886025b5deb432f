namespace Tugtown.Engine;

/// <summary>
/// A looped piece of music made from short patterns (see <see cref="TuneTrack"/>) played by synthesised
/// instruments at a tempo. The patterns are read when the tune is made; one that does not read throws.
/// </summary>
public sealed class Tune
{
    private readonly Note[][] _notes;
    private readonly int[][] _noteAt;

    /// <summary>A tune at <paramref name="bpm"/> beats a minute with four steps to the beat unless told otherwise.</summary>
    public Tune(string name, float bpm, params TuneTrack[] tracks)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (!(bpm is > 20f and < 400f))
        {
            throw new ArgumentOutOfRangeException(nameof(bpm), bpm, $"tune '{name}': a tempo of 20 to 400 beats a minute");
        }
        if (tracks.Length == 0)
        {
            throw new ArgumentException($"tune '{name}' has no tracks", nameof(tracks));
        }
        Name = name;
        Bpm = bpm;
        Tracks = tracks;
        _notes = new Note[tracks.Length][];
        _noteAt = new int[tracks.Length][];
        for (var t = 0; t < tracks.Length; t++)
        {
            (_notes[t], _noteAt[t]) = Read(name, t, tracks[t]);
        }
    }

    /// <summary>The tune's name.</summary>
    public string Name { get; }

    /// <summary>Beats a minute.</summary>
    public float Bpm { get; }

    /// <summary>Steps to a beat (4: each step is a sixteenth note).</summary>
    public int StepsPerBeat { get; init; } = 4;

    /// <summary>Level of the whole tune, 0 to 1.</summary>
    public float Volume { get; init; } = 1f;

    /// <summary>The tracks.</summary>
    public IReadOnlyList<TuneTrack> Tracks { get; }

    /// <summary>Seconds of one step.</summary>
    public double StepSeconds => 60.0 / (Bpm * StepsPerBeat);

    /// <summary>Steps of the longest track: the tune's loop.</summary>
    public int LoopSteps
    {
        get
        {
            var n = 0;
            foreach (var a in _noteAt)
            {
                n = Math.Max(n, a.Length);
            }
            return n;
        }
    }

    /// <summary>Seconds of the tune's loop.</summary>
    public double LoopSeconds => LoopSteps * StepSeconds;

    internal int TrackSteps(int track) => _noteAt[track].Length;

    /// <summary>The note that starts at a step of a track, or null.</summary>
    internal Note? NoteAt(int track, long step)
    {
        var at = _noteAt[track];
        var i = at[(int)(step % at.Length)];
        return i < 0 ? null : _notes[track][i];
    }

    private static (Note[] Notes, int[] At) Read(string tune, int track, TuneTrack t)
    {
        var tokens = t.Pattern.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        var notes = new List<Note>();
        var at = new List<int>();
        var open = -1;
        foreach (var token in tokens)
        {
            if (token == "|")
            {
                continue;
            }
            var step = at.Count;
            switch (token)
            {
                case ".":
                    open = -1;
                    at.Add(-1);
                    break;
                case "-":
                    if (open >= 0)
                    {
                        notes[open] = notes[open] with { Length = notes[open].Length + 1 };
                    }
                    at.Add(-1);
                    break;
                case "x":
                    open = notes.Count;
                    notes.Add(new Note(step, 1, t.Instrument.Frequency));
                    at.Add(open);
                    break;
                default:
                    var f = Synth.NoteFrequency(token)
                        ?? throw new FormatException($"tune '{tune}' track {track + 1}: '{token}' at step {step + 1} is not a note (C4, F#3, Bb5), '.', '-' or 'x'");
                    open = notes.Count;
                    notes.Add(new Note(step, 1, f));
                    at.Add(open);
                    break;
            }
        }
        if (at.Count == 0)
        {
            throw new FormatException($"tune '{tune}' track {track + 1}: the pattern has no steps");
        }
        return (notes.ToArray(), at.ToArray());
    }

    /// <summary>A note of a track: where it starts, how many steps it lasts and its pitch.</summary>
    internal readonly record struct Note(int Step, int Length, float Frequency);
}
