using System.Numerics;

namespace Tugtown.Engine;

public sealed partial class PhysicsWorld
{
    private readonly List<Collider> _walkColliders = new(32);
    private readonly List<Rigidbody> _walkBodies = new(16);
    private readonly List<CharacterJoint> _jointScratch = new(8);

    internal void AddBody(Rigidbody rb)
    {
        if (IsDisposed || rb.Record is { } existing && existing.World == this)
        {
            return;
        }
        var r = _records.NewBody(rb, this);
        var b = _world.CreateRigidBody();
        b.Tag = r;
        b.Position = rb.Transform.Position.ToJ();
        b.Orientation = rb.Transform.Rotation.ToJ();
        rb.ApplyState(b);
        r.Body = b;
        rb.Record = r;
        r.Stamp = JitterConvert.ChainStamp(rb.Transform);
        r.Depth = DepthOf(rb.Transform);
        _records.SetParked(r, false);
        _records.QueueMass(r);
        _records.QueuePark(r);
        if (rb.PendingForce != Vector3.Zero)
        {
            _records.QueueForce(r);
        }
        // the colliders below it may be its own now, and the bodies below it part of its rig
        Regroup(rb);
        // joints that waited for a side to be in the world
        if (_records.WaitingJoints.Count > 0)
        {
            foreach (var j in _records.WaitingJoints)
            {
                j.Waiting = false;
                if (j.World == this)
                {
                    _records.QueueJoint(j);
                }
            }
            _records.WaitingJoints.Clear();
        }
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.Record is not { } r || r.World != this)
        {
            return;
        }
        rb.StoreState();
        var b = r.Body;
        // the bodies jointed to it may park or unpark without it
        foreach (var c in b.Constraints)
        {
            QueueParkOf(c.Body1);
            QueueParkOf(c.Body2);
        }
        // its joints lose their constraints with it and wait for it to come back
        _jointScratch.Clear();
        _jointScratch.AddRange(r.Joints);
        foreach (var j in _jointScratch)
        {
            Unenter(j);
            j.DropConstraints(_world);
            if (j.World == this)
            {
                Wait(j);
            }
        }
        // its colliders go to the next body up, or become static
        while (r.Colliders.Count > 0)
        {
            var c = r.Colliders[^1];
            Detach(c);
            _records.QueueDirty(c);
        }
        if (!IsDisposed)
        {
            _world.Remove(b);
        }
        rb.Record = null;
        _records.Release(r);
        Regroup(rb);
    }

    internal void AddCollider(Collider c)
    {
        if (IsDisposed || c.Record is { } existing && existing.World == this)
        {
            return;
        }
        var r = _records.NewCollider(c, this);
        c.Record = r;
        _records.QueueDirty(r);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.Record is not { } r || r.World != this)
        {
            return;
        }
        Detach(r);
        c.Record = null;
        _records.Release(r);
    }

    internal void AddJoint(CharacterJoint j)
    {
        if (IsDisposed || IsRegistered(j))
        {
            return;
        }
        // a copy of a live joint starts with its original's bookkeeping, which is not its own
        j.World = this;
        j.Queued = false;
        j.Waiting = false;
        j.EnteredOwn = null;
        j.EnteredConnected = null;
        j.EnteredPair = null;
        _records.QueueJoint(j);
    }

    // entered under a body of this world, or in one of its queues (the flags alone may be a copy's)
    private bool IsRegistered(CharacterJoint j) =>
        j.World == this
        && ((j.EnteredOwn ?? j.EnteredConnected) is { } r && r.World == this && r.Joints.Contains(j)
            || j.Queued && _records.JointQueue.Contains(j)
            || j.Waiting && _records.WaitingJoints.Contains(j));

    internal void RemoveJoint(CharacterJoint j)
    {
        if (j.World != this)
        {
            return;
        }
        Unenter(j);
        j.DropConstraints(_world);
        if (j.Waiting)
        {
            j.Waiting = false;
            _records.WaitingJoints.Remove(j);
        }
        j.World = null;
    }

    internal void MarkColliderDirty(Collider c)
    {
        if (c.Record is { } r)
        {
            _records.QueueDirty(r);
        }
    }

    internal void MarkMassDirty(Rigidbody rb)
    {
        if (rb.Record is { } r)
        {
            _records.QueueMass(r);
        }
    }

    internal void QueueForce(Rigidbody rb)
    {
        if (rb.Record is { } r)
        {
            _records.QueueForce(r);
        }
    }

    internal void QueueMove(Rigidbody rb)
    {
        if (rb.Record is { } r)
        {
            _records.QueueMove(r);
        }
    }

    /// <summary>The body turned kinematic or dynamic: its parking, its neighbours' and its joints are looked at again.</summary>
    internal void OnMotionChanged(Rigidbody rb)
    {
        if (rb.Record is not { } r)
        {
            return;
        }
        r.KinematicMoving = false;
        _records.SetParked(r, false);
        _records.QueuePark(r);
        _records.QueueMass(r);
        foreach (var c in r.Body.Constraints)
        {
            QueueParkOf(c.Body1);
            QueueParkOf(c.Body2);
        }
        foreach (var j in r.Joints)
        {
            _records.QueueJoint(j);
        }
    }

    internal bool TryGetCollider(ulong shapeId, out Collider collider)
    {
        if (_records.ShapeOwners.TryGetValue(shapeId, out var r))
        {
            collider = r.Component;
            return true;
        }
        collider = null!;
        return false;
    }

    private void QueueParkOf(Jitter2.Dynamics.RigidBody b)
    {
        if (b.Tag is BodyRecord r && r.IsLive)
        {
            _records.QueuePark(r);
        }
    }

    /// <summary>Works out again which body the colliders below <paramref name="rb"/> belong to, and each body's rig.</summary>
    private void Regroup(Rigidbody rb)
    {
        rb.GameObject.GetComponentsInChildren(_walkColliders);
        foreach (var c in _walkColliders)
        {
            if (c.Record is { } cr && cr.World == this)
            {
                _records.QueueDirty(cr);
            }
        }
        _walkColliders.Clear();
        rb.GameObject.GetComponentsInChildren(_walkBodies);
        foreach (var below in _walkBodies)
        {
            if (below.Record is { } br && br.World == this)
            {
                br.Rig = RigOf(br);
            }
        }
        _walkBodies.Clear();
    }

    private static int DepthOf(Transform t)
    {
        var d = 0;
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            d++;
        }
        return d;
    }

    /// <summary>The outermost body above <paramref name="r"/> (itself when none): the parts of one ragdoll share it.</summary>
    private BodyRecord RigOf(BodyRecord r)
    {
        var rig = r;
        for (var t = r.Component.Transform.Parent; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.ComponentList;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Rigidbody { IsDestroyed: false } above && above.Record is { } ar && ar.World == this)
                {
                    rig = ar;
                    break;
                }
            }
        }
        return rig;
    }
}
