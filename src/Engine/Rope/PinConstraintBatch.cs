using System.Numerics;

namespace Tugtown.Engine;

/// <summary>
/// A batch of pins, each tying one rope particle (by solver index) to a point on a <see cref="RopeCollider"/>
/// two ways: the particle is held at the point and the collider's body is pulled by the rope.
/// Only the first <see cref="ActiveConstraintCount"/> pins act.
/// </summary>
public sealed class PinConstraintBatch
{
    private readonly List<Pin> _pins = new(4);
    private int _active;

    /// <summary>Number of pins in the batch.</summary>
    public int ConstraintCount => _pins.Count;

    /// <summary>How many of the pins act (the first ones); clamped to the pins present.</summary>
    public int ActiveConstraintCount
    {
        get => Math.Min(_active, _pins.Count);
        set => _active = Math.Clamp(value, 0, _pins.Count);
    }

    /// <summary>Adds a pin: particle <paramref name="solverIndex"/> to <paramref name="collider"/> at <paramref name="offset"/> in the collider's local space.</summary>
    public void AddConstraint(int solverIndex, RopeCollider collider, Vector3 offset, Quaternion rotation,
        float linearCompliance, float rotationalCompliance, float breakThreshold)
    {
        _pins.Add(new Pin
        {
            SolverIndex = solverIndex,
            Collider = collider,
            Offset = JitterConvert.IsFinite(offset) ? offset : Vector3.Zero,
            Rotation = rotation,
            LinearCompliance = float.IsFinite(linearCompliance) ? MathF.Max(0f, linearCompliance) : 0f,
            RotationalCompliance = rotationalCompliance,
            BreakThreshold = float.IsNaN(breakThreshold) ? float.PositiveInfinity : breakThreshold,
        });
        _active = _pins.Count;
    }

    /// <summary>Removes every pin.</summary>
    public void Clear()
    {
        _pins.Clear();
        _active = 0;
    }

    /// <summary>The particle of pin <paramref name="i"/>.</summary>
    public int GetParticle(int i) => _pins[i].SolverIndex;

    /// <summary>The collider of pin <paramref name="i"/>.</summary>
    public RopeCollider GetCollider(int i) => _pins[i].Collider;

    /// <summary>The offset of pin <paramref name="i"/> in its collider's local space.</summary>
    public Vector3 GetOffset(int i) => _pins[i].Offset;

    /// <summary>True when pin <paramref name="i"/> broke (its pull passed its break threshold).</summary>
    public bool IsBroken(int i) => _pins[i].Broken;

    internal Pin this[int i] => _pins[i];

    internal void ResetMotion()
    {
        foreach (var p in _pins)
        {
            p.HasLastTarget = false;
        }
    }

    internal sealed class Pin
    {
        public int SolverIndex;
        public RopeCollider Collider = null!;
        public Vector3 Offset;
        public Quaternion Rotation;
        public float LinearCompliance;
        public float RotationalCompliance;
        public float BreakThreshold;
        public bool Broken;
        public bool HasLastTarget;
        public Vector3 LastTarget;
        public Vector3 Target;
        public Vector3 BodyShift;
        public float Lambda;
        public float InvMass;
        public Rope? Rope;
        public bool Tethered;
        public int PathIndex;
    }
}
