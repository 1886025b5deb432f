/*
 * Advances enumerator bodies and parks each one according to what it yields. Start files a routine
 * under its owner and steps it at once; Step calls MoveNext, and Park turns the yielded value into
 * a wait kind and a place in a wait list or among another routine's waiters. The two passes hand
 * due routines back to Step. Finish ends a routine and steps those that waited for it, so one call
 * can run several bodies in a chain. Ended routines may linger in a wait list until its next pass
 * drops them.
 */
using System.Collections;

namespace Tugtown.Engine;

/// <summary>
/// Runs step-wise routines. Frame waits, timed waits and conditions resume at step 6 of the frame,
/// end-of-frame waits at step 9; a routine that waits for another resumes as soon as that one ends.
/// The lists are kept between frames, so a frame without new routines allocates nothing.
/// </summary>
internal sealed class RoutineScheduler
{
    private readonly List<Routine> _frameWaits = new(256);
    private readonly List<Routine> _endOfFrameWaits = new(64);
    /// <summary>
    /// Keyed by reference, so components that compare equal still keep separate lists. Finish
    /// removes an owner's entry with its last routine.
    /// </summary>
    private readonly Dictionary<Component, List<Routine>> _byOwner = new(ReferenceEqualityComparer.Instance);
    private bool _inEndOfFramePass;
    private readonly TimeState _time;

    public RoutineScheduler(TimeState time) => _time = time;

    public int Count
    {
        get
        {
            var n = 0;
            foreach (var list in _byOwner.Values)
            {
                n += list.Count;
            }
            return n;
        }
    }

    /// <summary>
    /// Runs the body up to its first lasting wait before returning, so the handle may already be
    /// done. A refused start also returns a done handle, and a routine that yields it goes straight
    /// on.
    /// </summary>
    public Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(owner, body);
        if (!owner.IsAlive || owner.GameObject.IsTemplate || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Error($"Routine '{body.GetType().Name}' could not start because '{owner.Name}' is inactive or destroyed");
            r.IsDone = true;
            return r;
        }
        if (!_byOwner.TryGetValue(owner, out var list))
        {
            list = new List<Routine>(2);
            _byOwner[owner] = list;
        }
        // Must be listed before the step: a body that ends at once is taken out again by Finish.
        list.Add(r);
        Step(r);
        return r;
    }

    public void Stop(Routine r)
    {
        if (r.IsDone)
        {
            return;
        }
        Finish(r);
    }

    public void StopAll(Component owner)
    {
        if (!_byOwner.TryGetValue(owner, out var list) || list.Count == 0)
        {
            return;
        }
        // Finish removes from this list and may run waiters that start new routines, so the loop
        // needs a copy.
        var copy = list.ToArray();
        foreach (var r in copy)
        {
            Finish(r);
        }
    }

    /// <summary>Stops the routines of every component on <paramref name="go"/> (not its children).</summary>
    public void StopAllOn(GameObject go)
    {
        foreach (var c in go.ComponentList)
        {
            StopAll(c);
        }
    }

    /// <summary>Step 6: next-frame waits, timed waits and conditions.</summary>
    public void RunFrameWaits()
    {
        RunList(_frameWaits, endOfFrame: false);
    }

    /// <summary>Step 9: end-of-frame waits.</summary>
    public void RunEndOfFrame()
    {
        // Park copies this flag into the routine, which lets IsDue tell a yield made within the
        // pass from one made earlier in the frame.
        _inEndOfFramePass = true;
        try
        {
            RunList(_endOfFrameWaits, endOfFrame: true);
        }
        finally
        {
            _inEndOfFramePass = false;
        }
    }

    private void RunList(List<Routine> list, bool endOfFrame)
    {
        // Only the first n entries are visited; routines that park during the pass land behind
        // them and wait for the next pass. Waiting entries are packed to the front, where w never
        // passes i. Example: in [A, B, C] A is due and parks again, B waits and C is done; the
        // list becomes [A, B, C, A], then B and the new A move to slots 0 and 1 and the rest is
        // cut.
        var n = list.Count;
        if (n == 0)
        {
            return;
        }
        var w = 0;
        for (var i = 0; i < n; i++)
        {
            var r = list[i];
            if (r.IsDone)
            {
                continue;
            }
            if (IsDue(r, endOfFrame))
            {
                r.Kind = WaitKind.None;
                Step(r);
            }
            else
            {
                list[w++] = r;
            }
        }
        var appended = list.Count - n;
        for (var k = 0; k < appended; k++)
        {
            list[w + k] = list[n + k];
        }
        list.RemoveRange(w + appended, list.Count - (w + appended));
    }

    private bool IsDue(Routine r, bool endOfFrame)
    {
        if (endOfFrame)
        {
            // A wait yielded earlier in the frame ends in this frame's pass; one yielded inside
            // the pass of frame 7 is due in frame 8, or the pass would repeat it without a frame
            // between.
            return !r.YieldedAtEndOfFrame || r.YieldFrame < _time.FrameCount;
        }
        // Even a wait of zero seconds lasts until a later frame.
        if (r.YieldFrame >= _time.FrameCount)
        {
            return false;
        }
        // A condition is due when its result differs from ConditionWhile: WaitUntil stores false
        // and resumes on true, WaitWhile stores true and resumes on false.
        return r.Kind switch
        {
            WaitKind.NextFrame => true,
            WaitKind.GameSeconds => _time.GameTime >= r.Due,
            WaitKind.RealSeconds => _time.Clock.Seconds >= r.Due,
            WaitKind.Condition => r.Condition!() != r.ConditionWhile,
            _ => false,
        };
    }

    private void Step(Routine r)
    {
        if (r.IsDone)
        {
            return;
        }
        var owner = r.Owner;
        // An owner that is inactive when its routine comes due ends the routine; it does not pause
        // it.
        if (!owner.IsAlive || !owner.GameObject.ActiveInHierarchy)
        {
            Finish(r);
            return;
        }
        bool more;
        r.Running = true;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            // A throwing body is logged and finished, so its waiters go on as after a normal end
            // and the pass continues.
            r.Running = false;
            Log.Error($"Routine on '{owner.Name}' ({owner.GetType().Name}) failed: {e}");
            Finish(r);
            return;
        }
        r.Running = false;
        // The body may have stopped itself while it ran; parking it now would put an ended routine
        // back into a list.
        if (r.IsDone)
        {
            return;
        }
        if (!more)
        {
            Finish(r);
            return;
        }
        Park(r, r.Body.Current);
    }

    private void Park(Routine r, object? yielded)
    {
        r.YieldFrame = _time.FrameCount;
        r.YieldedAtEndOfFrame = _inEndOfFramePass;
        switch (yielded)
        {
            case null:
                r.Kind = WaitKind.NextFrame;
                _frameWaits.Add(r);
                break;
            case WaitForSeconds s:
                r.Kind = WaitKind.GameSeconds;
                r.Due = (_time.InFixedStep ? _time.FixedTimeValue : _time.GameTime) + s.Seconds;
                _frameWaits.Add(r);
                break;
            case WaitForSecondsRealtime s:
                r.Kind = WaitKind.RealSeconds;
                r.Due = _time.Clock.Seconds + s.Seconds;
                _frameWaits.Add(r);
                break;
            case WaitForEndOfFrame:
                r.Kind = WaitKind.EndOfFrame;
                _endOfFrameWaits.Add(r);
                break;
            case WaitUntil u:
                r.Kind = WaitKind.Condition;
                r.Condition = u.Condition;
                r.ConditionWhile = false;
                _frameWaits.Add(r);
                break;
            case WaitWhile u:
                r.Kind = WaitKind.Condition;
                r.Condition = u.Condition;
                r.ConditionWhile = true;
                _frameWaits.Add(r);
                break;
            case Routine other:
                WaitFor(r, other);
                break;
            case IEnumerator nested:
                // The nested body becomes a routine of the same owner, so StopAll reaches both. If
                // it ends during Start, WaitFor steps the outer one at once.
                WaitFor(r, Start(r.Owner, nested));
                break;
            // A value of any other type waits one frame, as null does.
            default:
                r.Kind = WaitKind.NextFrame;
                _frameWaits.Add(r);
                break;
        }
    }

    private void WaitFor(Routine r, Routine other)
    {
        if (other.IsDone)
        {
            // an awaited routine that already ended lets the waiter go on at once
            Step(r);
            return;
        }
        r.Kind = WaitKind.Routine;
        r.Awaited = other;
        other.Waiters ??= new List<Routine>(1);
        other.Waiters.Add(r);
    }

    private void Finish(Routine r)
    {
        if (r.IsDone)
        {
            return;
        }
        // Set before anything else runs, so a repeated call returns at once and the wait lists
        // drop the routine.
        r.IsDone = true;
        r.Kind = WaitKind.None;
        r.Condition = null;
        if (_byOwner.TryGetValue(r.Owner, out var list))
        {
            list.Remove(r);
            if (list.Count == 0)
            {
                _byOwner.Remove(r.Owner);
            }
        }
        // Leaves the awaited routine's waiters, so its end will not look at this one.
        if (r.Awaited is { Waiters: { } ws })
        {
            ws.Remove(r);
        }
        r.Awaited = null;
        if (r.Waiters is { Count: > 0 } waiters)
        {
            // Stepping a waiter runs its body, which may stop another waiter; hence the copy and
            // the fresh check of each one's state.
            var copy = waiters.ToArray();
            waiters.Clear();
            foreach (var waiter in copy)
            {
                if (!waiter.IsDone && waiter.Kind == WaitKind.Routine)
                {
                    waiter.Kind = WaitKind.None;
                    waiter.Awaited = null;
                    Step(waiter);
                }
            }
        }
    }

    /// <summary>
    /// Drops the routines without Finish: their IsDone stays as it was and no waiter is stepped.
    /// </summary>
    public void Clear()
    {
        _frameWaits.Clear();
        _endOfFrameWaits.Clear();
        _byOwner.Clear();
    }
}
