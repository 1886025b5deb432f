namespace Tugtown.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>Ends the pairs not seen this step, then sends the step's notices: the first and continued touches and
    /// trigger entries by pair, then the ends by pair.</summary>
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
        _notices.Sort(NoticeOrder.Instance);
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
            SendToBody(a, new TriggerNotice(b), kind);
            if (Takes(a) && Takes(b))
            {
                SendToBody(b, new TriggerNotice(a), kind);
            }
            return;
        }
        SendToBody(a, new CollisionNotice(pair.ForA), kind);
        if (Takes(a) && Takes(b))
        {
            SendToBody(b, new CollisionNotice(pair.ForB), kind);
        }
    }

    private static bool Takes(Collider c) => !c.IsDestroyed && c.Enabled && c.GameObject.ActiveInHierarchy;

    // the collider's own object hears it, and the object of its body when that is another
    private static void SendToBody<TNotice>(Collider self, TNotice notice, NoticeKind kind) where TNotice : struct, INotice
    {
        SendTo(self.GameObject, notice, kind);
        if (self.Owner is { } rb && rb.GameObject != self.GameObject)
        {
            SendTo(rb.GameObject, notice, kind);
        }
    }

    // every awake, enabled component of the object that listens to this kind of notice, in their order; one
    // that throws is logged and the others still hear it
    private static void SendTo<TNotice>(GameObject go, TNotice notice, NoticeKind kind) where TNotice : struct, INotice
    {
        var comps = go.ComponentList;
        var n = comps.Count;
        for (var i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if ((c.Callbacks & notice.Listeners) == 0 || !c.Awoken || c.IsDestroyed || !c.Enabled || !go.ActiveInHierarchy)
            {
                continue;
            }
            try
            {
                notice.Call(c, kind);
            }
            catch (Exception e)
            {
                Log.Error($"{c.GetType().Name} on '{c.Name}' failed: {e}");
            }
        }
    }

    /// <summary>One kind of contact notice: who listens to it and which lifecycle call it makes.</summary>
    private interface INotice
    {
        LifecycleMask Listeners { get; }

        void Call(Component c, NoticeKind kind);
    }

    private readonly struct CollisionNotice(Collision collision) : INotice
    {
        public LifecycleMask Listeners => LifecycleMask.Collision;

        public void Call(Component c, NoticeKind kind)
        {
            switch (kind)
            {
                case NoticeKind.Enter: c.CallOnCollisionEnter(collision); break;
                case NoticeKind.Stay: c.CallOnCollisionStay(collision); break;
                case NoticeKind.Exit: c.CallOnCollisionExit(collision); break;
            }
        }
    }

    // triggers have no notice for continued overlap
    private readonly struct TriggerNotice(Collider other) : INotice
    {
        public LifecycleMask Listeners => LifecycleMask.Trigger;

        public void Call(Component c, NoticeKind kind)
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
    }
}
