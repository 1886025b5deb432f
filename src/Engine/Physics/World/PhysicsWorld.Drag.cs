/*
 * Turns the queued forces into velocity changes, then damps the active dynamic bodies. The forces
 * come first, so drag already acts on the velocity they add.
 */
using Jitter2.Dynamics;

namespace Tugtown.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>The forces asked for since the last step, then drag on the awake dynamic bodies only.</summary>
    private void ApplyDragAndForces(float dt)
    {
        var forced = _records.ForceQueue;
        for (var i = 0; i < forced.Count; i++)
        {
            var r = forced[i];
            r.ForceQueued = false;
            if (!r.IsLive)
            {
                continue;
            }
            var rb = r.Component;
            if (!rb.IsKinematic && rb.PendingForce != System.Numerics.Vector3.Zero)
            {
                var b = r.Body;
                // Force times time over mass: a force of 100 on mass 50 for 0.02 s adds 0.04 to
                // the velocity.
                b.Velocity = (b.Velocity.ToN() + rb.PendingForce * (dt / rb.Mass)).ToJ();
                Rigidbody.Wake(b);
            }
            // Cleared for kinematic bodies too, so a force asked of one is dropped, not saved
            // until it turns dynamic.
            rb.PendingForce = System.Numerics.Vector3.Zero;
        }
        forced.Clear();
        foreach (var b in _world.RigidBodies.Active)
        {
            if (b.Tag is not BodyRecord r || b.MotionType != MotionType.Dynamic)
            {
                continue;
            }
            var rb = r.Component;
            if (rb.Drag > 0f)
            {
                // Dividing can slow the body but not reverse it: dt times drag of 0.1 divides by
                // 1.1, and even 2 leaves a third.
                b.Velocity = (b.Velocity.ToN() / (1f + dt * rb.Drag)).ToJ();
            }
            if (rb.AngularDrag > 0f)
            {
                b.AngularVelocity = (b.AngularVelocity.ToN() / (1f + dt * rb.AngularDrag)).ToJ();
            }
        }
    }
}
