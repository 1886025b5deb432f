using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Tugtown.Engine;

/// <summary>
/// A rope actor: assigning a generated <see cref="RopeBlueprint"/> loads its particles into the <see cref="RopeSolver"/>
/// at the object's place ("live"); assigning null takes them out. Particles are kept in path order in
/// <see cref="SolverIndices"/>; neighbours are held at their rest distance, bends beyond <see cref="BendingLimit"/> are
/// straightened, and <see cref="PinConstraints"/> tie particles to <see cref="RopeCollider"/>s.
/// </summary>
public sealed class Rope : Component
{
    /// <summary>Most particles a rope grows to; a longer rest length stretches the cursor's segment instead.</summary>
    public const int MaxParticles = 2048;

    private readonly List<int> _indices = new(64);
    private readonly List<float> _segments = new(64);
    private readonly List<float> _bendRest = new(64);
    private readonly List<Color> _colors = new(64);
    private RopeBlueprint? _blueprint;
    private RopeSolver? _solver;
    private float _restLength;
    private float _spacing = 0.1f;

    /// <summary>The blueprint; setting one loads the rope (once generated), null unloads it.</summary>
    public RopeBlueprint? Blueprint
    {
        get => _blueprint;
        set
        {
            if (_blueprint == value && (IsLoaded || value is null))
            {
                return;
            }
            Unload();
            if (_blueprint is not null)
            {
                _blueprint.Generated -= OnGenerated;
            }
            _blueprint = value;
            if (value is not null)
            {
                value.Generated += OnGenerated;
                if (value.IsGenerated && IsActiveAndEnabled)
                {
                    Load();
                }
            }
        }
    }

    /// <summary>True while the rope's particles are in the solver and simulated.</summary>
    [MemberNotNullWhen(true, nameof(_solver))]
    public bool IsLoaded { get; private set; }

    /// <summary>The solver index of each particle, in path order.</summary>
    public IReadOnlyList<int> SolverIndices => _indices;

    /// <summary>Number of particles now.</summary>
    public int ActiveParticleCount => _indices.Count;

    /// <summary>Length of the rope at rest (sum of its segments' rest lengths).</summary>
    public float RestLength => _restLength;

    /// <summary>The pin batches.</summary>
    public RopePinConstraints PinConstraints { get; } = new();

    /// <summary>How far a particle may leave the line of its neighbours, in particle spacings, before bending is resisted.</summary>
    public float BendingLimit { get; set; } = 0.05f;

    /// <summary>A bend beyond this (in particle spacings past the bending limit) starts to set permanently at <see cref="PlasticCreep"/>.</summary>
    public float PlasticYield { get; set; }

    /// <summary>Share per second of a bend past the yield that becomes the rope's rest shape (0: none).</summary>
    public float PlasticCreep { get; set; }

    /// <summary>Softness of the segments (0: inextensible).</summary>
    public float StretchCompliance { get; set; }

    /// <summary>Softness of bending.</summary>
    public float BendCompliance { get; set; } = 1e-6f;

    /// <summary>The solver the rope is loaded in, or null.</summary>
    public RopeSolver? Solver => IsLoaded ? _solver : null;

    internal List<int> IndexList => _indices;

    internal List<float> SegmentList => _segments;

    internal List<float> BendRestList => _bendRest;

    internal List<Color> ColorList => _colors;

    /// <summary>World position of particle <paramref name="pathIndex"/> (in path order).</summary>
    public Vector3 GetParticlePosition(int pathIndex) => IsLoaded ? _solver.Positions[_indices[pathIndex]] : Vector3.Zero;

    /// <summary>World velocity of particle <paramref name="pathIndex"/>.</summary>
    public Vector3 GetParticleVelocity(int pathIndex) => IsLoaded ? _solver.Velocities[_indices[pathIndex]] : Vector3.Zero;

    /// <summary>Length along the particles now.</summary>
    public float CurrentLength
    {
        get
        {
            if (!IsLoaded)
            {
                return 0f;
            }
            var sum = 0f;
            var pos = _solver.Positions;
            for (var i = 1; i < _indices.Count; i++)
            {
                sum += Vector3.Distance(pos[_indices[i - 1]], pos[_indices[i]]);
            }
            return sum;
        }
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (IsLoaded && (_solver is null || !_solver.Holds(this)))
        {
            // a copy of a live rope starts with its original's particles: it loads its own
            IsLoaded = false;
        }
        if (_blueprint is { IsGenerated: true } && !IsLoaded)
        {
            Load();
        }
    }

    /// <inheritdoc />
    protected override void OnDisable() => Unload();

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        Unload();
        if (_blueprint is not null)
        {
            _blueprint.Generated -= OnGenerated;
        }
    }

    private void OnGenerated()
    {
        if (IsDestroyed)
        {
            return;
        }
        Unload();
        if (IsActiveAndEnabled)
        {
            Load();
        }
    }

    private void Load()
    {
        var bp = _blueprint!;
        var n = bp.ActiveParticleCount;
        if (n == 0)
        {
            return;
        }
        _solver = RopeSolver.ForCurrent();
        var pos = bp.Positions;
        var inv = bp.InvMasses;
        var radii = bp.Radii;
        var filters = bp.Filters;
        var colors = bp.Colors;
        _indices.Clear();
        _segments.Clear();
        _bendRest.Clear();
        _colors.Clear();
        for (var i = 0; i < n; i++)
        {
            var world = Transform.TransformPoint(pos[i]);
            _indices.Add(_solver.Allocate(world, inv[i], radii[i], filters[i]));
            _colors.Add(colors[i]);
        }
        _restLength = 0f;
        for (var i = 1; i < n; i++)
        {
            var d = Vector3.Distance(_solver.Positions[_indices[i - 1]], _solver.Positions[_indices[i]]);
            _segments.Add(d);
            _restLength += d;
        }
        for (var i = 0; i < n; i++)
        {
            _bendRest.Add(0f);
        }
        // a rope generated with no length grows by the spacing its resolution asks for
        var spacing = n > 1 ? _restLength / (n - 1) : 0f;
        _spacing = spacing > 1e-3f ? spacing : MathF.Max(1e-3f, bp.NominalSpacing);
        IsLoaded = true;
        _solver.AddRope(this);
    }

    private void Unload()
    {
        if (!IsLoaded)
        {
            return;
        }
        IsLoaded = false;
        _solver?.RemoveRope(this);
        foreach (var i in _indices)
        {
            _solver?.Free(i);
        }
        _indices.Clear();
        _segments.Clear();
        _bendRest.Clear();
        _colors.Clear();
        _restLength = 0f;
    }

    /// <summary>
    /// Changes the rest length to exactly <paramref name="newLength"/> (not below 0) by adding or removing particles next to the
    /// particle at <paramref name="mu"/> (0 = start, 1 = end), new ones coming out of it toward the end (or the start).
    /// Pinned particles and the rope's ends stay; returns false when the rope is not live.
    /// </summary>
    internal bool ChangeLength(float mu, bool towardEnd, float newLength)
    {
        if (!IsLoaded || !float.IsFinite(newLength) || _indices.Count < 2)
        {
            return false;
        }
        newLength = MathF.Max(0f, newLength);
        var n = _indices.Count;
        var k = (int)MathF.Round(Math.Clamp(float.IsFinite(mu) ? mu : 0f, 0f, 1f) * (n - 1));
        // the variable segment lies next to the source particle, on the side the cursor works toward
        var v = towardEnd ? Math.Clamp(k, 0, n - 2) : Math.Clamp(k - 1, 0, n - 2);
        double others = 0;
        for (var i = 0; i < _segments.Count; i++)
        {
            if (i != v)
            {
                others += _segments[i];
            }
        }
        var x = newLength - others;
        var s0 = _spacing;
        while (x > 1.5 * s0 && _indices.Count < MaxParticles)
        {
            if (towardEnd)
            {
                // source v, new particle at v+1: (v, new) stays variable, (new, old v+1) is a full segment
                InsertAfter(v, x - s0, s0);
            }
            else
            {
                // source v+1: new particle goes at v+1, the source moves to v+2; (v, new) is full, (new, source) variable
                InsertAfter(v, s0, x - s0);
                v++;
            }
            x -= s0;
        }
        while (x < 0.5 * s0)
        {
            if (towardEnd)
            {
                var r = v + 1;
                if (r >= _indices.Count - 1 || _solver.IsPinned(_indices[r]))
                {
                    break;
                }
                x += _segments[r];
                RemoveAt(r, v);
            }
            else
            {
                var r = v;
                if (r <= 0 || _solver.IsPinned(_indices[r]))
                {
                    break;
                }
                x += _segments[r - 1];
                RemoveAt(r, r - 1);
                v--;
            }
        }
        if (x < 0)
        {
            x = 0;
            _segments[v] = 0f;
            double sum = 0;
            foreach (var s in _segments)
            {
                sum += s;
            }
            _restLength = (float)sum;
            return true;
        }
        _segments[v] = (float)x;
        _restLength = newLength;
        return true;
    }

    // inserts a particle between path positions v and v+1, with the two rest lengths of its segments
    private void InsertAfter(int v, double first, double second)
    {
        var solver = _solver!;
        var a = _indices[v];
        var b = _indices[v + 1];
        var pa = solver.Positions[a];
        var pb = solver.Positions[b];
        var total = first + second;
        var f = total > 1e-9 ? (float)(first / total) : 0.5f;
        var source = solver.IsPinned(a) || solver.InverseMasses[a] == 0f ? b : a;
        var inv = solver.InverseMasses[source];
        if (inv == 0f)
        {
            inv = solver.InverseMasses[a == source ? b : a];
        }
        var idx = solver.Allocate(Vector3.Lerp(pa, pb, f), inv == 0f ? 10f : inv, solver.Radii[a], solver.Filters[a]);
        solver.Velocities[idx] = Vector3.Lerp(solver.Velocities[a], solver.Velocities[b], f);
        _indices.Insert(v + 1, idx);
        _segments[v] = (float)first;
        _segments.Insert(v + 1, (float)second);
        _bendRest.Insert(v + 1, 0f);
        _colors.Insert(v + 1, _colors[v]);
    }

    // removes the particle at path position r; segment s (one of its two) goes with it, the other takes the merged length
    private void RemoveAt(int r, int keptSegment)
    {
        var solver = _solver!;
        solver.Free(_indices[r]);
        _indices.RemoveAt(r);
        var dropped = keptSegment == r - 1 ? r : r - 1;
        _segments.RemoveAt(dropped);
        _bendRest.RemoveAt(r);
        _colors.RemoveAt(r);
    }
}
