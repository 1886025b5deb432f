using System.Numerics;

namespace Tugtown.Engine;

/// <summary>
/// A CPU particle effect. Particles are born at the object's world position (spread by <see cref="Emitter"/>),
/// then live in world space: they move, fall with <see cref="Gravity"/>, slow with <see cref="Drag"/>, turn, and
/// shift from the start to the end colour and size over their lifetime. They live in a pool of
/// <see cref="Capacity"/> made once; births beyond it are dropped, and a frame allocates nothing. The window
/// draws <see cref="LiveParticles"/> as camera-facing <see cref="Shape"/>s, added onto the picture when
/// <see cref="Additive"/>. Simulated in Update with the scaled frame time (real time with <see cref="UnscaledTime"/>).
/// </summary>
public sealed class ParticleSystem : Component
{
    private Particle[] _pool = [];
    private int _count;
    private int _capacity = 64;
    private bool _playing;
    private bool _emitting;
    private float _elapsed;
    private float _rateCarry;
    private uint _rng = 0x2545F491u;

    /// <summary>Most particles alive at once; changing it empties the pool.</summary>
    public int Capacity
    {
        get => _capacity;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _capacity = value;
            _pool = [];
            _count = 0;
        }
    }

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Start a new cycle when one ends (until <see cref="Stop"/>).</summary>
    public bool Looping { get; set; }

    /// <summary>Play whenever the component is enabled on an active object, first wake included (set it before the object goes live, as <see cref="ParticleEffects.Create"/> does).</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>Particles born at the start of each cycle.</summary>
    public int Burst { get; set; }

    /// <summary>Particles born per second while a cycle runs.</summary>
    public float Rate { get; set; }

    /// <summary>Shortest lifetime, seconds.</summary>
    public float LifetimeMin { get; set; } = 1f;

    /// <summary>Longest lifetime, seconds.</summary>
    public float LifetimeMax { get; set; } = 1f;

    /// <summary>Slowest start speed, units per second.</summary>
    public float SpeedMin { get; set; } = 1f;

    /// <summary>Fastest start speed.</summary>
    public float SpeedMax { get; set; } = 1f;

    /// <summary>Smallest start diameter.</summary>
    public float SizeMin { get; set; } = 0.2f;

    /// <summary>Largest start diameter.</summary>
    public float SizeMax { get; set; } = 0.2f;

    /// <summary>Diameter at the end of life as a factor of the start diameter.</summary>
    public float EndSize { get; set; } = 1f;

    /// <summary>Colour at birth.</summary>
    public Color StartColor { get; set; } = new(1f, 1f, 1f);

    /// <summary>Colour at the end of life (fade out with an alpha of 0).</summary>
    public Color EndColor { get; set; } = new(1f, 1f, 1f, 0f);

    /// <summary>Multiple of 9.81 units/s² downward (negative: particles rise).</summary>
    public float Gravity { get; set; }

    /// <summary>Speed loss: each frame v ← v / (1 + dt · drag).</summary>
    public float Drag { get; set; }

    /// <summary>Slowest turn in degrees per second (signs are random).</summary>
    public float SpinMin { get; set; }

    /// <summary>Fastest turn in degrees per second.</summary>
    public float SpinMax { get; set; }

    /// <summary>Where particles are born.</summary>
    public EmitterShape Emitter { get; set; } = EmitterShape.Point;

    /// <summary>Radius of the sphere, ring or cone base.</summary>
    public float Radius { get; set; } = 0.1f;

    /// <summary>Half-angle of the cone in degrees, around the object's up direction.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>The picture drawn for each particle.</summary>
    public ParticleShape Shape { get; set; } = ParticleShape.Circle;

    /// <summary>Add the particles' light onto the picture (glows, sparkles) instead of blending them over it.</summary>
    public bool Additive { get; set; }

    /// <summary>Advance with real time (effects that must move while the game is paused).</summary>
    public bool UnscaledTime { get; set; }

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>; a cycle that does not loop also ends once its time is up and its last particle has died.</summary>
    public bool IsPlaying => _playing;

    /// <summary>True while the effect plays or particles are still alive.</summary>
    public bool IsShowing => _playing || _count > 0;

    /// <summary>Number of live particles.</summary>
    public int ParticleCount => _count;

    /// <summary>The live particles, for drawing (valid until the next frame).</summary>
    public ReadOnlySpan<Particle> LiveParticles => _pool.AsSpan(0, _count);

    /// <summary>Starts a cycle: the burst is born at once and the rate runs for <see cref="Duration"/>. Playing again while playing starts a fresh cycle (and a fresh burst); live particles carry on.</summary>
    public void Play()
    {
        _playing = true;
        _emitting = true;
        _elapsed = 0f;
        _rateCarry = 0f;
        Emit(Burst);
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/> removes them.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        _emitting = false;
        if (clear)
        {
            Clear();
        }
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = 0;

    /// <summary>Gives birth to <paramref name="count"/> particles now (as many as the pool has room for), playing or not.</summary>
    public void Emit(int count)
    {
        EnsurePool();
        var origin = GameObject is null || GameObject.IsTemplate ? Vector3.Zero : Transform.Position;
        var rotation = GameObject is null || GameObject.IsTemplate ? Quaternion.Identity : Transform.Rotation;
        for (var i = 0; i < count && _count < _pool.Length; i++)
        {
            ref var p = ref _pool[_count++];
            var (offset, direction) = Spawn();
            p.Position = origin + Vector3.Transform(offset, rotation);
            p.Velocity = Vector3.Transform(direction, rotation) * Range(SpeedMin, SpeedMax);
            p.StartSize = Range(SizeMin, SizeMax);
            p.Size = p.StartSize;
            p.Color = StartColor;
            p.Rotation = Range(0f, 360f);
            p.Spin = Range(SpinMin, SpinMax) * (Next() % 2 == 0 ? 1f : -1f);
            p.Age = 0f;
            p.Lifetime = MathF.Max(1e-3f, Range(LifetimeMin, LifetimeMax));
        }
    }

    /// <summary>Advances the effect by <paramref name="dt"/> seconds (the frame does this; tests and previews may call it).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }
        var gravity = new Vector3(0f, -9.81f * Gravity, 0f) * dt;
        var slow = Drag > 0f ? 1f / (1f + dt * Drag) : 1f;
        for (var i = 0; i < _count;)
        {
            ref var p = ref _pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _pool[i] = _pool[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * slow;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            var t = p.Age / p.Lifetime;
            p.Size = p.StartSize * (1f + (EndSize - 1f) * t);
            p.Color = Lerp(StartColor, EndColor, t);
            i++;
        }
        if (_emitting)
        {
            _elapsed += dt;
            var due = MathF.Min(_elapsed, Duration) - (_elapsed - dt);
            if (due > 0f)
            {
                _rateCarry += Rate * due;
                var n = (int)_rateCarry;
                _rateCarry -= n;
                Emit(n);
            }
            if (_elapsed >= Duration)
            {
                if (Looping)
                {
                    _elapsed -= Duration;
                    Emit(Burst);
                }
                else
                {
                    _emitting = false;
                }
            }
        }
        if (_playing && !_emitting && _count == 0)
        {
            _playing = false;
        }
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        _rng ^= GameObject.World.Own<ParticleSeeds>().Next();
        if (_rng == 0)
        {
            _rng = 1;
        }
        EnsurePool();
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        RenderRegistry<ParticleSystem>.Add(this);
        if (PlayOnAwake)
        {
            Play();
        }
    }

    /// <inheritdoc />
    protected override void OnDisable() => RenderRegistry<ParticleSystem>.Remove(this);

    /// <inheritdoc />
    protected override void Update() => Simulate(UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    private void EnsurePool()
    {
        if (_pool.Length != _capacity)
        {
            _pool = new Particle[_capacity];
            _count = 0;
        }
    }

    private (Vector3 Offset, Vector3 Direction) Spawn()
    {
        switch (Emitter)
        {
            case EmitterShape.Sphere:
                {
                    var d = UnitVector();
                    return (d * (Radius * MathF.Cbrt(Range(0f, 1f))), d);
                }
            case EmitterShape.Cone:
                {
                    var a = Range(0f, MathF.Tau);
                    var spread = MathF.Tan(Math.Clamp(ConeAngle, 0f, 89f) * Rotations.Deg2Rad) * MathF.Sqrt(Range(0f, 1f));
                    var dir = Vector3.Normalize(new Vector3(MathF.Cos(a) * spread, 1f, MathF.Sin(a) * spread));
                    var r = Radius * MathF.Sqrt(Range(0f, 1f));
                    var b = Range(0f, MathF.Tau);
                    return (new Vector3(MathF.Cos(b) * r, 0f, MathF.Sin(b) * r), dir);
                }
            case EmitterShape.Ring:
                {
                    var a = Range(0f, MathF.Tau);
                    var outward = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                    return (outward * Radius, Vector3.Normalize(outward + new Vector3(0f, 0.6f, 0f)));
                }
            default:
                return (Vector3.Zero, UnitVector());
        }
    }

    private Vector3 UnitVector()
    {
        var z = Range(-1f, 1f);
        var a = Range(0f, MathF.Tau);
        var r = MathF.Sqrt(1f - z * z);
        return new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
    }

    private uint Next()
    {
        // xorshift32: each effect has its own sequence, so effects never change the game's random choices
        var x = _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return x;
    }

    private float Range(float min, float max) => min + (max - min) * ((Next() >> 8) * (1f / 16777216f));

    private static Color Lerp(Color a, Color b, float t)
        => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
