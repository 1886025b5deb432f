namespace Tugtown.Engine;

public sealed partial class World
{
    private double _fixedAccumulator;

    /// <summary>
    /// Runs one frame of <paramref name="unscaledDelta"/> real seconds:
    /// 1. the sound that the frame before asked for is mixed and handed on; input is read (window or scripted);
    /// 2. a pending scene load is carried out (old scene's objects destroyed unless kept alive; the new scene built; Awake/OnEnable of its objects);
    /// 3. Start of every component that has not started and is enabled in an active object;
    /// 4. fixed steps from the accumulator (each: FixedUpdate of all, then the physics and rope step, then contact and trigger notices); at most maximumDeltaTime / fixedDeltaTime steps per frame;
    /// 5. Update of all;
    /// 6. routines waiting for the next frame or for game/real seconds resume;
    /// 7. LateUpdate of all;
    /// 8. drawing (window only);
    /// 9. routines waiting for the end of the frame resume;
    /// 10. end-of-frame destroys and due delayed destroys.
    /// Objects created during a frame get their Start at step 3 of the next frame.
    /// </summary>
    public void RunFrame(double unscaledDelta)
    {
        // the frame's code reads the static views: they show this world for the frame
        using var scope = Enter();
        RunFrameAsCurrent(unscaledDelta);
    }

    // the frame of the world that is already current on this thread (Frames.Step found it so)
    internal void RunFrameAsCurrent(double unscaledDelta)
    {
        BeginFrameClock(unscaledDelta);
        Systems.StartFrame();
        Systems.ReadInput();
        SceneManager.ApplyPendingLoad(this);
        RunStarts();
        RunFixedSteps();
        RunPerFrame(_updaters, static c => c.CallUpdate());
        Routines.RunFrameWaits();
        RunPerFrame(_lateUpdaters, static c => c.CallLateUpdate());
        Systems.Draw();
        Routines.RunEndOfFrame();
        RunDestroys();
        Compact();
        // writes that met a store locked by another program wait in memory; they land once it is free
        _preferences?.RetryPending();
        LogBook.Flush();
    }

    private void BeginFrameClock(double unscaledDelta)
    {
        if (unscaledDelta < 0 || double.IsNaN(unscaledDelta))
        {
            unscaledDelta = 0;
        }
        var time = Clocks;
        time.FrameCount++;
        time.UnscaledDelta = (float)unscaledDelta;
        time.UnscaledTimeValue += unscaledDelta;
        var scaled = Math.Min(unscaledDelta, time.MaximumDeltaTime) * Math.Max(0f, time.TimeScale);
        time.Delta = (float)scaled;
        time.GameTime += scaled;
    }

    private void RunStarts()
    {
        var n = _pendingStart.Count;
        if (n == 0 || !_startsDirty)
        {
            return;
        }
        _startsDirty = false;
        var w = 0;
        for (var i = 0; i < n; i++)
        {
            var c = _pendingStart[i];
            if (c.IsDestroyed || c.Started)
            {
                continue;
            }
            if (!c.Awoken || !c.Enabled || !c.GameObject.ActiveInHierarchy)
            {
                _pendingStart[w++] = c;
                continue;
            }
            c.Started = true;
            try
            {
                c.CallStart();
            }
            catch (Exception e)
            {
                Log.Error($"{c.GetType().Name}.Start on '{c.Name}' failed: {e}");
            }
        }
        var appended = _pendingStart.Count - n;
        for (var k = 0; k < appended; k++)
        {
            _pendingStart[w + k] = _pendingStart[n + k];
        }
        _pendingStart.RemoveRange(w + appended, _pendingStart.Count - (w + appended));
    }

    private void RunFixedSteps()
    {
        var time = Clocks;
        var fixedDt = time.FixedDeltaTime;
        if (fixedDt <= 0f)
        {
            return;
        }
        _fixedAccumulator += time.Delta;
        var maxSteps = Math.Max(1, (int)Math.Floor(time.MaximumDeltaTime / fixedDt + 1e-6));
        var steps = 0;
        const double epsilon = 1e-9;
        while (_fixedAccumulator + epsilon >= fixedDt && steps < maxSteps)
        {
            _fixedAccumulator -= fixedDt;
            if (_fixedAccumulator < 0)
            {
                _fixedAccumulator = 0;
            }
            steps++;
            time.FixedTimeValue += fixedDt;
            time.InFixedStep = true;
            try
            {
                RunPerFrame(_fixedUpdaters, static c => c.CallFixedUpdate());
                Systems.FixedStep(fixedDt);
            }
            finally
            {
                time.InFixedStep = false;
            }
        }
        if (steps == maxSteps && _fixedAccumulator >= fixedDt)
        {
            // after a long stall the world does not try to catch up all at once
            _fixedAccumulator %= fixedDt;
        }
    }

    /// <summary>Carry of game time not yet spent on fixed steps.</summary>
    public double FixedStepCarry => _fixedAccumulator;

    private static void RunPerFrame(List<Component> list, Action<Component> call)
    {
        var n = list.Count;
        for (var i = 0; i < n; i++)
        {
            var c = list[i];
            if (!c.Started || !c.Enabled || c.IsDestroyed || !c.GameObject.ActiveInHierarchy)
            {
                continue;
            }
            try
            {
                call(c);
            }
            catch (Exception e)
            {
                Log.Error($"{c.GetType().Name} on '{c.Name}' failed: {e}");
            }
        }
    }

    private void RunDestroys()
    {
        if (_pendingDestroy.Count == 0)
        {
            return;
        }
        var now = Clocks.GameTime;
        var w = 0;
        var n = _pendingDestroy.Count;
        for (var i = 0; i < n; i++)
        {
            var p = _pendingDestroy[i];
            if (p.Obj.IsDestroyed)
            {
                continue;
            }
            if (p.Due <= now + 1e-9)
            {
                DestroyNow(p.Obj);
            }
            else
            {
                _pendingDestroy[w++] = p;
            }
        }
        var appended = _pendingDestroy.Count - n;
        for (var k = 0; k < appended; k++)
        {
            _pendingDestroy[w + k] = _pendingDestroy[n + k];
        }
        _pendingDestroy.RemoveRange(w + appended, _pendingDestroy.Count - (w + appended));
    }

    private void Compact()
    {
        if (_deadComponents > 64 || (_deadComponents > 0 && _deadComponents * 8 > _components.Count))
        {
            _components.RemoveAll(static c => c.IsDestroyed);
            foreach (var bucket in _byType.Values)
            {
                bucket.RemoveAll(static c => c.IsDestroyed);
            }
            _updaters.RemoveAll(static c => c.IsDestroyed);
            _fixedUpdaters.RemoveAll(static c => c.IsDestroyed);
            _lateUpdaters.RemoveAll(static c => c.IsDestroyed);
            _pendingStart.RemoveAll(static c => c.IsDestroyed);
            _deadComponents = 0;
        }
        if (_deadObjects > 64 || (_deadObjects > 0 && _deadObjects * 8 > _objects.Count))
        {
            _objects.RemoveAll(static o => o.IsDestroyed);
            _deadObjects = 0;
        }
    }

    /// <summary>Sends the pause (true) or resume (false) notice to every component.</summary>
    public void NotifyPause(bool paused) => SendPause(paused);

    internal void SendPause(bool paused)
    {
        for (var i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (!c.IsDestroyed && c.Awoken && (c.Callbacks & LifecycleMask.Pause) != 0)
            {
                SafeCall(c, paused ? static x => x.CallOnApplicationPause(true) : static x => x.CallOnApplicationPause(false));
            }
        }
    }
}
