/*
 * Hands out slots in the solver's parallel particle arrays and keeps the list of ropes to step.
 * Allocate takes the most recently freed slot before it raises _count, so _count marks the highest
 * slot ever used, freed ones included.
 */
using System.Numerics;

namespace Tugtown.Engine;

// the particles: one slot per particle in flat arrays, indexed by solver index; freed slots are reused
public sealed partial class RopeSolver
{
    internal int Allocate(Vector3 position, float invMass, float radius, int filter)
    {
        int i;
        if (_free.Count > 0)
        {
            i = _free.Pop();
        }
        else
        {
            if (_count == _pos.Length)
            {
                Grow();
            }
            i = _count++;
        }
        _pos[i] = position;
        _prev[i] = position;
        _vel[i] = Vector3.Zero;
        // The finite check comes first because MathF.Max passes NaN on; NaN, infinities and
        // negatives all end as 0, an immovable particle.
        _invMass[i] = float.IsFinite(invMass) ? MathF.Max(0f, invMass) : 0f;
        _radius[i] = radius;
        _filter[i] = filter;
        _pinCount[i] = 0;
        return i;
    }

    internal void Free(int i)
    {
        if (i >= 0 && i < _count)
        {
            _invMass[i] = 0f;
            _pinCount[i] = 0;
            _free.Push(i);
        }
    }

    internal void AddRope(Rope rope)
    {
        if (!_ropes.Contains(rope))
        {
            _ropes.Add(rope);
        }
    }

    internal void RemoveRope(Rope rope) => _ropes.Remove(rope);

    internal bool Holds(Rope rope) => _ropes.Contains(rope);

    private void Grow()
    {
        // All arrays grow together so that one index fits each; Array.Resize swaps in new arrays,
        // so a reference taken earlier from Positions goes stale.
        var n = _pos.Length * 2;
        Array.Resize(ref _pos, n);
        Array.Resize(ref _prev, n);
        Array.Resize(ref _vel, n);
        Array.Resize(ref _invMass, n);
        Array.Resize(ref _radius, n);
        Array.Resize(ref _filter, n);
        Array.Resize(ref _pinCount, n);
    }
}
