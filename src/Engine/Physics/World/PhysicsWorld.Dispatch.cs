namespace Tugtown.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>Ends the pairs not seen this step, then sends the step's notices in the order they arose.</summary>
    private void Dispatch()
    {
        foreach (var (key, pair) in _pairs)
        {
            if (pair.Seen != _stepIndex)
            {
                _pairs.Remove(key);
                _notices.Add(new Notice(pair, NoticeKind.Exit));
            }
        }
        if (_dispatching)
        {
            return;
        }
        _dispatching = true;
        try
        {
            for (var i = 0; i < _notices.Count; i++)
            {
                var n = _notices[i];
                if (n.Kind != NoticeKind.None)
                {
                    Send(n.Pair, n.Kind);
                }
            }
        }
        finally
        {
            for (var i = 0; i < _notices.Count; i++)
            {
                var n = _notices[i];
                if (n.Kind == NoticeKind.Exit)
                {
                    n.Pair.A = null!;
                    n.Pair.B = null!;
                    n.Pair.ForA.Collider = null!;
                    n.Pair.ForB.Collider = null!;
                    n.Pair.ForA.Rigidbody = null;
                    n.Pair.ForB.Rigidbody = null;
                    _pairPool.Push(n.Pair);
                }
            }
            _notices.Clear();
            _dispatching = false;
        }
    }

    private static void Send(ContactPair pair, NoticeKind kind)
    {
        var a = pair.A;
        var b = pair.B;
        // a collider that went away or was switched off neither gets nor causes notices
        if (a is null || b is null || !Takes(a) || !Takes(b))
        {
            return;
        }
        if (pair.IsTrigger)
        {
            SendTrigger(a, b, kind);
            if (Takes(a) && Takes(b))
            {
                SendTrigger(b, a, kind);
            }
            return;
        }
        SendCollision(a, pair.ForA, kind);
        if (Takes(a) && Takes(b))
        {
            SendCollision(b, pair.ForB, kind);
        }
    }

    private static bool Takes(Collider c) => !c.IsDestroyed && c.Enabled && c.GameObject.ActiveInHierarchy;

    private static void SendCollision(Collider self, Collision collision, NoticeKind kind)
    {
        SendCollisionTo(self.GameObject, collision, kind);
        if (self.Owner is { } rb && rb.GameObject != self.GameObject)
        {
            SendCollisionTo(rb.GameObject, collision, kind);
        }
    }

    private static void SendTrigger(Collider self, Collider other, NoticeKind kind)
    {
        SendTriggerTo(self.GameObject, other, kind);
        if (self.Owner is { } rb && rb.GameObject != self.GameObject)
        {
            SendTriggerTo(rb.GameObject, other, kind);
        }
    }

    private static void SendCollisionTo(GameObject go, Collision collision, NoticeKind kind)
    {
        var comps = go.ComponentList;
        var n = comps.Count;
        for (var i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if ((c.Callbacks & LifecycleMask.Collision) == 0 || !c.Awoken || c.IsDestroyed || !c.Enabled || !go.ActiveInHierarchy)
            {
                continue;
            }
            try
            {
                switch (kind)
                {
                    case NoticeKind.Enter: c.CallOnCollisionEnter(collision); break;
                    case NoticeKind.Stay: c.CallOnCollisionStay(collision); break;
                    case NoticeKind.Exit: c.CallOnCollisionExit(collision); break;
                }
            }
            catch (Exception e)
            {
                Log.Error($"{c.GetType().Name} on '{c.Name}' failed: {e}");
            }
        }
    }

    private static void SendTriggerTo(GameObject go, Collider other, NoticeKind kind)
    {
        var comps = go.ComponentList;
        var n = comps.Count;
        for (var i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if ((c.Callbacks & LifecycleMask.Trigger) == 0 || !c.Awoken || c.IsDestroyed || !c.Enabled || !go.ActiveInHierarchy)
            {
                continue;
            }
            try
            {
                if (kind == NoticeKind.Enter)
                {
                    c.CallOnTriggerEnter(other);
                }
                else if (kind == NoticeKind.Exit)
                {
                    c.CallOnTriggerExit(other);
                }
            }
            catch (Exception e)
            {
                Log.Error($"{c.GetType().Name} on '{c.Name}' failed: {e}");
            }
        }
    }
}
