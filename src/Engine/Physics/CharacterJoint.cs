using System.Numerics;
using Jitter2.Dynamics.Constraints;
using JWorld = Jitter2.World;

namespace Tugtown.Engine;

/// <summary>
/// A ball socket between this object's <see cref="Rigidbody"/> and <see cref="ConnectedBody"/> (or the world when none),
/// with a swing cone and a twist range about <see cref="Axis"/>. The two bodies do not collide with each other.
/// The joint is set up from the bodies' poses when both are in the world, so build a rig in its rest pose.
/// A kinematic side is posed by its owner (an animation), not by the joint: when such a side turns dynamic the joint
/// is set up again from the pose it was let go in, so the rig goes limp from that pose instead of snapping back
/// toward the rest pose against its own limits and tearing apart.
/// </summary>
public sealed class CharacterJoint : Component, ICopyHook
{
    private BallSocket? _socket;
    private ConeLimit? _cone;
    private TwistAngle? _twist;
    private bool _ownHeld;
    private bool _connectedHeld;
    private Rigidbody? _own;

    /// <summary>The body this one hangs from (null: the world).</summary>
    public Rigidbody? ConnectedBody { get; set; }

    // a copied rig hangs from the copies of its bodies; what the world set up (constraints, records) is made anew
    // when the copy joins a world
    void ICopyHook.RemapCopy(CopyMap map)
    {
        _own = map.Object(_own);
        ConnectedBody = map.Object(ConnectedBody);
    }

    /// <summary>The joint's pivot in this object's local space.</summary>
    public Vector3 Anchor { get; set; }

    /// <summary>The twist axis in this object's local space (along the limb).</summary>
    public Vector3 Axis { get; set; } = Vector3.UnitY;

    /// <summary>Largest swing of the axis away from its rest direction, in degrees.</summary>
    public float SwingLimit { get; set; } = 40f;

    /// <summary>Lowest twist about the axis, in degrees.</summary>
    public float LowTwistLimit { get; set; } = -20f;

    /// <summary>Highest twist about the axis, in degrees.</summary>
    public float HighTwistLimit { get; set; } = 20f;

    /// <summary>True while the joint holds in the simulation.</summary>
    public bool IsActive => _socket is { IsValid: true };

    internal (ulong, ulong)? PairKey { get; private set; }

    // the physics world's bookkeeping of this joint (a copy starts with its original's; AddJoint resets it)
    internal PhysicsWorld? World { get; set; }

    internal bool Queued { get; set; }

    internal bool Waiting { get; set; }

    /// <summary>The pair key and the bodies' records this joint is entered under while its constraints hold.</summary>
    internal (ulong, ulong)? EnteredPair { get; set; }

    internal BodyRecord? EnteredOwn { get; set; }

    internal BodyRecord? EnteredConnected { get; set; }

    /// <inheritdoc />
    protected override void OnEnable() => PhysicsWorld.ForCurrent().AddJoint(this);

    /// <inheritdoc />
    protected override void OnDisable() => World?.RemoveJoint(this);

    /// <summary>Makes the constraints when both bodies are in the world; true when they were made now.</summary>
    internal bool EnsureConstraints(JWorld world)
    {
        if (_own is null || _own.IsDestroyed || _own.GameObject != GameObject)
        {
            _own = GetComponent<Rigidbody>();
        }
        var own = _own;
        if (_socket is { IsValid: true } socket)
        {
            if (socket.Body2 != own?.Body)
            {
                // a copy of a live joint holds its original's constraints: leave those alone
                _socket = null;
                _cone = null;
                _twist = null;
            }
            else if (!(_ownHeld && !own.IsKinematic) && !(_connectedHeld && ConnectedBody is { IsKinematic: false }))
            {
                // held again after it was let go: when it is let go once more, the joint is set up from that pose
                _ownHeld |= own.IsKinematic;
                Hold(own.IsKinematic);
                return false;
            }
        }
        if (own?.Body is not { } b2 || IsDestroyed)
        {
            return false;
        }
        var b1 = ConnectedBody is null ? world.NullBody : ConnectedBody.Body;
        if (b1 is null || b1 == b2)
        {
            return false;
        }
        DropConstraints(world);
        // the constraints take their frames from where the bodies stand now
        PhysicsWorld.SyncParkedPose(own);
        if (ConnectedBody is not null)
        {
            PhysicsWorld.SyncParkedPose(ConnectedBody);
        }
        var anchor = Transform.TransformPoint(Anchor);
        var axis = Transform.TransformDirection(Axis.LengthSquared() > 1e-12f ? Vector3.Normalize(Axis) : Vector3.UnitY);
        _socket = world.CreateConstraint<BallSocket>(b1, b2);
        _socket.Initialize(anchor.ToJ());
        _cone = world.CreateConstraint<ConeLimit>(b1, b2);
        _cone.Initialize(axis.ToJ(), AngularLimit.FromDegree(0f, Math.Clamp(SwingLimit, 0f, 179f)));
        _twist = world.CreateConstraint<TwistAngle>(b1, b2);
        var low = Math.Clamp(Math.Min(LowTwistLimit, HighTwistLimit), -179f, 179f);
        var high = Math.Clamp(Math.Max(LowTwistLimit, HighTwistLimit), -179f, 179f);
        _twist.Initialize(axis.ToJ(), axis.ToJ(), AngularLimit.FromDegree(low, high));
        _ownHeld = own.IsKinematic;
        _connectedHeld = ConnectedBody is { IsKinematic: true };
        Hold(_ownHeld);
        PairKey = (Math.Min(b1.RigidBodyId, b2.RigidBodyId), Math.Max(b1.RigidBodyId, b2.RigidBodyId));
        return true;
    }

    // a held part is posed by its owner relative to the body it hangs from, and moves with that body already; its
    // joint would pull the body after every pose the animation gives the part (a person's hips, bending as it falls,
    // drag the person's whole body along the ground), so it holds only while the part is simulated
    private void Hold(bool ownHeld)
    {
        var on = !ownHeld;
        if (_socket is { IsValid: true } s && s.IsEnabled != on)
        {
            s.IsEnabled = on;
            _cone!.IsEnabled = on;
            _twist!.IsEnabled = on;
        }
    }

    internal void DropConstraints(JWorld world)
    {
        if (!world.IsDisposed)
        {
            if (_socket is { IsValid: true }) { world.Remove(_socket); }
            if (_cone is { IsValid: true }) { world.Remove(_cone); }
            if (_twist is { IsValid: true }) { world.Remove(_twist); }
        }
        _socket = null;
        _cone = null;
        _twist = null;
    }
}
