/*
 * Registers new objects and components with the world and drives their Awake, OnEnable and
 * OnDisable calls. A new component on an active object is woken at once, or queued while a batch
 * is open and woken when the outermost batch ends. Later changes of activity, enabled state or
 * parent come in through the On... methods. The Awoken and OnEnableCalled flags are shared by
 * these paths, so a component reached twice gets no repeated call.
 */
namespace Tugtown.Engine;

public sealed partial class World
{
    internal bool Batching => _batchDepth > 0;

    internal void RegisterObject(GameObject go)
    {
        // A child takes its parent's scene; a root, or a child whose parent has none, gets the
        // active scene.
        go.Scene = go.Transform.Parent?.GameObject.Scene ?? ActiveScene;
        _objects.Add(go);
    }

    internal void RegisterComponent(Component c)
    {
        c.CreationIndex = ++_creationCounter;
        c.Callbacks = LifecycleMasks.For(c.GetType());
        if (c is Transform)
        {
            return;
        }
        _components.Add(c);
        if (!_byType.TryGetValue(c.GetType(), out var bucket))
        {
            bucket = new List<Component>();
            _byType[c.GetType()] = bucket;
            // A cached bucket array cannot hold the list just made, so searches must rebuild
            // theirs; adding to an existing bucket needs no reset.
            _bucketsFor.Clear();
        }
        bucket.Add(c);
        if ((c.Callbacks & LifecycleMask.Update) != 0) { _updaters.Add(c); }
        if ((c.Callbacks & LifecycleMask.FixedUpdate) != 0) { _fixedUpdaters.Add(c); }
        if ((c.Callbacks & LifecycleMask.LateUpdate) != 0) { _lateUpdaters.Add(c); }
        _pendingStart.Add(c);
        _startsDirty = true;
        if (!c.GameObject.ActiveInHierarchy)
        {
            return;
        }
        if (_batchDepth > 0)
        {
            _awakeQueue.Add(c);
        }
        else
        {
            Wake(c);
        }
    }

    /// <summary>Defers Awake/OnEnable of everything made until <see cref="EndBatch"/>, so a whole tree is wired first.</summary>
    internal void BeginBatch() => _batchDepth++;

    internal void EndBatch()
    {
        if (--_batchDepth > 0)
        {
            return;
        }
        // Indexed because a callback may run a batch of its own: that inner EndBatch drains and
        // clears this same queue, and this loop then ends.
        for (var i = 0; i < _awakeQueue.Count; i++)
        {
            var c = _awakeQueue[i];
            // Checked again, since an earlier callback may have destroyed or deactivated it after
            // it was queued.
            if (c.IsAlive && c.GameObject.ActiveInHierarchy)
            {
                Wake(c);
            }
        }
        _awakeQueue.Clear();
    }

    private static void Wake(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            c.CallAwake();
        }
        // Awake may have destroyed, disabled or deactivated the component, so all of this is read
        // after it.
        if (c.IsAlive && c.Enabled && !c.OnEnableCalled && c.GameObject.ActiveInHierarchy)
        {
            c.OnEnableCalled = true;
            c.CallOnEnable();
        }
    }

    internal void OnHierarchyActiveChanged(GameObject go, bool active)
    {
        _startsDirty |= active;
        // Only activation waits for the batch; deactivation runs its OnDisable calls at once.
        if (_batchDepth > 0 && active)
        {
            QueueSubtree(go);
            return;
        }
        ApplyActive(go, active);
    }

    private void QueueSubtree(GameObject go)
    {
        if (!go.ActiveSelf)
        {
            return;
        }
        foreach (var c in go.ComponentList)
        {
            if (c is not Transform)
            {
                _awakeQueue.Add(c);
            }
        }
        foreach (var child in go.Transform.Children)
        {
            QueueSubtree(child.GameObject);
        }
    }

    private void ApplyActive(GameObject go, bool active)
    {
        if (active && !go.ActiveSelf)
        {
            return;
        }
        var comps = go.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Transform || c.IsDestroyed)
            {
                continue;
            }
            if (active)
            {
                Wake(c);
            }
            else if (c.OnEnableCalled)
            {
                c.OnEnableCalled = false;
                c.CallOnDisable();
            }
        }
        // Comes after the OnDisable calls, so routines they start on this object are stopped too.
        if (!active)
        {
            Routines.StopAllOn(go);
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            // A child that is itself inactive was inactive before and stays so, whatever its
            // parent does.
            if (child.ActiveSelf)
            {
                ApplyActive(child, active);
            }
        }
    }

    internal void OnComponentEnabledChanged(Component c, bool enabled)
    {
        _startsDirty |= enabled;
        // A component not yet awoken needs nothing here: Wake reads Enabled when its turn comes.
        if (!c.Awoken || !c.GameObject.ActiveInHierarchy)
        {
            return;
        }
        if (enabled && !c.OnEnableCalled)
        {
            c.OnEnableCalled = true;
            c.CallOnEnable();
        }
        else if (!enabled && c.OnEnableCalled)
        {
            c.OnEnableCalled = false;
            c.CallOnDisable();
        }
    }

    internal void OnReparented(GameObject go, bool wasActive)
    {
        var isActive = go.ActiveInHierarchy;
        if (go.Transform.Parent is null)
        {
            go.Scene ??= ActiveScene;
        }
        // Moving from an active parent to an inactive one gives true then false, so the subtree is
        // disabled.
        if (wasActive != isActive)
        {
            OnHierarchyActiveChanged(go, isActive);
        }
    }

    internal void MoveToKeepAlive(GameObject root) => root.Scene = KeepAliveScene;
}
