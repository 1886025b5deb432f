namespace Tugtown.Engine;

/// <summary>
/// Renders sound cues to samples. The output depends only on the cue, the sample rate and the seed that
/// its noise draws from, so the same seed always gives the same samples.
/// </summary>
public static class Synth
{
    /// <summary>The samples of a whole cue (its tones added, scaled by its volume), as floats in [−1, 1] or a little beyond.</summary>
    public static float[] Render(SoundCue cue, int sampleRate, uint seed = 1)
    {
        ArgumentNullException.ThrowIfNull(cue);
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "the sample rate must be positive");
        }
        var length = (int)Math.Ceiling(cue.Length * sampleRate) + 1;
        var samples = new float[length];
        var voice = default(ToneVoice);
        for (var i = 0; i < cue.Tones.Count; i++)
        {
            voice.Start(cue.Tones[i], sampleRate, Math.Clamp(cue.Volume, 0f, 1f), Mix(seed, (uint)i));
            voice.Render(samples, 1f);
        }
        return samples;
    }

    /// <summary>A seed for one of several noise sources made from one seed.</summary>
    internal static uint Mix(uint seed, uint index)
    {
        // the finaliser of a 32-bit hash: nearby inputs give unrelated outputs
        var h = seed * 0x9E3779B1u + index * 0x85EBCA77u + 0x165667B1u;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return h == 0 ? 1u : h;
    }

    /// <summary>The frequency of a note name such as "A4" (440 Hz), "C#5" or "Eb3"; null when the text names no note.</summary>
    public static float? NoteFrequency(string note)
    {
        if (string.IsNullOrEmpty(note) || note.Length < 2)
        {
            return null;
        }
        var semitone = char.ToUpperInvariant(note[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => -1,
        };
        if (semitone < 0)
        {
            return null;
        }
        var i = 1;
        if (note[i] == '#')
        {
            semitone++;
            i++;
        }
        else if (note[i] == 'b')
        {
            semitone--;
            i++;
        }
        if (i != note.Length - 1 || note[i] is < '0' or > '8')
        {
            return null;
        }
        var octave = note[i] - '0';
        var midi = 12 * (octave + 1) + semitone;
        return (float)(440.0 * Math.Pow(2.0, (midi - 69) / 12.0));
    }
}
