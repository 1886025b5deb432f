/*
 * Gathers the usable pins once per fixed step, then pulls particles and collider bodies together
 * in each substep. GatherPins must run first: it fills _pins and _pinCount and, through
 * GatherTethers, _tethers, which SolvePins and SolveTethers read. During the substeps a pin's goal
 * slides from LastTarget to Target as alpha rises to 1. The solve does not move bodies here; it
 * adds up their share in BodyShift.
 */
using System.Numerics;

namespace Tugtown.Engine;

// the pins that hold rope particles to colliders, and the tethers that keep a rope's outermost pins no farther apart than the rope is long
public sealed partial class RopeSolver
{
    private void GatherPins()
    {
        // Counts are undone through the old list before it is cleared, so a particle whose pin has
        // since broken or lost its collider no longer counts as pinned.
        for (var i = 0; i < _pins.Count; i++)
        {
            var p = _pins[i];
            if (p.SolverIndex >= 0 && p.SolverIndex < _count)
            {
                _pinCount[p.SolverIndex] = 0;
            }
        }
        _pins.Clear();
        for (var r = 0; r < _ropes.Count; r++)
        {
            var rope = _ropes[r];
            var pins = rope.PinConstraints;
            // A version that differs from the one last applied resets the motion of all the rope's
            // batches, once per change.
            var reset = pins.AppliedVersion != pins.Version;
            pins.AppliedVersion = pins.Version;
            var batches = pins.Batches;
            for (var b = 0; b < batches.Count; b++)
            {
                var batch = batches[b];
                if (reset)
                {
                    batch.ResetMotion();
                }
                var active = batch.ActiveConstraintCount;
                for (var i = 0; i < active; i++)
                {
                    var pin = batch[i];
                    // The collider must be known to exist before its GameObject is read. A pin
                    // skipped here has no effect in this step and does not count in IsPinned.
                    if (pin.Broken || !EngineObject.Exists(pin.Collider) || !pin.Collider.GameObject.ActiveInHierarchy
                        || !OwnsIndex(rope, pin.SolverIndex))
                    {
                        continue;
                    }
                    var target = pin.Collider.Transform.TransformPoint(pin.Offset);
                    if (!JitterConvert.IsFinite(target))
                    {
                        continue;
                    }
                    pin.Target = target;
                    // A pin without an earlier target starts at the present one, so the
                    // interpolation stays put instead of sweeping in from a stale point.
                    if (!pin.HasLastTarget)
                    {
                        pin.LastTarget = target;
                        pin.HasLastTarget = true;
                    }
                    pin.BodyShift = Vector3.Zero;
                    pin.Lambda = 0f;
                    pin.InvMass = BodyInverseMass(pin.Collider.Rigidbody);
                    pin.Rope = rope;
                    pin.PathIndex = rope.IndexList.IndexOf(pin.SolverIndex);
                    _pinCount[pin.SolverIndex]++;
                    _pins.Add(pin);
                }
            }
        }
        GatherTethers();
    }

    // the two outermost pins of a rope may not drift farther apart than the rope between them is long
    private void GatherTethers()
    {
        _tethers.Clear();
        for (var r = 0; r < _ropes.Count; r++)
        {
            var rope = _ropes[r];
            PinConstraintBatch.Pin? first = null;
            PinConstraintBatch.Pin? last = null;
            for (var p = 0; p < _pins.Count; p++)
            {
                var pin = _pins[p];
                if (pin.Rope != rope || pin.PathIndex < 0)
                {
                    continue;
                }
                if (first is null || pin.PathIndex < first.PathIndex) { first = pin; }
                if (last is null || pin.PathIndex > last.PathIndex) { last = pin; }
            }
            // One pin, or several on the same particle, spans no rope and needs no tether.
            if (first is null || last is null || first.PathIndex == last.PathIndex)
            {
                continue;
            }
            var seg = rope.SegmentList;
            var rest = 0f;
            // Segment k joins path positions k and k + 1, so the last index is left out: pins at 2
            // and 5 give seg[2] + seg[3] + seg[4].
            for (var k = first.PathIndex; k < last.PathIndex; k++)
            {
                rest += seg[k];
            }
            _tethers.Add(new Tether { A = first, B = last, Rope = rope, Rest = rest });
        }
    }

    private void SolveTethers(float h, float alpha)
    {
        for (var t = 0; t < _tethers.Count; t++)
        {
            var te = _tethers[t];
            var a = te.A;
            var b = te.B;
            var ta = Vector3.Lerp(a.LastTarget, a.Target, alpha) + a.BodyShift;
            var tb = Vector3.Lerp(b.LastTarget, b.Target, alpha) + b.BodyShift;
            var d = tb - ta;
            var len = d.Length();
            var w = a.InvMass + b.InvMass;
            if (len > te.Rest && len > 1e-7f && w > 0f && float.IsFinite(len))
            {
                // The excess is shared by inverse mass. With Rest 10, len 12 and both inverse
                // masses 1, dl is -1 and each end shifts 1 towards the other. If neither body can
                // move, w is 0 and this step is skipped.
                var dl = -(len - te.Rest) / w;
                var nrm = d / len;
                a.BodyShift -= a.InvMass * dl * nrm;
                b.BodyShift += b.InvMass * dl * nrm;
                // The ends have just shifted, and the leash below must measure from where they are
                // now.
                ta = Vector3.Lerp(a.LastTarget, a.Target, alpha) + a.BodyShift;
                tb = Vector3.Lerp(b.LastTarget, b.Target, alpha) + b.BodyShift;
            }
            // no particle lies farther from either end than the rope between them
            var idx = te.Rope.IndexList;
            var seg = te.Rope.SegmentList;
            var s = 0f;
            for (var k = a.PathIndex; k <= b.PathIndex; k++)
            {
                if (k > a.PathIndex)
                {
                    s += seg[k - 1];
                }
                var i = idx[k];
                if (_invMass[i] <= 0f)
                {
                    continue;
                }
                // s is the rope length from end A to this particle and Rest - s what is left to B.
                // The leash to B runs last, so B wins when both cannot be met.
                _pos[i] = Leash(_pos[i], ta, s);
                _pos[i] = Leash(_pos[i], tb, te.Rest - s);
            }
        }
    }

    /// <summary>
    /// Pulls a point back along its line to the anchor until it is within reach: at distance 4 with
    /// reach 2 the offset is halved. A reach below zero, as rounding in Rest - s can give, counts
    /// as 0 and puts the point on the anchor.
    /// </summary>
    private static Vector3 Leash(Vector3 p, Vector3 anchor, float reach)
    {
        var e = p - anchor;
        var len = e.Length();
        reach = MathF.Max(0f, reach);
        return len > reach && len > 1e-9f ? anchor + e * (reach / len) : p;
    }

    private struct Tether
    {
        public PinConstraintBatch.Pin A;
        public PinConstraintBatch.Pin B;
        public Rope Rope;
        public float Rest;
    }

    /// <summary>
    /// Freed slots are reused, so an index below _count may belong to another rope; only the rope's
    /// own index list settles it.
    /// </summary>
    private bool OwnsIndex(Rope rope, int index)
    {
        if (index < 0 || index >= _count)
        {
            return false;
        }
        var idx = rope.IndexList;
        // the pinned particles are nearly always an end, so look there first
        if (idx.Count > 0 && (idx[0] == index || idx[^1] == index))
        {
            return true;
        }
        return idx.Contains(index);
    }

    private void SolvePins(float h, float alpha)
    {
        for (var p = 0; p < _pins.Count; p++)
        {
            var pin = _pins[p];
            var i = pin.SolverIndex;
            var target = Vector3.Lerp(pin.LastTarget, pin.Target, alpha) + pin.BodyShift;
            var d = _pos[i] - target;
            var c = d.Length();
            if (c < 1e-7f || !float.IsFinite(c))
            {
                continue;
            }
            var wp = _invMass[i];
            var wb = pin.InvMass;
            // Compliance over h² adds to the divisor and softens the pin. With c 0.3, wp 2, wb 1
            // and no compliance, dl is -0.1: the particle moves 0.2 towards the target and the
            // body's shift grows 0.1 towards the particle.
            var w = wp + wb + pin.LinearCompliance / (h * h);
            if (w <= 0f)
            {
                continue;
            }
            var nrm = d / c;
            var dl = -c / w;
            _pos[i] += wp * dl * nrm;
            pin.BodyShift -= wb * dl * nrm;
            pin.Lambda += dl;
            if (wp == 0f && wb == 0f)
            {
                _pos[i] = target;
            }
        }
    }
}
