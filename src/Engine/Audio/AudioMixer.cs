namespace Tugtown.Engine;

/// <summary>
/// Mixes the sound of the game into one mono stream of 16-bit samples: sound cues on a fixed set of voices,
/// and the music (a tune, cross-faded into the next one), each through its bus volume, then a peak limiter
/// so that nothing clips. Cues asked for before a block of sound start together at the start of that block;
/// the same cue asked for twice there plays once. Rendering allocates nothing once every cue played has been
/// rendered (<see cref="Prepare"/> does that ahead of time).
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Samples a second of the mixer's output.</summary>
    public const int SampleRate = 22050;

    /// <summary>Voices for sound cues.</summary>
    public const int Voices = 24;

    private const int Block = 512;
    // the effects leave room for several at once and the music sits well under them
    private const float EffectsLevel = 0.7f;
    private const float MusicLevel = 0.22f;
    private const float DuckLevel = 0.25f;
    private const float Ceiling = 0.89f;
    private const float VolumeRampSeconds = 0.04f;
    private const float DuckRampSeconds = 0.25f;

    private readonly CueVoice[] _voices = new CueVoice[Voices];
    private readonly Dictionary<SoundCue, float[]> _rendered = new();
    private readonly Dictionary<SoundCue, (long Ticket, long At)> _lastStart = new();
    private readonly Dictionary<Tune, Sequencer> _sequencers = new();
    private readonly float[] _effects = new float[Block];
    private readonly float[] _music = new float[Block];
    private readonly uint _seed;
    private Sequencer? _current;
    private Sequencer? _previous;
    private Ramp _currentFade;
    private Ramp _previousFade;
    private Ramp _effectsGain;
    private Ramp _musicGain;
    private Ramp _duck;
    private float _limit = 1f;
    private readonly float _limitRelease = (float)(1.0 - Math.Exp(-1.0 / (0.12 * SampleRate)));
    private long _ticket;
    private float _musicVolume = 0.8f;
    private float _effectsVolume = 1f;
    private bool _muted;
    private bool _ducked;

    /// <summary>A mixer whose noise and music draw from <paramref name="seed"/>.</summary>
    public AudioMixer(uint seed = 1)
    {
        _seed = seed;
        _effectsGain = Ramp.At(EffectsGainTarget());
        _musicGain = Ramp.At(MusicGainTarget());
        _duck = Ramp.At(1f);
        _currentFade = Ramp.At(0f);
        _previousFade = Ramp.At(0f);
    }

    /// <summary>Raised with each cue that starts (tests and tools listen).</summary>
    public event Action<SoundCue>? CueStarted;

    /// <summary>Samples rendered so far.</summary>
    public long SamplesRendered { get; private set; }

    /// <summary>Cues started so far.</summary>
    public long CuesStarted { get; private set; }

    /// <summary>Cues asked for but not started (asked again in the same block, or sooner than the cue's gap).</summary>
    public long CuesMerged { get; private set; }

    /// <summary>Cue voices sounding now.</summary>
    public int ActiveVoices
    {
        get
        {
            var n = 0;
            foreach (var v in _voices)
            {
                if (v.Samples is not null)
                {
                    n++;
                }
            }
            return n;
        }
    }

    /// <summary>The tune playing (or fading in), or null.</summary>
    public Tune? Music => _current?.Tune;

    /// <summary>The sample of the output at which <see cref="Music"/> started (tools line a recording up with it).</summary>
    public long MusicStartedAt { get; private set; }

    /// <summary>Music volume, 0 to 1 (heard as the square: 0.5 is a quarter of the power).</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set
        {
            if (_musicVolume == Volume(value))
            {
                return;
            }
            _musicVolume = Volume(value);
            _musicGain.To(MusicGainTarget(), VolumeRampSeconds);
        }
    }

    /// <summary>Effects volume, 0 to 1.</summary>
    public float EffectsVolume
    {
        get => _effectsVolume;
        set
        {
            if (_effectsVolume == Volume(value))
            {
                return;
            }
            _effectsVolume = Volume(value);
            _effectsGain.To(EffectsGainTarget(), VolumeRampSeconds);
        }
    }

    /// <summary>True silences everything (the volumes are kept).</summary>
    public bool Muted
    {
        get => _muted;
        set
        {
            if (_muted == value)
            {
                return;
            }
            _muted = value;
            _musicGain.To(MusicGainTarget(), VolumeRampSeconds);
            _effectsGain.To(EffectsGainTarget(), VolumeRampSeconds);
        }
    }

    /// <summary>True lowers the music (while an ad plays).</summary>
    public bool Ducked
    {
        get => _ducked;
        set
        {
            if (_ducked == value)
            {
                return;
            }
            _ducked = value;
            _duck.To(value ? DuckLevel : 1f, DuckRampSeconds);
        }
    }

    /// <summary>Sets both volumes and the mute at once, without the short ramp (at start-up).</summary>
    public void SetLevels(float music, float effects, bool muted)
    {
        _musicVolume = Volume(music);
        _effectsVolume = Volume(effects);
        _muted = muted;
        _musicGain = Ramp.At(MusicGainTarget());
        _effectsGain = Ramp.At(EffectsGainTarget());
    }

    /// <summary>Renders the cues ahead of time, so that their first play allocates nothing.</summary>
    public void Prepare(IEnumerable<SoundCue> cues)
    {
        foreach (var cue in cues)
        {
            SamplesOf(cue);
            _lastStart.TryAdd(cue, (-1, long.MinValue / 2));
        }
    }

    /// <summary>
    /// Starts a cue at the start of the next block, at <paramref name="volume"/> (0 to 1) of its level; false
    /// when it is merged with the same cue already asked for there, or comes sooner than its gap allows.
    /// With every copy it may have sounding, the oldest starts over; with every voice busy, the one nearest its end goes.
    /// </summary>
    public bool Play(SoundCue cue, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(cue);
        var samples = SamplesOf(cue);
        if (_lastStart.TryGetValue(cue, out var last)
            && (last.Ticket == _ticket || SamplesRendered - last.At < (long)(cue.MinGap * SampleRate)))
        {
            CuesMerged++;
            return false;
        }
        _lastStart[cue] = (_ticket, SamplesRendered);
        var slot = PickVoice(cue);
        _voices[slot] = new CueVoice(cue, samples, Volume(volume), CuesStarted);
        CuesStarted++;
        CueStarted?.Invoke(cue);
        return true;
    }

    /// <summary>Stops every cue at once.</summary>
    public void StopCues() => Array.Clear(_voices);

    /// <summary>
    /// Plays <paramref name="tune"/> from its start, fading it in over <paramref name="fadeSeconds"/> while the
    /// tune before fades out; null fades the music out. The tune already playing goes on.
    /// </summary>
    public void PlayMusic(Tune? tune, float fadeSeconds = 1f)
    {
        if (ReferenceEquals(tune, _current?.Tune))
        {
            return;
        }
        fadeSeconds = float.IsFinite(fadeSeconds) ? Math.Max(0f, fadeSeconds) : 0f;
        if (_current is not null)
        {
            _previous = _current;
            _previousFade = _currentFade;
            _previousFade.To(0f, fadeSeconds);
        }
        if (tune is null)
        {
            _current = null;
            return;
        }
        if (!_sequencers.TryGetValue(tune, out var sequencer))
        {
            sequencer = new Sequencer(tune, SampleRate, Synth.Mix(_seed, (uint)_sequencers.Count + 1000u));
            _sequencers[tune] = sequencer;
        }
        if (ReferenceEquals(sequencer, _previous))
        {
            _previous = null;
        }
        sequencer.Restart();
        _current = sequencer;
        MusicStartedAt = SamplesRendered;
        _currentFade = Ramp.At(fadeSeconds > 0f ? 0f : 1f);
        _currentFade.To(1f, fadeSeconds);
    }

    /// <summary>Renders the next samples of the mix into <paramref name="output"/>.</summary>
    public void Render(Span<short> output)
    {
        while (output.Length > 0)
        {
            var n = Math.Min(Block, output.Length);
            RenderBlock(output[..n]);
            output = output[n..];
        }
        _ticket++;
    }

    private void RenderBlock(Span<short> output)
    {
        var n = output.Length;
        var effects = _effects.AsSpan(0, n);
        var music = _music.AsSpan(0, n);
        effects.Clear();
        music.Clear();
        for (var v = 0; v < _voices.Length; v++)
        {
            ref var voice = ref _voices[v];
            if (voice.Samples is not { } samples)
            {
                continue;
            }
            var take = Math.Min(n, samples.Length - voice.Position);
            var src = samples.AsSpan(voice.Position, take);
            var gain = voice.Gain;
            for (var i = 0; i < take; i++)
            {
                effects[i] += src[i] * gain;
            }
            voice.Position += take;
            if (voice.Position >= samples.Length)
            {
                voice = default;
            }
        }
        RenderMusic(music);
        var limit = _limit;
        for (var i = 0; i < n; i++)
        {
            var x = effects[i] * _effectsGain.Next() + music[i] * _musicGain.Next() * _duck.Next();
            if (!float.IsFinite(x))
            {
                x = 0f;
            }
            // instant attack, slow release: a peak above the ceiling lowers the gain just enough, then it comes back
            var a = MathF.Abs(x) * limit;
            if (a > Ceiling)
            {
                limit = Ceiling / MathF.Abs(x);
            }
            else
            {
                limit += (1f - limit) * _limitRelease;
            }
            output[i] = (short)MathF.Round(Math.Clamp(x * limit, -Ceiling, Ceiling) * short.MaxValue);
        }
        _limit = limit;
        SamplesRendered += n;
    }

    private void RenderMusic(Span<float> into)
    {
        if (_previous is { } previous)
        {
            RenderFaded(previous, ref _previousFade, into);
            if (_previousFade.Value <= 0f && _previousFade.Settled)
            {
                _previous = null;
            }
        }
        if (_current is { } current)
        {
            RenderFaded(current, ref _currentFade, into);
        }
    }

    // a fade changes slowly, so it is stepped once per block and the tune is rendered at the block's mean level
    private static void RenderFaded(Sequencer sequencer, ref Ramp fade, Span<float> into)
    {
        var start = fade.Value;
        fade.Skip(into.Length);
        var level = (start + fade.Value) * 0.5f;
        sequencer.Render(into, level);
    }

    private int PickVoice(SoundCue cue)
    {
        var own = 0;
        var oldestOwn = -1;
        var free = -1;
        var nearestEnd = 0;
        var leastLeft = int.MaxValue;
        for (var v = 0; v < _voices.Length; v++)
        {
            var voice = _voices[v];
            if (voice.Samples is null)
            {
                free = free < 0 ? v : free;
                continue;
            }
            if (ReferenceEquals(voice.Cue, cue))
            {
                own++;
                if (oldestOwn < 0 || voice.Order < _voices[oldestOwn].Order)
                {
                    oldestOwn = v;
                }
            }
            var left = voice.Samples.Length - voice.Position;
            if (left < leastLeft)
            {
                leastLeft = left;
                nearestEnd = v;
            }
        }
        if (oldestOwn >= 0 && own >= Math.Max(1, cue.MaxVoices))
        {
            return oldestOwn;
        }
        return free >= 0 ? free : nearestEnd;
    }

    private float[] SamplesOf(SoundCue cue)
    {
        if (!_rendered.TryGetValue(cue, out var samples))
        {
            samples = Synth.Render(cue, SampleRate, Synth.Mix(_seed, StableHash(cue.Name)));
            _rendered[cue] = samples;
        }
        return samples;
    }

    private float MusicGainTarget() => _muted ? 0f : _musicVolume * _musicVolume * MusicLevel;

    private float EffectsGainTarget() => _muted ? 0f : _effectsVolume * _effectsVolume * EffectsLevel;

    private static float Volume(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    // the same name gives the same seed in every run (string.GetHashCode differs between runs)
    private static uint StableHash(string text)
    {
        var h = 2166136261u;
        foreach (var c in text)
        {
            h = (h ^ c) * 16777619u;
        }
        return h;
    }

    private record struct CueVoice(SoundCue Cue, float[]? Samples, float Gain, long Order)
    {
        public int Position;
    }

    /// <summary>A level that moves in a straight line to its target over a set time, one sample at a time.</summary>
    private struct Ramp
    {
        public float Value;
        private float _target;
        private float _step;

        public readonly bool Settled => Value == _target;

        public static Ramp At(float value) => new() { Value = value, _target = value };

        public void To(float target, float seconds)
        {
            _target = target;
            var samples = seconds * SampleRate;
            _step = samples >= 1f ? MathF.Abs(target - Value) / samples : float.PositiveInfinity;
            if (float.IsInfinity(_step))
            {
                Value = target;
            }
        }

        public float Next()
        {
            if (Value != _target)
            {
                Value = Value < _target ? MathF.Min(_target, Value + _step) : MathF.Max(_target, Value - _step);
            }
            return Value;
        }

        public void Skip(int samples)
        {
            if (Value != _target)
            {
                var move = _step * samples;
                Value = Value < _target ? MathF.Min(_target, Value + move) : MathF.Max(_target, Value - move);
            }
        }
    }
}
