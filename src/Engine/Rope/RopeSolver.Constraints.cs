/*
 * Advances the particles of a rope by one small step of length h, working on positions rather than
 * forces. Prediction saves the old positions and moves the particles freely; the stretch and bend
 * passes then shift them in proportion to their inverse masses, so an inverse mass of 0 stays put.
 * Velocities are derived last from the whole displacement, which is how every correction made in
 * between turns into motion.
 */
using System.Numerics;

namespace Tugtown.Engine;

// the position-based solve of each small step: prediction under gravity, the stretch and bend constraints, and the velocities that follow
public sealed partial class RopeSolver
{
    private void Predict(Rope rope, Vector3 gravity, float h)
    {
        var idx = rope.IndexList;
        for (var k = 0; k < idx.Count; k++)
        {
            var i = idx[k];
            _prev[i] = _pos[i];
            if (_invMass[i] > 0f)
            {
                _vel[i] += gravity * h;
                _pos[i] += _vel[i] * h;
            }
        }
    }

    private void SolveStretch(Rope rope, float h, bool reverse)
    {
        var idx = rope.IndexList;
        var seg = rope.SegmentList;
        // Compliance softens the correction: 0 corrects in full, while an alpha equal to w halves
        // it.
        var alpha = rope.StretchCompliance / (h * h);
        var count = seg.Count;
        // one small step never moves a particle farther than the speed limit allows
        var maxMove = MaxParticleSpeed * h;
        for (var m = 0; m < count; m++)
        {
            // Each segment sees the corrections of those before it, so the sweep direction decides
            // which end is settled last.
            var k = reverse ? count - 1 - m : m;
            var a = idx[k];
            var b = idx[k + 1];
            var wa = _invMass[a];
            var wb = _invMass[b];
            var w = wa + wb;
            if (w <= 0f)
            {
                continue;
            }
            var d = _pos[b] - _pos[a];
            var len = d.Length();
            if (len < 1e-7f || !float.IsFinite(len))
            {
                continue;
            }
            // Negative when stretched, which draws the ends together; a short segment is pushed
            // apart. With rest 1, length 1.2, both weights 1 and no compliance, dl is -0.1 and
            // each end moves 0.1.
            var dl = -Math.Clamp(len - seg[k], -maxMove, maxMove) / (w + alpha);
            var nrm = d / len;
            _pos[a] -= wa * dl * nrm;
            _pos[b] += wb * dl * nrm;
        }
    }

    private void SolveBend(Rope rope, float h, float dt)
    {
        var idx = rope.IndexList;
        if (idx.Count < 3)
        {
            return;
        }
        var seg = rope.SegmentList;
        var rest = rope.BendRestList;
        var alpha = rope.BendCompliance / (h * h);
        var limit = MathF.Max(0f, rope.BendingLimit);
        var yieldAt = MathF.Max(0f, rope.PlasticYield);
        // Scaled to the small step's share of dt, so the creep does not grow with the number of
        // small steps.
        var creep = MathF.Max(0f, rope.PlasticCreep) * h / MathF.Max(dt, 1e-6f);
        for (var k = 1; k < idx.Count - 1; k++)
        {
            var a = idx[k - 1];
            var m = idx[k];
            var b = idx[k + 1];
            var wa = _invMass[a];
            var wm = _invMass[m];
            var wb = _invMass[b];
            // Neighbours count a quarter because each moves the midpoint by only half its own
            // shift. With weights of 1, no compliance and excess 0.3, the middle moves 0.2 and the
            // neighbours 0.1 the other way, closing exactly 0.3.
            var w = wm + (wa + wb) * 0.25f;
            if (w <= 0f)
            {
                continue;
            }
            var d = _pos[m] - (_pos[a] + _pos[b]) * 0.5f;
            var dist = d.Length();
            var spacing = 0.5f * (seg[k - 1] + seg[k]);
            var allowed = (limit + rest[k]) * spacing;
            if (dist <= allowed || dist < 1e-7f || !float.IsFinite(dist))
            {
                continue;
            }
            var excess = MathF.Min(dist - allowed, MaxParticleSpeed * h);
            if (creep > 0f && excess > yieldAt * spacing && spacing > 1e-6f)
            {
                // Raising the rest bend lets the rope keep part of a sharp bend; this pass never
                // lowers it.
                rest[k] += creep * (excess - yieldAt * spacing) / spacing;
            }
            var dl = -excess / (w + alpha);
            var nrm = d / dist;
            _pos[m] += wm * dl * nrm;
            _pos[a] -= wa * dl * 0.5f * nrm;
            _pos[b] -= wb * dl * 0.5f * nrm;
        }
    }

    private void UpdateVelocities(Rope rope, float h)
    {
        var idx = rope.IndexList;
        var inv = 1f / h;
        for (var k = 0; k < idx.Count; k++)
        {
            var i = idx[k];
            var v = (_pos[i] - _prev[i]) * inv;
            if (!JitterConvert.IsFinite(_pos[i]) || !JitterConvert.IsFinite(v))
            {
                // a particle that blew up is put back where it was, at rest
                _pos[i] = JitterConvert.IsFinite(_prev[i]) ? _prev[i] : Vector3.Zero;
                v = Vector3.Zero;
            }
            var speed = v.Length();
            if (speed > MaxParticleSpeed)
            {
                // Caps only the velocity carried into the next prediction; the position stays as
                // solved.
                v *= MaxParticleSpeed / speed;
            }
            _vel[i] = v;
        }
    }
}
