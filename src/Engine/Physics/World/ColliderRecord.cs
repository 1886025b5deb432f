using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Tugtown.Engine;

/// <summary>
/// What the physics world keeps about one <see cref="Collider"/> while it is in the world: its shape, the body that
/// carries it (a <see cref="Rigidbody"/>'s or a static one of its own), the geometry it was built with and where it
/// sits in the world's lists. Records are pooled by <see cref="PhysicsRecords"/>.
/// </summary>
internal sealed class ColliderRecord
{
    public Collider Component = null!;
    public PhysicsWorld World = null!;

    /// <summary>The shape in the simulation, or null while it waits to be (re)built.</summary>
    public RigidBodyShape? Shape;

    /// <summary>The static body that carries the shape when no <see cref="Rigidbody"/> does.</summary>
    public RigidBody? StaticBody;

    /// <summary>The body whose shape this collider is part of, or null for a static collider.</summary>
    public BodyRecord? Owner;

    /// <summary>Index in the owner's <see cref="BodyRecord.Colliders"/>.</summary>
    public int OwnerSlot = -1;

    /// <summary>Index in <see cref="PhysicsRecords.Colliders"/>.</summary>
    public int Slot = -1;

    /// <summary>Index in <see cref="PhysicsRecords.Triggers"/>, or -1.</summary>
    public int TriggerSlot = -1;

    public bool ShapeDirty;
    public bool DirtyQueued;
    public long Stamp;
    public Vector3 BuiltOffset;
    public Quaternion BuiltRotation = Quaternion.Identity;
    public Vector3 BuiltScale;

    public bool IsLive => Slot >= 0;

    public void Clear()
    {
        Component = null!;
        World = null!;
        Shape = null;
        StaticBody = null;
        Owner = null;
        OwnerSlot = -1;
        Slot = -1;
        TriggerSlot = -1;
        ShapeDirty = DirtyQueued = false;
        Stamp = 0;
        BuiltOffset = Vector3.Zero;
        BuiltRotation = Quaternion.Identity;
        BuiltScale = Vector3.Zero;
    }
}
