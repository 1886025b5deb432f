using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tugtown.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>Brings the simulation up to date with the objects: attachments, shapes, masses, teleports, joints, parking.</summary>
    private void Sync(float dt)
    {
        ResolveDirtyColliders();
        ApplyMasses();
        FollowColliders();
        PullPoses(dt);
        EnsureJoints();
        UpdateParking();
    }

    private void ApplyMasses()
    {
        var queue = _records.MassQueue;
        for (var i = 0; i < queue.Count; i++)
        {
            var r = queue[i];
            r.MassQueued = false;
            if (r.IsLive && r.MassDirty)
            {
                r.MassDirty = false;
                r.Body.SetMassInertia(r.Component.Mass);
            }
        }
        queue.Clear();
    }

    /// <summary>Static colliders follow their transforms; a collider whose placement in its body changed is rebuilt.</summary>
    private void FollowColliders()
    {
        var colliders = _records.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var r = colliders[i];
            if (r.Shape is null)
            {
                continue;
            }
            var t = r.Component.Transform;
            var stamp = JitterConvert.ChainStamp(t);
            if (stamp == r.Stamp)
            {
                continue;
            }
            r.Stamp = stamp;
            if (r.StaticBody is { } sb)
            {
                sb.Position = t.Position.ToJ();
                sb.Orientation = t.Rotation.ToJ();
            }
            if (GeometryChanged(r))
            {
                // a static collider that changes size every frame (a person shrinking away) keeps its body; a
                // body's collider stays the body's
                var keep = r.StaticBody;
                var owner = r.Owner;
                Detach(r, keepStaticBody: keep is not null);
                Attach(r, owner, keep);
            }
        }
    }

    private void UpdateParking()
    {
        var queue = _records.ParkQueue;
        for (var i = 0; i < queue.Count; i++)
        {
            var r = queue[i];
            r.ParkQueued = false;
            if (r.IsLive)
            {
                UpdatePark(r);
            }
        }
        queue.Clear();
    }

    /// <summary>
    /// A kinematic body without shapes whose joints only lead to other held bodies pushes nothing and feels nothing
    /// (an animated ragdoll rig): it is parked as a static body so the solver skips it, and only its pose is kept
    /// up to date for the moment it is let go.
    /// </summary>
    private void UpdatePark(BodyRecord r)
    {
        var rb = r.Component;
        var b = r.Body;
        var park = rb.IsKinematic && b.Shapes.Count == 0;
        if (park)
        {
            foreach (var c in b.Constraints)
            {
                if (IsFree(c.Body1) || IsFree(c.Body2))
                {
                    park = false;
                    break;
                }
            }
        }
        // a body of ours is static only while parked
        if (park == (b.MotionType == MotionType.Static))
        {
            _records.SetParked(r, park);
            return;
        }
        if (park)
        {
            _records.SetParked(r, true);
            b.MotionType = MotionType.Static;
        }
        else
        {
            PoseFromTransform(r);
            _records.SetParked(r, false);
            b.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            Rigidbody.Wake(b);
        }
        r.KinematicMoving = false;
    }

    /// <summary>Brings a parked body's simulated pose to where its transform is (it stays parked).</summary>
    internal static void SyncParkedPose(Rigidbody rb)
    {
        if (rb.Record is { Parked: true } r)
        {
            PoseFromTransform(r);
        }
    }

    private static void PoseFromTransform(BodyRecord r)
    {
        var t = r.Component.Transform;
        r.Body.Position = t.Position.ToJ();
        r.Body.Orientation = t.Rotation.ToJ();
        r.Stamp = JitterConvert.ChainStamp(t);
    }

    private static bool IsFree(RigidBody b) => b.Tag is BodyRecord { Component.IsKinematic: false };
}
