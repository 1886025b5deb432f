/*
 * Keeps each collider's shape attached to the nearest body at or above it, or to a static body of
 * its own when there is none. ResolveDirtyColliders drains the dirty queue, and Resolve compares
 * the present owner and geometry with what was last built, so an unchanged collider costs no
 * rebuild. A rebuild is Detach followed by Attach. Both keep ShapeOwners in step, the map by which
 * contacts, the pair filter and raycasts get from a shape id back to its collider.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tugtown.Engine;

public sealed partial class PhysicsWorld
{
    private void ResolveDirtyColliders()
    {
        var queue = _records.DirtyColliders;
        for (var i = 0; i < queue.Count; i++)
        {
            var r = queue[i];
            // Cleared for dead records too, since the whole queue is emptied below and the flag
            // must not outlive the entry.
            r.DirtyQueued = false;
            if (r.IsLive)
            {
                Resolve(r);
            }
        }
        queue.Clear();
    }

    private void Resolve(ColliderRecord r)
    {
        var owner = FindOwner(r.Component);
        if (r.Shape is not null && owner == r.Owner && !GeometryChanged(r))
        {
            return;
        }
        // Detach goes first because it reads the old owner and static body from the record; with
        // no shape built yet it does nothing.
        Detach(r);
        Attach(r, owner);
    }

    /// <summary>The nearest body in this world on the collider's object or above it.</summary>
    private BodyRecord? FindOwner(Collider c)
    {
        // The walk starts on the collider's own object, so a body there wins over one on a parent.
        // Bodies without a record in this world are passed over.
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.ComponentList;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Rigidbody { IsDestroyed: false } rb && rb.Record is { } r && r.World == this)
                {
                    return r;
                }
            }
        }
        return null;
    }

    /// <summary>The collider's shape placement in its owner's frame (or its own frame when static).</summary>
    private static (Vector3 Offset, Quaternion Rotation, Vector3 Scale) Geometry(Collider c, Rigidbody? owner)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        var turn = c.ShapeTurn;
        if (owner is null || owner.Transform == t)
        {
            // On the body's own object only the scaled centre matters: centre (0,1,0) at scale 2
            // gives offset (0,2,0).
            return (c.Center * scale, turn, scale);
        }
        var ownerRot = owner.Transform.Rotation;
        var inv = Quaternion.Inverse(ownerRot);
        // Goes through world space and undoes only the owner's position and rotation, so the
        // offset stays in world units. With an unrotated owner at x = 10 and a centre at x = 12,
        // the offset is 2 along x.
        var worldCenter = t.TransformPoint(c.Center);
        var offset = Vector3.Transform(worldCenter - owner.Transform.Position, inv);
        var rot = Quaternion.Normalize(inv * t.Rotation * turn);
        return (offset, rot, scale);
    }

    private static bool GeometryChanged(ColliderRecord r)
    {
        if (r.ShapeDirty)
        {
            return true;
        }
        var (o, q, s) = Geometry(r.Component, r.Owner?.Component);
        // The limits are squared distances, so 1e-10 means 0.00001 units. The dot product is taken
        // absolute because q and -q are the same rotation; 0.999999 allows about 0.16 degrees of
        // turn.
        return Vector3.DistanceSquared(o, r.BuiltOffset) > 1e-10f
            || MathF.Abs(Quaternion.Dot(q, r.BuiltRotation)) < 0.999999f
            || Vector3.DistanceSquared(s, r.BuiltScale) > 1e-10f;
    }

    private void Attach(ColliderRecord r, BodyRecord? owner, RigidBody? staticBody = null)
    {
        var c = r.Component;
        r.ShapeDirty = false;
        var (offset, rot, scale) = Geometry(c, owner?.Component);
        r.BuiltOffset = offset;
        r.BuiltRotation = rot;
        r.BuiltScale = scale;
        r.Stamp = JitterConvert.ChainStamp(c.Transform);
        var raw = c.CreateShape(scale);
        // The transform wrapper is left out when the shape sits at the body's origin unturned. W
        // near -1 is also no rotation, hence the absolute value.
        RigidBodyShape shape = offset.LengthSquared() < 1e-12f && MathF.Abs(rot.W) > 0.999999f
            ? raw
            : new TransformedShape(raw, offset.ToJ(), JMatrix.CreateFromQuaternion(rot.ToJ()));
        if (owner is not null)
        {
            var b = owner.Body;
            // Preserve leaves the body's mass and inertia untouched, so the mass is queued on the
            // record instead.
            b.AddShape(shape, MassInertiaUpdateMode.Preserve);
            PhysicsRecords.AddOwned(owner, r);
            _records.QueueMass(owner);
            _records.QueuePark(owner);
            Rigidbody.Wake(b);
        }
        else
        {
            var sb = staticBody ?? _world.CreateRigidBody();
            // The tag is a collider record, not a BodyRecord, so the ragdoll test and the drag
            // loop pass static bodies by.
            sb.Tag = r;
            sb.Position = c.Transform.Position.ToJ();
            sb.Orientation = c.Transform.Rotation.ToJ();
            sb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            sb.MotionType = MotionType.Static;
            r.StaticBody = sb;
        }
        r.Shape = shape;
        // Registers the id of the shape that was added to the body, which is the wrapper's when
        // there is one, not the raw shape's.
        _records.ShapeOwners[shape.ShapeId] = r;
        _records.SetTrigger(r, c.IsTrigger);
    }

    /// <summary>
    /// With keepStaticBody the emptied body stays in the world, but the record still forgets it.
    /// The caller must hold on to it and hand it to Attach as staticBody.
    /// </summary>
    private void Detach(ColliderRecord r, bool keepStaticBody = false)
    {
        if (r.Shape is not { } shape)
        {
            return;
        }
        _records.ShapeOwners.Remove(shape.ShapeId);
        // Once the world is disposed only the bookkeeping is undone; its bodies are no longer
        // touched.
        if (!IsDisposed)
        {
            if (r.StaticBody is { } sb)
            {
                if (keepStaticBody)
                {
                    sb.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                }
                else
                {
                    _world.Remove(sb);
                }
            }
            else if (r.Owner is { } owner)
            {
                owner.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                _records.QueueMass(owner);
                _records.QueuePark(owner);
                Rigidbody.Wake(owner.Body);
            }
        }
        PhysicsRecords.RemoveOwned(r);
        r.StaticBody = null;
        r.Shape = null;
    }
}
