namespace Tugtown.Engine;

/// <summary>Plays a tune live: starts each step's notes on the tracks' voices and renders them.</summary>
internal sealed class Sequencer
{
    private const int VoicesPerTrack = 3;

    private readonly ToneVoice[] _voices;
    private readonly int _rate;
    private readonly uint _seed;
    private readonly double _samplesPerStep;
    private long _step;
    private double _nextStepAt;
    private long _position;

    public Sequencer(Tune tune, int sampleRate, uint seed)
    {
        Tune = tune;
        _rate = sampleRate;
        _seed = seed;
        _voices = new ToneVoice[tune.Tracks.Count * VoicesPerTrack];
        _samplesPerStep = tune.StepSeconds * sampleRate;
    }

    public Tune Tune { get; }

    /// <summary>Back to the first step with every voice silent.</summary>
    public void Restart()
    {
        Array.Clear(_voices);
        _step = 0;
        _nextStepAt = 0;
        _position = 0;
    }

    /// <summary>Adds the next samples of the tune into <paramref name="into"/>, scaled by <paramref name="gain"/>.</summary>
    public void Render(Span<float> into, float gain)
    {
        var i = 0;
        while (i < into.Length)
        {
            if (_position >= _nextStepAt - 1e-6)
            {
                StartStep();
                _step++;
                _nextStepAt += _samplesPerStep;
                continue;
            }
            var n = (int)Math.Min(into.Length - i, Math.Max(1.0, Math.Ceiling(_nextStepAt - _position)));
            var part = into.Slice(i, n);
            var tracks = Tune.Tracks;
            var scale = gain * Math.Clamp(Tune.Volume, 0f, 1f);
            for (var v = 0; v < _voices.Length; v++)
            {
                if (_voices[v].Active)
                {
                    _voices[v].Render(part, scale * Math.Clamp(tracks[v / VoicesPerTrack].Volume, 0f, 1f));
                }
            }
            i += n;
            _position += n;
        }
    }

    private void StartStep()
    {
        var tracks = Tune.Tracks;
        for (var t = 0; t < tracks.Count; t++)
        {
            if (Tune.NoteAt(t, _step) is not { } note)
            {
                continue;
            }
            var instrument = tracks[t].Instrument;
            var first = t * VoicesPerTrack;
            // each track plays one note at a time: the one before goes into its release
            var pick = first;
            var least = int.MaxValue;
            for (var v = first; v < first + VoicesPerTrack; v++)
            {
                _voices[v].ReleaseNow();
                var left = _voices[v].Remaining;
                if (left < least)
                {
                    least = left;
                    pick = v;
                }
            }
            // a note is held for its steps less a little, so that repeated notes are heard apart
            var hold = (float)(note.Length * Tune.StepSeconds * 0.92) - instrument.Attack - instrument.Decay;
            _voices[pick].Start(instrument, _rate, 1f, Synth.Mix(_seed, (uint)(_step * 31 + t)), note.Frequency, Math.Max(0f, hold), withDelay: false);
        }
    }
}
