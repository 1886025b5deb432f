using System.Numerics;
using Tugtown.Engine;

namespace VARN;

/// <summary>
/// Where the player can walk in a level, worked out from its layout alone before anything is built: the
/// ground in half-unit cells, with the cells under solid things marked (blocking areas such as water, the
/// buildings, the houses of the level's world, the warehouse's and the gym's walls, tree trunks, the solid
/// props), and the cells that can be walked to from the player's start. The margin around solid things is kept
/// small, so a place counts as unreachable only when it plainly is.
/// </summary>
internal sealed class TownReach
{
    private const float Cell = 0.5f;
    private const float Margin = 0.3f;

    private readonly int _w, _h;
    private readonly Vector2 _min;
    private readonly bool[] _solid;
    private readonly bool[] _reached;

    public TownReach(LevelLayout l, int world)
    {
        var half = new Vector2(l.GroundSize[0], l.GroundSize[1]) / 2f;
        _min = -half;
        _w = Math.Max(1, (int)MathF.Ceiling(l.GroundSize[0] / Cell));
        _h = Math.Max(1, (int)MathF.Ceiling(l.GroundSize[1] / Cell));
        _solid = new bool[_w * _h];
        _reached = new bool[_w * _h];
        foreach (var a in l.Areas)
        {
            if (a.Blocking)
            {
                Mark(At(a.Position), new Vector2(a.Size[0], a.Size[1]), 0f);
            }
        }
        foreach (var b in l.Buildings)
        {
            Mark(At(b.Position), new Vector2(b.Size[0], b.Size[2]), b.Heading);
        }
        foreach (var h in l.Houses)
        {
            if (h.World == world)
            {
                Mark(At(h.Position), new Vector2(h.Size[0], h.Size[2]), h.Heading);
            }
        }
        foreach (var t in l.Trees)
        {
            Mark(At(t.Position), new Vector2(0.5f * t.Scale), 0f);
        }
        foreach (var p in l.Props)
        {
            var (size, _) = LevelSceneBuilder.PropSolid(p.Kind);
            if (size != Vector3.Zero)
            {
                Mark(At(p.Position), new Vector2(size.X, size.Z), p.Heading);
            }
        }
        foreach (var hall in (HallPlan[])[HallPlan.Warehouse(l.Warehouse, l.Palette), HallPlan.Gym(l.Gym, l.Palette)])
        {
            var at0 = At(hall.Position);
            foreach (var (_, at, size) in hall.Walls())
            {
                Mark(at0 + new Vector2(at.X, at.Z), new Vector2(size.X, size.Z), 0f);
            }
        }
    }

    /// <summary>True when <paramref name="p"/> lies on the ground.</summary>
    public bool OnGround(float[] p) => CellOf(At(p)) >= 0;

    /// <summary>Walks out from <paramref name="start"/>; false when the start itself stands in something solid.</summary>
    public bool WalkFrom(float[] start)
    {
        var first = Nearest(CellOf(At(start)), 1f);
        if (first < 0)
        {
            return false;
        }
        var open = new Queue<int>();
        _reached[first] = true;
        open.Enqueue(first);
        while (open.TryDequeue(out var c))
        {
            int cx = c % _w, cy = c / _w;
            for (var dy = -1; dy <= 1; dy++)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    int nx = cx + dx, ny = cy + dy;
                    if ((dx == 0 && dy == 0) || nx < 0 || ny < 0 || nx >= _w || ny >= _h)
                    {
                        continue;
                    }
                    var n = ny * _w + nx;
                    // no slipping diagonally between two solid cells
                    if (_reached[n] || _solid[n] || (dx != 0 && dy != 0 && (_solid[cy * _w + nx] || _solid[ny * _w + cx])))
                    {
                        continue;
                    }
                    _reached[n] = true;
                    open.Enqueue(n);
                }
            }
        }
        return true;
    }

    /// <summary>True when a cell reached from the start lies within <paramref name="reach"/> of <paramref name="p"/>.</summary>
    public bool Reaches(float[] p, float reach) => Reaches(At(p), new Vector2(0f), reach);

    /// <summary>True when a reached cell lies in the box of <paramref name="size"/> (x, z) around <paramref name="p"/>, widened by <paramref name="reach"/>.</summary>
    public bool Reaches(Vector2 p, Vector2 size, float reach)
    {
        var lo = p - size / 2f - new Vector2(reach);
        var hi = p + size / 2f + new Vector2(reach);
        for (var y = Math.Max(0, Index(lo.Y - _min.Y)); y <= Math.Min(_h - 1, Index(hi.Y - _min.Y)); y++)
        {
            for (var x = Math.Max(0, Index(lo.X - _min.X)); x <= Math.Min(_w - 1, Index(hi.X - _min.X)); x++)
            {
                if (_reached[y * _w + x])
                {
                    return true;
                }
            }
        }
        return false;
    }

    public static Vector2 At(float[] p) => new(p[0], p[1]);

    private static int Index(float offset) => (int)MathF.Floor(offset / Cell);

    private int CellOf(Vector2 p)
    {
        var x = Index(p.X - _min.X);
        var y = Index(p.Y - _min.Y);
        return x < 0 || y < 0 || x >= _w || y >= _h ? -1 : y * _w + x;
    }

    // a free cell within reach of c, or -1
    private int Nearest(int c, float reach)
    {
        if (c < 0)
        {
            return -1;
        }
        if (!_solid[c])
        {
            return c;
        }
        var r = (int)MathF.Ceiling(reach / Cell);
        int cx = c % _w, cy = c / _w;
        for (var y = Math.Max(0, cy - r); y <= Math.Min(_h - 1, cy + r); y++)
        {
            for (var x = Math.Max(0, cx - r); x <= Math.Min(_w - 1, cx + r); x++)
            {
                if (!_solid[y * _w + x])
                {
                    return y * _w + x;
                }
            }
        }
        return -1;
    }

    // marks the cells whose centres lie in the (rotated) footprint, widened by the margin
    private void Mark(Vector2 centre, Vector2 size, float heading)
    {
        var half = size / 2f + new Vector2(Margin);
        var turn = Rotations.FromEuler(0f, heading, 0f);
        // the footprint's own axes in the world, and the world's axes in the footprint's space
        var ax = Vector3.Transform(Vector3.UnitX, turn);
        var az = Vector3.Transform(Vector3.UnitZ, turn);
        var back = Quaternion.Inverse(turn);
        var bx = Vector3.Transform(Vector3.UnitX, back);
        var bz = Vector3.Transform(Vector3.UnitZ, back);
        var reach = new Vector2(MathF.Abs(ax.X) * half.X + MathF.Abs(az.X) * half.Y, MathF.Abs(ax.Z) * half.X + MathF.Abs(az.Z) * half.Y);
        for (var y = Math.Max(0, Index(centre.Y - reach.Y - _min.Y)); y <= Math.Min(_h - 1, Index(centre.Y + reach.Y - _min.Y)); y++)
        {
            var dz = _min.Y + (y + 0.5f) * Cell - centre.Y;
            for (var x = Math.Max(0, Index(centre.X - reach.X - _min.X)); x <= Math.Min(_w - 1, Index(centre.X + reach.X - _min.X)); x++)
            {
                var dx = _min.X + (x + 0.5f) * Cell - centre.X;
                var local = bx * dx + bz * dz;
                if (MathF.Abs(local.X) <= half.X && MathF.Abs(local.Z) <= half.Y)
                {
                    _solid[y * _w + x] = true;
                }
            }
        }
    }
}
