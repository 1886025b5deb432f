namespace Tugtown.Engine;

/// <summary>
/// The physics world's store of body and collider records: every list the step walks, each kept so that adding
/// and removing are constant time (a record knows its index in each list; a removal moves the last entry into the
/// gap), and the queues of records whose mass, parking, move or force must be looked at in the next step. Records
/// of removed components go back to a pool, so a spawn burst allocates nothing here once the pool has grown.
/// </summary>
internal sealed class PhysicsRecords
{
    private readonly Stack<BodyRecord> _freeBodies = new(64);
    private readonly Stack<ColliderRecord> _freeColliders = new(64);

    /// <summary>Every body in the world.</summary>
    public readonly List<BodyRecord> Bodies = new(256);

    /// <summary>The bodies the step must look at: every body that is not parked.</summary>
    public readonly List<BodyRecord> Unparked = new(128);

    /// <summary>Every collider in the world (enabled ones on active objects).</summary>
    public readonly List<ColliderRecord> Colliders = new(512);

    /// <summary>Colliders whose shape is a trigger.</summary>
    public readonly List<ColliderRecord> Triggers = new(32);

    /// <summary>Colliders whose shape or owner must be worked out again before the next step or ray cast.</summary>
    public readonly List<ColliderRecord> DirtyColliders = new(64);

    public readonly List<BodyRecord> MassQueue = new(64);
    public readonly List<BodyRecord> ParkQueue = new(64);
    public readonly List<BodyRecord> MoveQueue = new(16);
    public readonly List<BodyRecord> ForceQueue = new(16);

    /// <summary>Joints whose constraints must be looked at in the next step.</summary>
    public readonly List<CharacterJoint> JointQueue = new(64);

    /// <summary>Joints that cannot be made yet (a side is not in the world): looked at again when a body joins.</summary>
    public readonly List<CharacterJoint> WaitingJoints = new(16);

    /// <summary>The collider of each shape in the simulation, by shape id.</summary>
    public readonly Dictionary<ulong, ColliderRecord> ShapeOwners = new(512);

    /// <summary>Pairs of bodies held together by a joint (lower id first), with how many joints hold each.</summary>
    public readonly Dictionary<(ulong, ulong), int> JointedPairs = new(256);

    public BodyRecord NewBody(Rigidbody rb, PhysicsWorld world)
    {
        var r = _freeBodies.Count > 0 ? _freeBodies.Pop() : new BodyRecord();
        r.Component = rb;
        r.World = world;
        Add(Bodies, r, ref r.Slot);
        return r;
    }

    public void Release(BodyRecord r)
    {
        Remove(Bodies, r, ref r.Slot, static x => ref x.Slot);
        if (r.UnparkedSlot >= 0)
        {
            Remove(Unparked, r, ref r.UnparkedSlot, static x => ref x.UnparkedSlot);
        }
        r.Clear();
        _freeBodies.Push(r);
    }

    public void SetParked(BodyRecord r, bool parked)
    {
        r.Parked = parked;
        if (parked && r.UnparkedSlot >= 0)
        {
            Remove(Unparked, r, ref r.UnparkedSlot, static x => ref x.UnparkedSlot);
        }
        else if (!parked && r.UnparkedSlot < 0 && r.Slot >= 0)
        {
            Add(Unparked, r, ref r.UnparkedSlot);
        }
    }

    public ColliderRecord NewCollider(Collider c, PhysicsWorld world)
    {
        var r = _freeColliders.Count > 0 ? _freeColliders.Pop() : new ColliderRecord();
        r.Component = c;
        r.World = world;
        Add(Colliders, r, ref r.Slot);
        return r;
    }

    public void Release(ColliderRecord r)
    {
        Remove(Colliders, r, ref r.Slot, static x => ref x.Slot);
        SetTrigger(r, false);
        r.Clear();
        _freeColliders.Push(r);
    }

    public void SetTrigger(ColliderRecord r, bool trigger)
    {
        if (trigger && r.TriggerSlot < 0)
        {
            Add(Triggers, r, ref r.TriggerSlot);
        }
        else if (!trigger && r.TriggerSlot >= 0)
        {
            Remove(Triggers, r, ref r.TriggerSlot, static x => ref x.TriggerSlot);
        }
    }

    public static void AddOwned(BodyRecord owner, ColliderRecord c)
    {
        c.Owner = owner;
        Add(owner.Colliders, c, ref c.OwnerSlot);
    }

    public static void RemoveOwned(ColliderRecord c)
    {
        if (c.Owner is { } owner && c.OwnerSlot >= 0)
        {
            Remove(owner.Colliders, c, ref c.OwnerSlot, static x => ref x.OwnerSlot);
        }
        c.Owner = null;
        c.OwnerSlot = -1;
    }

    public void QueueDirty(ColliderRecord c)
    {
        c.ShapeDirty = true;
        if (!c.DirtyQueued)
        {
            c.DirtyQueued = true;
            DirtyColliders.Add(c);
        }
    }

    public void QueueMass(BodyRecord r)
    {
        r.MassDirty = true;
        if (!r.MassQueued)
        {
            r.MassQueued = true;
            MassQueue.Add(r);
        }
    }

    public void QueuePark(BodyRecord r)
    {
        if (!r.ParkQueued)
        {
            r.ParkQueued = true;
            ParkQueue.Add(r);
        }
    }

    public void QueueMove(BodyRecord r)
    {
        if (!r.MoveQueued)
        {
            r.MoveQueued = true;
            MoveQueue.Add(r);
        }
    }

    public void QueueForce(BodyRecord r)
    {
        if (!r.ForceQueued)
        {
            r.ForceQueued = true;
            ForceQueue.Add(r);
        }
    }

    public void QueueJoint(CharacterJoint j)
    {
        if (!j.Queued)
        {
            j.Queued = true;
            JointQueue.Add(j);
        }
    }

    public void AddPair((ulong, ulong) key) => JointedPairs[key] = JointedPairs.GetValueOrDefault(key) + 1;

    public void RemovePair((ulong, ulong) key)
    {
        if (JointedPairs.TryGetValue(key, out var n))
        {
            if (n <= 1)
            {
                JointedPairs.Remove(key);
            }
            else
            {
                JointedPairs[key] = n - 1;
            }
        }
    }

    public void Clear()
    {
        Bodies.Clear();
        Unparked.Clear();
        Colliders.Clear();
        Triggers.Clear();
        DirtyColliders.Clear();
        MassQueue.Clear();
        ParkQueue.Clear();
        MoveQueue.Clear();
        ForceQueue.Clear();
        JointQueue.Clear();
        WaitingJoints.Clear();
        ShapeOwners.Clear();
        JointedPairs.Clear();
    }

    private delegate ref int SlotOf<T>(T item);

    private static void Add<T>(List<T> list, T item, ref int slot)
    {
        slot = list.Count;
        list.Add(item);
    }

    // the last entry fills the gap, so a removal is constant time whatever the list's length
    private static void Remove<T>(List<T> list, T item, ref int slot, SlotOf<T> slotOf)
    {
        var i = slot;
        var last = list.Count - 1;
        if (i < last)
        {
            var moved = list[last];
            list[i] = moved;
            slotOf(moved) = i;
        }
        list.RemoveAt(last);
        slot = -1;
    }
}
