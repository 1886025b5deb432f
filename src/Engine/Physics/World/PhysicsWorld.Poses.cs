using System.Numerics;
using Jitter2.LinearMath;

namespace Tugtown.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>A kinematic body that jumps farther than this in one step is placed, not swept.</summary>
    private const float TeleportDistance = 1f;

    // an awake dynamic body moved by less than this keeps its contacts (see PullPose)
    private const float ShiftDistance = 0.25f;

    // kinematic bodies whose move target is written back after the step
    private readonly List<BodyRecord> _kinematicWrites = new(16);

    /// <summary>Takes over what code did to the transforms and the move requests: only bodies that are not parked, and parked ones asked to move.</summary>
    private void PullPoses(float dt)
    {
        _kinematicWrites.Clear();
        var unparked = _records.Unparked;
        for (var i = 0; i < unparked.Count; i++)
        {
            PullPose(unparked[i], dt);
        }
        if (dt <= 0f)
        {
            return;
        }
        var moves = _records.MoveQueue;
        for (var i = 0; i < moves.Count; i++)
        {
            var r = moves[i];
            r.MoveQueued = false;
            if (r.IsLive && r.Parked)
            {
                PullParked(r);
            }
        }
        moves.Clear();
    }

    // a parked body's pose only matters once it is let go (SyncParkedPose), or when it is asked to move
    private void PullParked(BodyRecord r)
    {
        var rb = r.Component;
        r.WriteKinematic = false;
        if (rb.HasMoveTarget)
        {
            rb.HasMoveTarget = false;
            r.Body.Position = rb.MoveTarget.ToJ();
            r.Body.Orientation = (rb.MoveRotationTarget ?? rb.Transform.Rotation).ToJ();
            rb.MoveRotationTarget = null;
            r.WriteKinematic = true;
            _kinematicWrites.Add(r);
        }
    }

    private void PullPose(BodyRecord r, float dt)
    {
        var rb = r.Component;
        var b = r.Body;
        var stamp = JitterConvert.ChainStamp(rb.Transform);
        var moved = stamp != r.Stamp;
        r.Stamp = stamp;
        if (rb.IsKinematic)
        {
            Vector3 target;
            Quaternion rot;
            r.WriteKinematic = false;
            if (rb.HasMoveTarget && dt > 0f)
            {
                r.WriteKinematic = true;
                _kinematicWrites.Add(r);
                target = rb.MoveTarget;
                rot = rb.MoveRotationTarget ?? b.Orientation.ToN();
                rb.HasMoveTarget = false;
                rb.MoveRotationTarget = null;
            }
            else if (moved)
            {
                target = rb.Transform.Position;
                rot = rb.Transform.Rotation;
            }
            else
            {
                if (r.KinematicMoving)
                {
                    r.KinematicMoving = false;
                    b.Velocity = JVector.Zero;
                }
                return;
            }
            var delta = target - b.Position.ToN();
            b.Orientation = rot.ToJ();
            if (dt <= 0f || delta.LengthSquared() > TeleportDistance * TeleportDistance)
            {
                b.Position = target.ToJ();
                if (r.KinematicMoving)
                {
                    r.KinematicMoving = false;
                    b.Velocity = JVector.Zero;
                }
            }
            else
            {
                // swept over the step so that what is in the way gets pushed
                b.Velocity = (delta / dt).ToJ();
                r.KinematicMoving = true;
                Rigidbody.Wake(b);
            }
            return;
        }
        if (rb.HasMoveTarget && dt > 0f)
        {
            b.Position = rb.MoveTarget.ToJ();
            if (rb.MoveRotationTarget is { } q)
            {
                b.Orientation = q.ToJ();
            }
            rb.HasMoveTarget = false;
            rb.MoveRotationTarget = null;
            Rigidbody.Wake(b);
        }
        else if (moved)
        {
            var position = rb.Transform.Position;
            var rotation = rb.Transform.Rotation;
            if (b.IsActive && Vector3.DistanceSquared(position, b.Position.ToN()) < ShiftDistance * ShiftDistance)
            {
                // a small shift of an awake body (most often its parent carried it along) goes straight into the
                // simulation data: the step brings the bounds up to date itself, and the body keeps its contacts
                ref var data = ref b.Data;
                data.Position = position.ToJ();
                data.Orientation = rotation.ToJ();
            }
            else
            {
                b.Position = position.ToJ();
                b.Orientation = rotation.ToJ();
                Rigidbody.Wake(b);
            }
        }
    }
}
