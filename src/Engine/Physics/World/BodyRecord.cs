using Jitter2.Dynamics;

namespace Tugtown.Engine;

/// <summary>
/// What the physics world keeps about one <see cref="Rigidbody"/> while it is in the world: its simulated body, where it
/// sits in the world's lists, and the flags the step reads. Records are pooled by <see cref="PhysicsRecords"/>.
/// </summary>
internal sealed class BodyRecord
{
    public Rigidbody Component = null!;
    public PhysicsWorld World = null!;
    public RigidBody Body = null!;

    /// <summary>Index in <see cref="PhysicsRecords.Bodies"/>.</summary>
    public int Slot = -1;

    /// <summary>Index in <see cref="PhysicsRecords.Unparked"/>, or -1 while parked.</summary>
    public int UnparkedSlot = -1;

    /// <summary>Number of transforms above the body's own: parents are written back before their children.</summary>
    public int Depth;

    /// <summary>The outermost body of the hierarchy this one is part of (a ragdoll's main body).</summary>
    public BodyRecord? Rig;

    /// <summary>The chain stamp of the transform when the simulation last matched it.</summary>
    public long Stamp;

    /// <summary>Colliders that make up this body's shape; each knows its index here.</summary>
    public readonly List<ColliderRecord> Colliders = new(4);

    /// <summary>Joints whose constraints hold this body, as one side or the other.</summary>
    public readonly List<CharacterJoint> Joints = new(4);

    public bool MassDirty;
    public bool MassQueued;
    public bool ParkQueued;
    public bool MoveQueued;
    public bool ForceQueued;

    /// <summary>True while the body is held out of the solver as a static one (see the physics world).</summary>
    public bool Parked;

    public bool KinematicMoving;
    public bool WriteKinematic;

    public bool IsLive => Slot >= 0;

    public void Clear()
    {
        Component = null!;
        World = null!;
        Body = null!;
        Slot = -1;
        UnparkedSlot = -1;
        Depth = 0;
        Rig = null;
        Stamp = 0;
        Colliders.Clear();
        Joints.Clear();
        MassDirty = MassQueued = ParkQueued = MoveQueued = ForceQueued = false;
        Parked = KinematicMoving = WriteKinematic = false;
    }
}
