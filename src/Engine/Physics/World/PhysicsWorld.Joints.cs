/*
 * Builds queued joints and keeps the books between them and the body records. A joint whose
 * constraints are made is entered under its bodies, and its pair is registered so that AcceptPair
 * can keep the two from colliding. One that can't be made waits until AddBody queues it again.
 */
namespace Tugtown.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Makes the constraints of the queued joints. Joints are made from the transforms, so this runs after the poses
    /// are pulled: a tree moved after it woke (a spawn point placing a copy) would otherwise be jointed across the move.
    /// </summary>
    private void EnsureJoints()
    {
        var queue = _records.JointQueue;
        for (var i = 0; i < queue.Count; i++)
        {
            var j = queue[i];
            j.Queued = false;
            // The joint may have been removed or destroyed since it was queued.
            if (j.World != this || j.IsDestroyed)
            {
                continue;
            }
            if (j.EnsureConstraints(_world))
            {
                // The joint may already be entered, perhaps under other bodies; without this it
                // would be listed and its pair counted twice.
                Unenter(j);
                Enter(j);
            }
            else if (!j.IsActive)
            {
                Unenter(j);
                Wait(j);
            }
        }
        queue.Clear();
    }

    private void Enter(CharacterJoint j)
    {
        var own = j.GetComponent<Rigidbody>()?.Record;
        var connected = j.ConnectedBody?.Record;
        if (own is not null)
        {
            own.Joints.Add(j);
            _records.QueuePark(own);
        }
        if (connected is not null)
        {
            connected.Joints.Add(j);
            _records.QueuePark(connected);
        }
        // Remembers what was entered, since the connected body may be another by the time Unenter
        // has to undo it.
        j.EnteredOwn = own;
        j.EnteredConnected = connected;
        if (j.PairKey is { } key)
        {
            j.EnteredPair = key;
            _records.AddPair(key);
        }
    }

    private void Unenter(CharacterJoint j)
    {
        if (j.EnteredOwn is { } own)
        {
            own.Joints.Remove(j);
            // The joint leaves the list of a dead record too, but only a live one is queued for
            // parking.
            if (own.IsLive)
            {
                _records.QueuePark(own);
            }
        }
        if (j.EnteredConnected is { } connected)
        {
            connected.Joints.Remove(j);
            if (connected.IsLive)
            {
                _records.QueuePark(connected);
            }
        }
        if (j.EnteredPair is { } key)
        {
            _records.RemovePair(key);
        }
        // With these null a second Unenter does nothing, so each pair added is removed once.
        j.EnteredOwn = null;
        j.EnteredConnected = null;
        j.EnteredPair = null;
    }

    private void Wait(CharacterJoint j)
    {
        // The flag keeps the joint from being listed twice; AddBody clears it when it empties the
        // list.
        if (!j.Waiting)
        {
            j.Waiting = true;
            _records.WaitingJoints.Add(j);
        }
    }
}
