using System.Numerics;
using Jitter2.Collision;

namespace Tugtown.Engine;

/// <summary>
/// The position-based rope simulation of the running world. Each fixed step, after the rigid bodies, it runs
/// <see cref="Substeps"/> small steps over every live rope: gravity, the pins to colliders (two ways: the pinned
/// bodies get the rope's pull as impulses), the segment and bend constraints, and collisions of the particles with
/// static colliders. Made on first use by a rope; goes away with its world.
/// </summary>
/// <remarks>
/// This file holds the solver's state and the order of a step; the parts of the work have a file each:
/// the particles' slots (RopeSolver.Particles), pins and tethers (.Pins), the constraint solve (.Constraints),
/// the coupling with the rigid bodies (.Bodies) and the collisions with static colliders (.Collisions).
/// </remarks>
public sealed partial class RopeSolver : IFixedStepSystem, IDisposable
{
    /// <summary>Fastest a particle may move, in units per second.</summary>
    public const float MaxParticleSpeed = 200f;

    /// <summary>Largest velocity change one step of rope pull gives a body, in units per second.</summary>
    public const float MaxBodyPull = 50f;

    private readonly List<Rope> _ropes = new(8);
    private readonly Stack<int> _free = new(64);
    private readonly List<PinConstraintBatch.Pin> _pins = new(16);
    private readonly List<StaticShape> _shapes = new(16);
    private readonly List<Tether> _tethers = new(8);
    private (int First, int Count)[] _shapeRanges = new (int, int)[8];
    private readonly List<IDynamicTreeProxy> _query = new(32);
    private Vector3[] _pos = new Vector3[64];
    private Vector3[] _prev = new Vector3[64];
    private Vector3[] _vel = new Vector3[64];
    private float[] _invMass = new float[64];
    private float[] _radius = new float[64];
    private int[] _filter = new int[64];
    private int[] _pinCount = new int[64];
    private int _count;

    private RopeSolver()
    {
    }

    /// <summary>The solver of the running world, or null when no rope was loaded yet.</summary>
    public static RopeSolver? Current
    {
        get
        {
            var s = World.Current.Systems.Get<RopeSolver>();
            return s is { IsDisposed: false } ? s : null;
        }
    }

    /// <summary>The solver of the running world, made and registered when missing.</summary>
    public static RopeSolver ForCurrent()
    {
        var systems = World.Current.Systems;
        var s = systems.Get<RopeSolver>();
        if (s is { IsDisposed: false })
        {
            return s;
        }
        if (s is not null)
        {
            systems.Remove(s);
        }
        // the world's system list owns it from here and disposes it with the world
#pragma warning disable CA2000
        return systems.Add(new RopeSolver(), disposeWithWorld: true);
#pragma warning restore CA2000
    }

    /// <summary>Runs after the rigid bodies.</summary>
    public int Order => 10;

    /// <summary>Small steps per fixed step.</summary>
    public int Substeps { get; set; } = 8;

    /// <summary>Velocity damping of the particles: every fixed step v ← v / (1 + dt·damping).</summary>
    public float Damping { get; set; } = 0.5f;

    /// <summary>Share of a particle's sliding motion that contact with a collider takes away.</summary>
    public float Friction { get; set; } = 0.3f;

    /// <summary>True once torn down.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>Live ropes.</summary>
    public int RopeCount => _ropes.Count;

    /// <summary>Particles in use.</summary>
    public int ParticleCount => _count - _free.Count;

    /// <summary>Particle positions by solver index (world space).</summary>
    public Vector3[] Positions => _pos;

    /// <summary>Particle velocities by solver index.</summary>
    public Vector3[] Velocities => _vel;

    /// <summary>Inverse masses by solver index (0: immovable).</summary>
    public float[] InverseMasses => _invMass;

    /// <summary>Particle radii by solver index.</summary>
    public float[] Radii => _radius;

    internal int[] Filters => _filter;

    /// <summary>True when a pin holds the particle.</summary>
    public bool IsPinned(int index) => index >= 0 && index < _count && _pinCount[index] > 0;

    /// <inheritdoc />
    public void Dispose()
    {
        IsDisposed = true;
        _ropes.Clear();
    }

    /// <summary>Advances every live rope by one fixed step.</summary>
    public void FixedStep(float dt)
    {
        if (IsDisposed || dt <= 0f || _ropes.Count == 0)
        {
            return;
        }
        for (var r = _ropes.Count - 1; r >= 0; r--)
        {
            if (!_ropes[r].IsLoaded || _ropes[r].IsDestroyed)
            {
                _ropes.RemoveAt(r);
            }
        }
        var physics = PhysicsWorld.Current;
        var gravity = physics?.Gravity ?? new Vector3(0f, -9.81f, 0f);
        var n = Math.Max(1, Substeps);
        var h = dt / n;
        GatherPins();
        GatherShapes(physics, dt);
        for (var s = 0; s < n; s++)
        {
            var alpha = (s + 1) / (float)n;
            for (var r = 0; r < _ropes.Count; r++)
            {
                Predict(_ropes[r], gravity, h);
            }
            SolvePins(h, alpha);
            for (var r = 0; r < _ropes.Count; r++)
            {
                var rope = _ropes[r];
                SolveStretch(rope, h, (s & 1) == 1);
                SolveBend(rope, h, dt);
                Collide(rope, _shapeRanges[r]);
            }
            SolveTethers(h, alpha);
            SolvePins(h, alpha);
            for (var r = 0; r < _ropes.Count; r++)
            {
                UpdateVelocities(_ropes[r], h);
            }
        }
        var damp = 1f / (1f + dt * MathF.Max(0f, Damping));
        for (var r = 0; r < _ropes.Count; r++)
        {
            var idx = _ropes[r].IndexList;
            for (var k = 0; k < idx.Count; k++)
            {
                _vel[idx[k]] *= damp;
            }
        }
        PullBodies(h, dt);
    }
}
