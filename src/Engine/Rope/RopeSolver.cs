using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tugtown.Engine;

/// <summary>
/// The position-based rope simulation of the running world. Each fixed step, after the rigid bodies, it runs
/// <see cref="Substeps"/> small steps over every live rope: gravity, the pins to colliders (two ways: the pinned
/// bodies get the rope's pull as impulses), the segment and bend constraints, and collisions of the particles with
/// static colliders. Made on first use by a rope; goes away with its world.
/// </summary>
public sealed class RopeSolver : IFixedStepSystem, IDisposable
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
        return systems.Add(new RopeSolver());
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

    internal int Allocate(Vector3 position, float invMass, float radius, int filter)
    {
        int i;
        if (_free.Count > 0)
        {
            i = _free.Pop();
        }
        else
        {
            if (_count == _pos.Length)
            {
                Grow();
            }
            i = _count++;
        }
        _pos[i] = position;
        _prev[i] = position;
        _vel[i] = Vector3.Zero;
        _invMass[i] = float.IsFinite(invMass) ? MathF.Max(0f, invMass) : 0f;
        _radius[i] = radius;
        _filter[i] = filter;
        _pinCount[i] = 0;
        return i;
    }

    internal void Free(int i)
    {
        if (i >= 0 && i < _count)
        {
            _invMass[i] = 0f;
            _pinCount[i] = 0;
            _free.Push(i);
        }
    }

    internal void AddRope(Rope rope)
    {
        if (!_ropes.Contains(rope))
        {
            _ropes.Add(rope);
        }
    }

    internal void RemoveRope(Rope rope) => _ropes.Remove(rope);

    internal bool Holds(Rope rope) => _ropes.Contains(rope);

    private void Grow()
    {
        var n = _pos.Length * 2;
        Array.Resize(ref _pos, n);
        Array.Resize(ref _prev, n);
        Array.Resize(ref _vel, n);
        Array.Resize(ref _invMass, n);
        Array.Resize(ref _radius, n);
        Array.Resize(ref _filter, n);
        Array.Resize(ref _pinCount, n);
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

    private void GatherPins()
    {
        for (var i = 0; i < _pins.Count; i++)
        {
            var p = _pins[i];
            if (p.SolverIndex >= 0 && p.SolverIndex < _count)
            {
                _pinCount[p.SolverIndex] = 0;
            }
        }
        _pins.Clear();
        for (var r = 0; r < _ropes.Count; r++)
        {
            var rope = _ropes[r];
            var pins = rope.PinConstraints;
            var reset = pins.AppliedVersion != pins.Version;
            pins.AppliedVersion = pins.Version;
            var batches = pins.Batches;
            for (var b = 0; b < batches.Count; b++)
            {
                var batch = batches[b];
                if (reset)
                {
                    batch.ResetMotion();
                }
                var active = batch.ActiveConstraintCount;
                for (var i = 0; i < active; i++)
                {
                    var pin = batch[i];
                    if (pin.Broken || !EngineObject.Exists(pin.Collider) || !pin.Collider.GameObject.ActiveInHierarchy
                        || !OwnsIndex(rope, pin.SolverIndex))
                    {
                        continue;
                    }
                    var target = pin.Collider.Transform.TransformPoint(pin.Offset);
                    if (!JitterConvert.IsFinite(target))
                    {
                        continue;
                    }
                    pin.Target = target;
                    if (!pin.HasLastTarget)
                    {
                        pin.LastTarget = target;
                        pin.HasLastTarget = true;
                    }
                    pin.BodyShift = Vector3.Zero;
                    pin.Lambda = 0f;
                    pin.InvMass = BodyInverseMass(pin.Collider.Rigidbody);
                    pin.Rope = rope;
                    pin.PathIndex = rope.IndexList.IndexOf(pin.SolverIndex);
                    _pinCount[pin.SolverIndex]++;
                    _pins.Add(pin);
                }
            }
        }
        GatherTethers();
    }

    // the two outermost pins of a rope may not drift farther apart than the rope between them is long
    private void GatherTethers()
    {
        _tethers.Clear();
        for (var r = 0; r < _ropes.Count; r++)
        {
            var rope = _ropes[r];
            PinConstraintBatch.Pin? first = null;
            PinConstraintBatch.Pin? last = null;
            for (var p = 0; p < _pins.Count; p++)
            {
                var pin = _pins[p];
                if (pin.Rope != rope || pin.PathIndex < 0)
                {
                    continue;
                }
                if (first is null || pin.PathIndex < first.PathIndex) { first = pin; }
                if (last is null || pin.PathIndex > last.PathIndex) { last = pin; }
            }
            if (first is null || last is null || first.PathIndex == last.PathIndex)
            {
                continue;
            }
            var seg = rope.SegmentList;
            var rest = 0f;
            for (var k = first.PathIndex; k < last.PathIndex; k++)
            {
                rest += seg[k];
            }
            _tethers.Add(new Tether { A = first, B = last, Rope = rope, Rest = rest });
        }
    }

    private void SolveTethers(float h, float alpha)
    {
        for (var t = 0; t < _tethers.Count; t++)
        {
            var te = _tethers[t];
            var a = te.A;
            var b = te.B;
            var ta = Vector3.Lerp(a.LastTarget, a.Target, alpha) + a.BodyShift;
            var tb = Vector3.Lerp(b.LastTarget, b.Target, alpha) + b.BodyShift;
            var d = tb - ta;
            var len = d.Length();
            var w = a.InvMass + b.InvMass;
            if (len > te.Rest && len > 1e-7f && w > 0f && float.IsFinite(len))
            {
                var dl = -(len - te.Rest) / w;
                var nrm = d / len;
                a.BodyShift -= a.InvMass * dl * nrm;
                b.BodyShift += b.InvMass * dl * nrm;
                ta = Vector3.Lerp(a.LastTarget, a.Target, alpha) + a.BodyShift;
                tb = Vector3.Lerp(b.LastTarget, b.Target, alpha) + b.BodyShift;
            }
            // no particle lies farther from either end than the rope between them
            var idx = te.Rope.IndexList;
            var seg = te.Rope.SegmentList;
            var s = 0f;
            for (var k = a.PathIndex; k <= b.PathIndex; k++)
            {
                if (k > a.PathIndex)
                {
                    s += seg[k - 1];
                }
                var i = idx[k];
                if (_invMass[i] <= 0f)
                {
                    continue;
                }
                _pos[i] = Leash(_pos[i], ta, s);
                _pos[i] = Leash(_pos[i], tb, te.Rest - s);
            }
        }
    }

    private static Vector3 Leash(Vector3 p, Vector3 anchor, float reach)
    {
        var e = p - anchor;
        var len = e.Length();
        reach = MathF.Max(0f, reach);
        return len > reach && len > 1e-9f ? anchor + e * (reach / len) : p;
    }

    private struct Tether
    {
        public PinConstraintBatch.Pin A;
        public PinConstraintBatch.Pin B;
        public Rope Rope;
        public float Rest;
    }

    private bool OwnsIndex(Rope rope, int index)
    {
        if (index < 0 || index >= _count)
        {
            return false;
        }
        var idx = rope.IndexList;
        // the pinned particles are nearly always an end, so look there first
        if (idx.Count > 0 && (idx[0] == index || idx[^1] == index))
        {
            return true;
        }
        return idx.Contains(index);
    }

    private static float BodyInverseMass(Rigidbody? rb)
    {
        if (rb?.Body is not { } b || rb.IsKinematic || b.MotionType != MotionType.Dynamic)
        {
            return 0f;
        }
        if ((rb.Constraints & RigidbodyConstraints.FreezePosition) == RigidbodyConstraints.FreezePosition)
        {
            return 0f;
        }
        return 1f / rb.Mass;
    }

    private void Predict(Rope rope, Vector3 gravity, float h)
    {
        var idx = rope.IndexList;
        for (var k = 0; k < idx.Count; k++)
        {
            var i = idx[k];
            _prev[i] = _pos[i];
            if (_invMass[i] > 0f)
            {
                _vel[i] += gravity * h;
                _pos[i] += _vel[i] * h;
            }
        }
    }

    private void SolvePins(float h, float alpha)
    {
        for (var p = 0; p < _pins.Count; p++)
        {
            var pin = _pins[p];
            var i = pin.SolverIndex;
            var target = Vector3.Lerp(pin.LastTarget, pin.Target, alpha) + pin.BodyShift;
            var d = _pos[i] - target;
            var c = d.Length();
            if (c < 1e-7f || !float.IsFinite(c))
            {
                continue;
            }
            var wp = _invMass[i];
            var wb = pin.InvMass;
            var w = wp + wb + pin.LinearCompliance / (h * h);
            if (w <= 0f)
            {
                continue;
            }
            var nrm = d / c;
            var dl = -c / w;
            _pos[i] += wp * dl * nrm;
            pin.BodyShift -= wb * dl * nrm;
            pin.Lambda += dl;
            if (wp == 0f && wb == 0f)
            {
                _pos[i] = target;
            }
        }
    }

    private void SolveStretch(Rope rope, float h, bool reverse)
    {
        var idx = rope.IndexList;
        var seg = rope.SegmentList;
        var alpha = rope.StretchCompliance / (h * h);
        var count = seg.Count;
        // one small step never moves a particle farther than the speed limit allows
        var maxMove = MaxParticleSpeed * h;
        for (var m = 0; m < count; m++)
        {
            var k = reverse ? count - 1 - m : m;
            var a = idx[k];
            var b = idx[k + 1];
            var wa = _invMass[a];
            var wb = _invMass[b];
            var w = wa + wb;
            if (w <= 0f)
            {
                continue;
            }
            var d = _pos[b] - _pos[a];
            var len = d.Length();
            if (len < 1e-7f || !float.IsFinite(len))
            {
                continue;
            }
            var dl = -Math.Clamp(len - seg[k], -maxMove, maxMove) / (w + alpha);
            var nrm = d / len;
            _pos[a] -= wa * dl * nrm;
            _pos[b] += wb * dl * nrm;
        }
    }

    private void SolveBend(Rope rope, float h, float dt)
    {
        var idx = rope.IndexList;
        if (idx.Count < 3)
        {
            return;
        }
        var seg = rope.SegmentList;
        var rest = rope.BendRestList;
        var alpha = rope.BendCompliance / (h * h);
        var limit = MathF.Max(0f, rope.BendingLimit);
        var yieldAt = MathF.Max(0f, rope.PlasticYield);
        var creep = MathF.Max(0f, rope.PlasticCreep) * h / MathF.Max(dt, 1e-6f);
        for (var k = 1; k < idx.Count - 1; k++)
        {
            var a = idx[k - 1];
            var m = idx[k];
            var b = idx[k + 1];
            var wa = _invMass[a];
            var wm = _invMass[m];
            var wb = _invMass[b];
            var w = wm + (wa + wb) * 0.25f;
            if (w <= 0f)
            {
                continue;
            }
            var d = _pos[m] - (_pos[a] + _pos[b]) * 0.5f;
            var dist = d.Length();
            var spacing = 0.5f * (seg[k - 1] + seg[k]);
            var allowed = (limit + rest[k]) * spacing;
            if (dist <= allowed || dist < 1e-7f || !float.IsFinite(dist))
            {
                continue;
            }
            var excess = MathF.Min(dist - allowed, MaxParticleSpeed * h);
            if (creep > 0f && excess > yieldAt * spacing && spacing > 1e-6f)
            {
                rest[k] += creep * (excess - yieldAt * spacing) / spacing;
            }
            var dl = -excess / (w + alpha);
            var nrm = d / dist;
            _pos[m] += wm * dl * nrm;
            _pos[a] -= wa * dl * 0.5f * nrm;
            _pos[b] -= wb * dl * 0.5f * nrm;
        }
    }

    private void UpdateVelocities(Rope rope, float h)
    {
        var idx = rope.IndexList;
        var inv = 1f / h;
        for (var k = 0; k < idx.Count; k++)
        {
            var i = idx[k];
            var v = (_pos[i] - _prev[i]) * inv;
            if (!JitterConvert.IsFinite(_pos[i]) || !JitterConvert.IsFinite(v))
            {
                // a particle that blew up is put back where it was, at rest
                _pos[i] = JitterConvert.IsFinite(_prev[i]) ? _prev[i] : Vector3.Zero;
                v = Vector3.Zero;
            }
            var speed = v.Length();
            if (speed > MaxParticleSpeed)
            {
                v *= MaxParticleSpeed / speed;
            }
            _vel[i] = v;
        }
    }

    private void PullBodies(float h, float dt)
    {
        for (var p = 0; p < _pins.Count; p++)
        {
            var pin = _pins[p];
            var force = MathF.Abs(pin.Lambda) / (h * dt);
            if (force > pin.BreakThreshold)
            {
                pin.Broken = true;
            }
            pin.Tethered = false;
        }
        // a taut rope takes away the velocity that would part its two ends, plus a little of the overstretch
        for (var t = 0; t < _tethers.Count; t++)
        {
            var te = _tethers[t];
            var a = te.A;
            var b = te.B;
            a.Tethered = true;
            b.Tethered = true;
            var w = a.InvMass + b.InvMass;
            var d = b.Target - a.Target;
            var dist = d.Length();
            if (w <= 0f || dist < 1e-6f || dist < te.Rest * 0.999f || !float.IsFinite(dist))
            {
                continue;
            }
            var nrm = d / dist;
            var vrel = Vector3.Dot(Velocity(b) - Velocity(a), nrm);
            var bias = TetherBias * MathF.Max(0f, dist - te.Rest) / dt;
            var j = (vrel + bias) / w;
            if (j <= 0f || !float.IsFinite(j))
            {
                continue;
            }
            j = MathF.Min(j, MaxBodyPull / w);
            Push(a, nrm * j);
            Push(b, -nrm * j);
        }
        // a pin without a partner pulls its body by the rope's share of the corrections
        for (var p = 0; p < _pins.Count; p++)
        {
            var pin = _pins[p];
            if (!pin.Tethered && pin.InvMass > 0f)
            {
                Push(pin, pin.BodyShift * (TetherBias / (pin.InvMass * dt)));
            }
            pin.LastTarget = pin.Target;
        }
    }

    /// <summary>Share of a taut rope's overstretch that the bodies are pulled back by per step.</summary>
    private const float TetherBias = 0.2f;

    private static Vector3 Velocity(PinConstraintBatch.Pin pin) =>
        pin.Collider.Rigidbody is { Body: { } body } ? body.Velocity.ToN() : Vector3.Zero;

    private static void Push(PinConstraintBatch.Pin pin, Vector3 impulse)
    {
        if (pin.InvMass <= 0f || pin.Collider.Rigidbody is not { Body: { } body } || !JitterConvert.IsFinite(impulse))
        {
            return;
        }
        var dv = impulse * pin.InvMass;
        var len = dv.Length();
        if (len < 1e-9f)
        {
            return;
        }
        if (len > MaxBodyPull)
        {
            impulse *= MaxBodyPull / len;
        }
        var j = impulse.ToJ();
        var at = pin.Target.ToJ();
        body.ApplyImpulse(in j, in at, true);
    }

    // ---- collisions with static colliders ----

    private enum ShapeKind
    {
        Box,
        Sphere,
        Capsule,
    }

    private struct StaticShape
    {
        public ShapeKind Kind;
        public Vector3 Center;
        public Quaternion Rotation;
        public Quaternion Inverse;
        public Vector3 Half;
        public Vector3 AxisA;
        public Vector3 AxisB;
        public float Radius;
        public Vector3 Min;
        public Vector3 Max;
    }

    private void GatherShapes(PhysicsWorld? physics, float dt)
    {
        _shapes.Clear();
        if (_shapeRanges.Length < _ropes.Count)
        {
            _shapeRanges = new (int, int)[Math.Max(_ropes.Count, _shapeRanges.Length * 2)];
        }
        for (var r = 0; r < _ropes.Count; r++)
        {
            var first = _shapes.Count;
            if (physics is { IsDisposed: false })
            {
                GatherShapes(physics, _ropes[r], dt);
            }
            _shapeRanges[r] = (first, _shapes.Count - first);
        }
    }

    // the static colliders near one rope, found once per fixed step
    private void GatherShapes(PhysicsWorld physics, Rope rope, float dt)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var idx = rope.IndexList;
        for (var k = 0; k < idx.Count; k++)
        {
            var i = idx[k];
            var reach = _radius[i] + _vel[i].Length() * dt + 0.05f;
            min = Vector3.Min(min, _pos[i] - new Vector3(reach));
            max = Vector3.Max(max, _pos[i] + new Vector3(reach));
        }
        if (idx.Count == 0 || !JitterConvert.IsFinite(min) || !JitterConvert.IsFinite(max))
        {
            return;
        }
        var box = new JBoundingBox(min.ToJ(), max.ToJ());
        _query.Clear();
        physics.Jitter.DynamicTree.Query(_query, in box);
        for (var q = 0; q < _query.Count; q++)
        {
            if (_query[q] is not RigidBodyShape shape || !physics.TryGetCollider(shape.ShapeId, out var c))
            {
                continue;
            }
            if (c.IsTrigger || c.Owner is not null || !c.IsLive)
            {
                continue;
            }
            _shapes.Add(Describe(c));
        }
        _query.Clear();
    }

    private static StaticShape Describe(Collider c)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        var abs = new Vector3(MathF.Abs(scale.X), MathF.Abs(scale.Y), MathF.Abs(scale.Z));
        var s = new StaticShape
        {
            Center = t.TransformPoint(c.Center),
            Rotation = Quaternion.Normalize(t.Rotation * c.ShapeTurn),
        };
        s.Inverse = Quaternion.Inverse(s.Rotation);
        switch (c)
        {
            case BoxCollider b:
                s.Kind = ShapeKind.Box;
                s.Half = b.Size * abs * 0.5f;
                s.Half = new Vector3(MathF.Abs(s.Half.X), MathF.Abs(s.Half.Y), MathF.Abs(s.Half.Z));
                var ext = Vector3.Abs(Vector3.Transform(new Vector3(s.Half.X, 0, 0), s.Rotation))
                    + Vector3.Abs(Vector3.Transform(new Vector3(0, s.Half.Y, 0), s.Rotation))
                    + Vector3.Abs(Vector3.Transform(new Vector3(0, 0, s.Half.Z), s.Rotation));
                s.Min = s.Center - ext;
                s.Max = s.Center + ext;
                break;
            case SphereCollider sp:
                s.Kind = ShapeKind.Sphere;
                s.Radius = sp.Radius * MathF.Max(abs.X, MathF.Max(abs.Y, abs.Z));
                s.Min = s.Center - new Vector3(s.Radius);
                s.Max = s.Center + new Vector3(s.Radius);
                break;
            case CapsuleCollider cap:
                s.Kind = ShapeKind.Capsule;
                var along = cap.Direction switch { 0 => abs.X, 2 => abs.Z, _ => abs.Y };
                var across = cap.Direction switch { 0 => MathF.Max(abs.Y, abs.Z), 2 => MathF.Max(abs.X, abs.Y), _ => MathF.Max(abs.X, abs.Z) };
                s.Radius = cap.Radius * across;
                var half = MathF.Max(0f, cap.Height * along * 0.5f - s.Radius);
                var axis = Vector3.Transform(Vector3.UnitY, s.Rotation) * half;
                s.AxisA = s.Center - axis;
                s.AxisB = s.Center + axis;
                s.Min = Vector3.Min(s.AxisA, s.AxisB) - new Vector3(s.Radius);
                s.Max = Vector3.Max(s.AxisA, s.AxisB) + new Vector3(s.Radius);
                break;
        }
        return s;
    }

    private void Collide(Rope rope, (int First, int Count) range)
    {
        if (range.Count == 0)
        {
            return;
        }
        var idx = rope.IndexList;
        for (var k = 0; k < idx.Count; k++)
        {
            var i = idx[k];
            // pinned particles go where their pins hold them, even inside a collider
            if (_invMass[i] <= 0f || _pinCount[i] > 0 || (_filter[i] != 0 && ((_filter[i] >> 16) & 1) == 0))
            {
                continue;
            }
            var r = _radius[i];
            for (var q = range.First; q < range.First + range.Count; q++)
            {
                var sh = _shapes[q];
                var p = _pos[i];
                if (p.X + r < sh.Min.X || p.X - r > sh.Max.X || p.Y + r < sh.Min.Y || p.Y - r > sh.Max.Y || p.Z + r < sh.Min.Z || p.Z - r > sh.Max.Z)
                {
                    continue;
                }
                if (!Push(in sh, p, r, out var pushed, out var normal))
                {
                    continue;
                }
                // friction: take away part of the sliding since the last small step
                var move = pushed - _prev[i];
                var tangent = move - Vector3.Dot(move, normal) * normal;
                _pos[i] = pushed - tangent * Friction;
            }
        }
    }

    private static bool Push(in StaticShape s, Vector3 p, float r, out Vector3 result, out Vector3 normal)
    {
        result = p;
        normal = Vector3.UnitY;
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                return PushFromPoint(p, s.Center, s.Radius + r, ref result, ref normal);
            case ShapeKind.Capsule:
                {
                    var ab = s.AxisB - s.AxisA;
                    var len2 = ab.LengthSquared();
                    var t = len2 > 1e-12f ? Math.Clamp(Vector3.Dot(p - s.AxisA, ab) / len2, 0f, 1f) : 0f;
                    return PushFromPoint(p, s.AxisA + ab * t, s.Radius + r, ref result, ref normal);
                }
            default:
                {
                    var local = Vector3.Transform(p - s.Center, s.Inverse);
                    var h = s.Half;
                    var clamped = Vector3.Clamp(local, -h, h);
                    if (clamped != local)
                    {
                        var d = local - clamped;
                        var dist = d.Length();
                        if (dist >= r || dist < 1e-9f)
                        {
                            return false;
                        }
                        var n = d / dist;
                        local = clamped + n * r;
                        normal = Vector3.Transform(n, s.Rotation);
                    }
                    else
                    {
                        // inside: out through the nearest face
                        var dx = h.X - MathF.Abs(local.X);
                        var dy = h.Y - MathF.Abs(local.Y);
                        var dz = h.Z - MathF.Abs(local.Z);
                        Vector3 n;
                        if (dy <= dx && dy <= dz)
                        {
                            n = new Vector3(0, local.Y >= 0 ? 1 : -1, 0);
                            local.Y = n.Y * (h.Y + r);
                        }
                        else if (dx <= dz)
                        {
                            n = new Vector3(local.X >= 0 ? 1 : -1, 0, 0);
                            local.X = n.X * (h.X + r);
                        }
                        else
                        {
                            n = new Vector3(0, 0, local.Z >= 0 ? 1 : -1);
                            local.Z = n.Z * (h.Z + r);
                        }
                        normal = Vector3.Transform(n, s.Rotation);
                    }
                    result = s.Center + Vector3.Transform(local, s.Rotation);
                    return true;
                }
        }
    }

    private static bool PushFromPoint(Vector3 p, Vector3 c, float reach, ref Vector3 result, ref Vector3 normal)
    {
        var d = p - c;
        var dist = d.Length();
        if (dist >= reach)
        {
            return false;
        }
        normal = dist > 1e-9f ? d / dist : Vector3.UnitY;
        result = c + normal * reach;
        return true;
    }
}
