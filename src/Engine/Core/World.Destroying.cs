/*
 * Tears down objects and components, at once or at the end of a frame. Delayed requests wait in
 * _pendingDestroy until RunDestroys hands the due ones to DestroyNow, which picks the path by
 * kind. A live object is disabled, then destroyed, in two passes over its subtree. Destroyed
 * entries stay in the world's lists, flagged and counted, until Compact sweeps them out.
 */
namespace Tugtown.Engine;

public sealed partial class World
{
    /// <summary>
    /// Due times are in scaled game time, so a delay stands still while the time scale is 0. At
    /// GameTime 10 a delay of 0.5 is due at 10.5; a negative delay counts as 0.
    /// </summary>
    internal void DestroyAtEndOfFrame(EngineObject? obj, float delay)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }
        _pendingDestroy.Add((obj, Clocks.GameTime + Math.Max(0f, delay)));
    }

    internal void DestroyNow(EngineObject? obj)
    {
        switch (obj)
        {
            case null:
                return;
            case GameObject go:
                DestroyObject(go);
                break;
            // Tested before Component, which a transform also is: destroying a transform takes its
            // whole object along.
            case Transform t:
                DestroyObject(t.GameObject);
                break;
            case Component c:
                DestroyComponent(c);
                break;
            default:
                // plain engine objects (a rope blueprint, say) have no lifecycle; they are just gone
                obj.IsDestroyed = true;
                break;
        }
    }

    private void DestroyObject(GameObject go)
    {
        if (go.IsDestroyed)
        {
            return;
        }
        if (go.IsTemplate)
        {
            go.Transform.DetachRaw();
            MarkDestroyedTemplate(go);
            return;
        }
        // OnDisable goes through the whole subtree before the first OnDestroy; the detach comes
        // last, so callbacks still find the object under its parent.
        DisableSubtree(go);
        DestroySubtree(go);
        go.Transform.DetachRaw();
    }

    /// <summary>
    /// Sets flags only: templates get no callbacks and stay out of the dead counts.
    /// </summary>
    private static void MarkDestroyedTemplate(GameObject go)
    {
        go.IsDestroyed = true;
        foreach (var c in go.ComponentList)
        {
            c.IsDestroyed = true;
        }
        foreach (var child in go.Transform.Children)
        {
            MarkDestroyedTemplate(child.GameObject);
        }
    }

    private void DisableSubtree(GameObject go)
    {
        var comps = go.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.OnEnableCalled && !c.IsDestroyed)
            {
                // Cleared before the call, so a nested destroy from inside OnDisable does not call
                // it again.
                c.OnEnableCalled = false;
                SafeCall(c, static x => x.CallOnDisable());
            }
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            DisableSubtree(children[i].GameObject);
        }
    }

    /// <summary>
    /// Children go before their parent, the reverse of DisableSubtree, so a parent's OnDestroy
    /// finds its children already flagged.
    /// </summary>
    private void DestroySubtree(GameObject go)
    {
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            DestroySubtree(children[i].GameObject);
        }
        Routines.StopAllOn(go);
        var comps = go.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed)
            {
                continue;
            }
            if (c.Awoken)
            {
                SafeCall(c, static x => x.CallOnDestroy());
            }
            c.IsDestroyed = true;
            if (c is not Transform)
            {
                _deadComponents++;
            }
        }
        go.IsDestroyed = true;
        _deadObjects++;
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        if (c.GameObject.IsTemplate)
        {
            c.IsDestroyed = true;
            c.GameObject.RemoveComponentRaw(c);
            return;
        }
        Routines.StopAll(c);
        if (c.OnEnableCalled)
        {
            c.OnEnableCalled = false;
            SafeCall(c, static x => x.CallOnDisable());
        }
        if (c.Awoken)
        {
            SafeCall(c, static x => x.CallOnDestroy());
        }
        c.IsDestroyed = true;
        _deadComponents++;
        c.GameObject.RemoveComponentRaw(c);
    }

    /// <summary>
    /// A callback that throws is logged and swallowed, so the teardown around it still runs to its
    /// end.
    /// </summary>
    private static void SafeCall(Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            Log.Error($"{c.GetType().Name} on '{c.Name}' failed: {e}");
        }
    }

    /// <summary>Destroys every object of the loaded scenes that was not kept alive.</summary>
    internal void UnloadSceneObjects()
    {
        // A fresh list, so callbacks may change _objects during the walk. Only roots are tested;
        // children share their root's fate.
        var roots = RootObjects();
        foreach (var root in roots)
        {
            if (root.Scene != KeepAliveScene && !root.KeepAlive)
            {
                DestroyObject(root);
            }
        }
        // pending destroys of objects that are gone are dropped with them
        _pendingDestroy.RemoveAll(static p => p.Obj.IsDestroyed);
    }
}
