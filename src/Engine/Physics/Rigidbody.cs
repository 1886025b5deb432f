using System.Numerics;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Tugtown.Engine;

/// <summary>
/// A simulated rigid body. While it is dynamic the physics step moves its object's transform; a transform
/// set by code (a teleport) is taken over at the next step. A kinematic body follows its transform (or
/// <see cref="MovePosition"/>) and pushes dynamic bodies without being pushed itself.
/// Colliders on its object and below it (up to the next body) make up its shape.
/// </summary>
public class Rigidbody : Component
{
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _drag;
    private float _angularDrag = 0.05f;
    private float _mass = 1f;
    private RigidbodyConstraints _constraints;
    private float _friction = DefaultFriction;

    /// <summary>The friction a body has unless it is given another.</summary>
    public const float DefaultFriction = 0.2f;

    /// <summary>Linear velocity in units per second.</summary>
    public Vector3 Velocity
    {
        get => Body is { } b ? b.Velocity.ToN() : _velocity;
        set
        {
            if (!JitterConvert.IsFinite(value))
            {
                return;
            }
            _velocity = value;
            if (Body is { } b && b.MotionType == MotionType.Dynamic)
            {
                b.Velocity = value.ToJ();
                Wake(b);
            }
        }
    }

    /// <summary>Angular velocity in radians per second (world axes).</summary>
    public Vector3 AngularVelocity
    {
        get => Body is { } b ? b.AngularVelocity.ToN() : _angularVelocity;
        set
        {
            if (!JitterConvert.IsFinite(value))
            {
                return;
            }
            _angularVelocity = value;
            if (Body is { } b && b.MotionType == MotionType.Dynamic)
            {
                b.AngularVelocity = value.ToJ();
                Wake(b);
            }
        }
    }

    /// <summary>Kinematic bodies are moved by code (their transform, or <see cref="MovePosition"/>), not by forces or contacts.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }
            _isKinematic = value;
            if (Body is { } b)
            {
                PhysicsWorld.SyncParkedPose(this);
                b.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                b.Velocity = Jitter2.LinearMath.JVector.Zero;
                b.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
                Wake(b);
                World?.OnMotionChanged(this);
            }
        }
    }

    /// <summary>Whether gravity pulls the body.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is { } b)
            {
                b.AffectedByGravity = value;
                Wake(b);
            }
        }
    }

    /// <summary>Linear drag: every fixed step v ← v / (1 + dt·drag).</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>Angular drag: every fixed step ω ← ω / (1 + dt·angularDrag).</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>Mass in kilograms (at least 1e-4).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = float.IsFinite(value) ? MathF.Max(1e-4f, value) : 1f;
            World?.MarkMassDirty(this);
        }
    }

    /// <summary>
    /// Friction of the body's contacts with static colliders, 0 or more: 0 slides without loss along the scenery
    /// (the static side counts as <see cref="DefaultFriction"/> and the pair takes the smaller value). Two bodies
    /// rub with the larger of their two values.
    /// </summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = float.IsFinite(value) ? MathF.Max(0f, value) : DefaultFriction;
            if (Body is { } b)
            {
                b.Friction = _friction;
            }
        }
    }

    /// <summary>Frozen axes of motion and turning.</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Body is { } b)
            {
                b.AllowedMotion = ToMotionAxes(value);
                Wake(b);
            }
        }
    }

    /// <summary>World position of the body (the simulated one while in the world).</summary>
    public Vector3 Position => Body is { } b && !Parked ? b.Position.ToN() : Transform.Position;

    /// <summary>World rotation of the body.</summary>
    public Quaternion Rotation => Body is { } b && !Parked ? b.Orientation.ToN() : Transform.Rotation;

    /// <summary>True while the body rests and is left out of the simulation until something wakes it.</summary>
    public bool IsSleeping => Body is { } b && !b.IsActive;

    /// <summary>The physics world's record of this body while it is in a world (a copy starts with its original's: ignore that).</summary>
    internal BodyRecord? Record
    {
        get => _record is { } r && r.Component == this ? r : null;
        set => _record = value;
    }

    private BodyRecord? _record;

    internal JRigidBody? Body => Record?.Body;

    internal PhysicsWorld? World => Record?.World;

    /// <summary>True while the body is held out of the solver as a static one (see the physics world).</summary>
    internal bool Parked => Record is { Parked: true };

    internal Vector3 PendingForce { get; set; }

    internal bool HasMoveTarget { get; set; }

    internal Vector3 MoveTarget { get; set; }

    internal Quaternion? MoveRotationTarget { get; set; }

    /// <summary>Adds a force (newtons) acting over the next fixed step.</summary>
    public void AddForce(Vector3 force)
    {
        if (JitterConvert.IsFinite(force))
        {
            PendingForce += force;
            World?.QueueForce(this);
        }
    }

    /// <summary>Changes the velocity at once by <paramref name="impulse"/> / mass (dynamic bodies only).</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (!JitterConvert.IsFinite(impulse) || _isKinematic)
        {
            return;
        }
        Velocity += impulse / _mass;
    }

    /// <summary>Moves the body to <paramref name="position"/> during the next fixed step (kinematic: sweeping, pushing what is in the way; dynamic: at once).</summary>
    public void MovePosition(Vector3 position)
    {
        if (JitterConvert.IsFinite(position))
        {
            HasMoveTarget = true;
            MoveTarget = position;
            World?.QueueMove(this);
        }
    }

    /// <summary>Turns the body to <paramref name="rotation"/> at the next fixed step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!HasMoveTarget)
        {
            HasMoveTarget = true;
            MoveTarget = Position;
        }
        MoveRotationTarget = Quaternion.Normalize(rotation);
        World?.QueueMove(this);
    }

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp()
    {
        if (Body is { } b)
        {
            Wake(b);
        }
    }

    /// <inheritdoc />
    protected override void OnEnable() => PhysicsWorld.ForCurrent().AddBody(this);

    /// <inheritdoc />
    protected override void OnDisable() => World?.RemoveBody(this);

    internal void StoreState()
    {
        if (Body is { } b)
        {
            _velocity = b.Velocity.ToN();
            _angularVelocity = b.AngularVelocity.ToN();
        }
    }

    internal void ApplyState(JRigidBody b)
    {
        b.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = _useGravity;
        b.AllowedMotion = ToMotionAxes(_constraints);
        b.Damping = (0f, 0f);
        b.Friction = _friction;
        if (!_isKinematic)
        {
            b.Velocity = _velocity.ToJ();
            b.AngularVelocity = _angularVelocity.ToJ();
        }
    }

    internal static void Wake(JRigidBody b)
    {
        if (!b.IsActive)
        {
            b.SetActivationState(true);
        }
    }

    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) { m &= ~MotionAxes.LinearX; }
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) { m &= ~MotionAxes.LinearY; }
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) { m &= ~MotionAxes.LinearZ; }
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) { m &= ~MotionAxes.AngularX; }
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) { m &= ~MotionAxes.AngularY; }
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) { m &= ~MotionAxes.AngularZ; }
        return m;
    }
}
