namespace Tugtown.Engine;

/// <summary>
/// A tone sounding: the oscillator's phase, the envelope's place and the filter's state, advanced one sample
/// at a time. Cues are rendered with it once; a tune's notes are played with it live.
/// </summary>
internal struct ToneVoice
{
    private Tone _tone;
    private int _delay;
    private int _t;
    private int _attackEnd;
    private int _decayEnd;
    private int _holdEnd;
    private int _end;
    private float _sustain;
    private double _phase;
    private double _step;
    private double _glide;
    private int _glideEnd;
    private double _vibratoPhase;
    private double _vibratoStep;
    private float _vibratoDepth;
    private float _lowPass;
    private float _filter1;
    private float _filter2;
    private float _held;
    private uint _rng;
    private float _gain;

    /// <summary>True until the release has ended.</summary>
    public bool Active;

    /// <summary>Samples left until the end of the release.</summary>
    public readonly int Remaining => Active ? _delay + _end - _t : 0;

    /// <summary>
    /// Starts the tone. <paramref name="frequency"/> (when above 0) replaces the tone's own pitch and
    /// <paramref name="holdSeconds"/> (when 0 or more) its hold, as a tune's note does; the glide keeps its
    /// ratio. Noise draws from <paramref name="seed"/>.
    /// </summary>
    public void Start(Tone tone, int sampleRate, float gain, uint seed, float frequency = 0f, float holdSeconds = -1f, bool withDelay = true)
    {
        _tone = tone;
        var rate = (double)sampleRate;
        _delay = withDelay ? Samples(tone.Delay, rate) : 0;
        var attack = Samples(tone.Attack, rate);
        var decay = Samples(tone.Decay, rate);
        var hold = Samples(holdSeconds >= 0f ? holdSeconds : tone.Hold, rate);
        var release = Samples(tone.Release, rate);
        _attackEnd = attack;
        _decayEnd = attack + decay;
        _holdEnd = _decayEnd + hold;
        _end = _holdEnd + Math.Max(1, release);
        _sustain = Math.Clamp(tone.Sustain, 0f, 1f);
        _t = 0;
        var start = frequency > 0f ? frequency : tone.Frequency;
        var endFrequency = tone.EndFrequency > 0f ? tone.EndFrequency * (start / tone.Frequency) : start;
        _step = Math.Max(0.0, start) / rate;
        // the glide takes the tone's own length, also when a note holds it longer, so a drum's fall is the same at any tempo
        _glideEnd = Math.Max(1, attack + decay + Samples(tone.Hold, rate) + release);
        _glide = start > 0f && endFrequency > 0f ? Math.Pow(endFrequency / start, 1.0 / _glideEnd) : 1.0;
        _phase = 0;
        _vibratoPhase = 0;
        _vibratoStep = tone.VibratoHz / rate;
        _vibratoDepth = tone.VibratoSemitones / 12f;
        _lowPass = tone.LowPassHz > 0f ? (float)(1.0 - Math.Exp(-2.0 * Math.PI * Math.Min(tone.LowPassHz, rate * 0.45) / rate)) : 0f;
        _filter1 = 0f;
        _filter2 = 0f;
        _rng = seed == 0 ? 0x9E3779B9u : seed;
        _held = NextNoise();
        _gain = gain * Math.Clamp(tone.Volume, 0f, 1f);
        Active = _gain > 0f && _step > 0;
    }

    /// <summary>Ends the hold now: the release starts at once from the level reached.</summary>
    public void ReleaseNow()
    {
        if (Active && _t < _holdEnd)
        {
            var release = _end - _holdEnd;
            _sustain = Envelope(_t);
            _attackEnd = _decayEnd = _holdEnd = _t;
            _end = _t + release;
        }
    }

    /// <summary>Adds the next samples of the tone into <paramref name="into"/>, scaled by <paramref name="scale"/>.</summary>
    public void Render(Span<float> into, float scale)
    {
        if (!Active)
        {
            return;
        }
        var i = 0;
        if (_delay > 0)
        {
            var wait = Math.Min(_delay, into.Length);
            _delay -= wait;
            i = wait;
        }
        var gain = _gain * scale;
        for (; i < into.Length; i++)
        {
            if (_t >= _end)
            {
                Active = false;
                return;
            }
            into[i] += Oscillate() * Envelope(_t) * gain;
            _t++;
        }
    }

    private float Oscillate()
    {
        var step = _step;
        if (_vibratoDepth != 0f)
        {
            step *= Math.Pow(2.0, _vibratoDepth * Math.Sin(2.0 * Math.PI * _vibratoPhase));
            _vibratoPhase += _vibratoStep;
            if (_vibratoPhase >= 1.0)
            {
                _vibratoPhase -= 1.0;
            }
        }
        var p = _phase;
        float x;
        switch (_tone.Wave)
        {
            case Wave.Sine:
                x = MathF.Sin((float)(2.0 * Math.PI * p));
                break;
            case Wave.Triangle:
                x = 1f - 4f * MathF.Abs((float)p - 0.5f);
                break;
            case Wave.Square:
                var duty = Math.Clamp(_tone.Duty, 0.02, 0.98);
                x = (float)((p < duty ? 1.0 : -1.0) + Blep(p, step) - Blep(Wrap(p + 1.0 - duty), step));
                break;
            case Wave.Saw:
                x = (float)(2.0 * p - 1.0 - Blep(p, step));
                break;
            default:
                x = _held;
                break;
        }
        p += step;
        if (p >= 1.0)
        {
            p -= Math.Floor(p);
            if (_tone.Wave == Wave.Noise)
            {
                _held = NextNoise();
            }
        }
        _phase = p;
        if (_t < _glideEnd)
        {
            _step *= _glide;
        }
        if (_lowPass > 0f)
        {
            _filter1 += _lowPass * (x - _filter1);
            _filter2 += _lowPass * (_filter1 - _filter2);
            x = _filter2;
        }
        return x;
    }

    private readonly float Envelope(int t)
    {
        if (t < _attackEnd)
        {
            return (t + 1f) / (_attackEnd + 1f);
        }
        if (t < _decayEnd)
        {
            return 1f - (1f - _sustain) * (t - _attackEnd) / (_decayEnd - _attackEnd);
        }
        if (t < _holdEnd)
        {
            return _sustain;
        }
        // a squared fall: quick at first, and it meets zero gently, so the end makes no click
        var u = 1f - (float)(t - _holdEnd) / (_end - _holdEnd);
        return _sustain * u * u;
    }

    // the band-limited step of a square or saw edge (two-sample polynomial), which keeps high notes from aliasing
    private static double Blep(double t, double dt)
    {
        if (dt <= 0 || dt >= 0.5)
        {
            return 0;
        }
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1.0;
        }
        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return t * t + t + t + 1.0;
        }
        return 0;
    }

    private static double Wrap(double p) => p >= 1.0 ? p - 1.0 : p;

    private float NextNoise()
    {
        // xorshift32: the same seed gives the same hiss
        var x = _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return x / 2147483648f - 1f;
    }

    private static int Samples(float seconds, double rate) =>
        float.IsFinite(seconds) && seconds > 0f ? (int)Math.Min(Math.Round(seconds * rate), rate * 60) : 0;
}
