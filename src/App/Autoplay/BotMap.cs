using System.Numerics;
using Tugtown.Engine;

namespace Tugtown.App.Autoplay;

/// <summary>
/// The autoplay player's picture of where it can walk: the town's ground in half-unit cells, with the cells
/// that a house, a tree, water or a fence stands on marked, and the shortest way between two points around
/// them. It is drawn once per level from the solid things standing in the town.
/// </summary>
internal sealed class BotMap
{
    private const float Cell = 0.5f;
    private const float Clearance = 0.55f;

    private readonly List<Vector3> _way = new();
    private readonly PriorityQueue<int, float> _open = new();
    private bool[] _blocked = [];
    private bool[] _gym = [];
    private float[] _cost = [];
    private int[] _from = [];
    private int _w, _h;
    private Vector2 _min;

    /// <summary>The last way found, from the start to the goal.</summary>
    public IReadOnlyList<Vector3> Way => _way;

    public bool Ready => _blocked.Length > 0;

    /// <summary>Draws the map from the solid, unmoving things standing on the ground (the widest flat solid); false without one.</summary>
    public bool Draw()
    {
        var colliders = World.Current.FindAll<Collider>();
        Collider? ground = null;
        var widest = 0f;
        foreach (var c in colliders)
        {
            if (c.IsTrigger || c.AttachedRigidbody is not null)
            {
                continue;
            }
            var (lo, hi, _, top) = Bounds(c);
            var area = (hi.X - lo.X) * (hi.Y - lo.Y);
            if (top <= 0.2f && area > widest)
            {
                widest = area;
                ground = c;
            }
        }
        if (ground is null)
        {
            return false;
        }
        var (gMin, gMax) = Footprint(ground);
        _min = gMin;
        _w = Math.Max(1, (int)MathF.Ceiling((gMax.X - gMin.X) / Cell));
        _h = Math.Max(1, (int)MathF.Ceiling((gMax.Y - gMin.Y) / Cell));
        _blocked = new bool[_w * _h];
        _gym = new bool[_w * _h];
        _cost = new float[_w * _h];
        _from = new int[_w * _h];
        foreach (var c in colliders)
        {
            if (c.IsTrigger && c.CompareTag("GYM"))
            {
                // walking through the gym's door sits the character down: kept for the way to the gym
                var (glo, ghi, _, _) = Bounds(c);
                Mark(_gym, glo - new Vector2(Clearance), ghi + new Vector2(Clearance));
                continue;
            }
            if (ReferenceEquals(c, ground) || c.IsTrigger || c.AttachedRigidbody is not null || c.CompareTag("LOOT"))
            {
                continue;
            }
            var (lo, hi, bottom, top) = Bounds(c);
            if (top < 0.25f || bottom > 2f)
            {
                continue;
            }
            Mark(_blocked, lo - new Vector2(Clearance), hi + new Vector2(Clearance));
        }
        // the edge of the ground is no place to walk either
        for (var x = 0; x < _w; x++)
        {
            _blocked[x] = _blocked[(_h - 1) * _w + x] = true;
        }
        for (var y = 0; y < _h; y++)
        {
            _blocked[y * _w] = _blocked[y * _w + _w - 1] = true;
        }
        return true;
    }

    public void Forget()
    {
        _blocked = [];
        _way.Clear();
    }

    /// <summary>Finds the way from <paramref name="from"/> to the walkable cell nearest <paramref name="to"/>; false when there is none.</summary>
    public bool Find(Vector3 from, Vector3 to, bool throughGym)
    {
        _way.Clear();
        if (!Ready)
        {
            return false;
        }
        var start = Nearest(CellOf(from));
        var goal = Nearest(CellOf(to));
        if (start < 0 || goal < 0)
        {
            return false;
        }
        Array.Fill(_cost, float.MaxValue);
        _open.Clear();
        _cost[start] = 0f;
        _from[start] = -1;
        _open.Enqueue(start, Guess(start, goal));
        while (_open.TryDequeue(out var at, out _))
        {
            if (at == goal)
            {
                break;
            }
            int ax = at % _w, ay = at / _w;
            for (var dy = -1; dy <= 1; dy++)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dy == 0)
                    {
                        continue;
                    }
                    int nx = ax + dx, ny = ay + dy;
                    if (nx < 0 || ny < 0 || nx >= _w || ny >= _h)
                    {
                        continue;
                    }
                    var n = ny * _w + nx;
                    // no cutting of corners past a blocked cell
                    if (_blocked[n] || (_gym[n] && !throughGym && !_gym[at]) || (dx != 0 && dy != 0 && (_blocked[ay * _w + nx] || _blocked[ny * _w + ax])))
                    {
                        continue;
                    }
                    var cost = _cost[at] + (dx != 0 && dy != 0 ? 1.4142f : 1f);
                    if (cost < _cost[n])
                    {
                        _cost[n] = cost;
                        _from[n] = at;
                        _open.Enqueue(n, cost + Guess(n, goal));
                    }
                }
            }
        }
        if (_cost[goal] == float.MaxValue)
        {
            return false;
        }
        for (var c = goal; c >= 0; c = _from[c])
        {
            _way.Add(Centre(c, from.Y));
        }
        _way.Reverse();
        return true;
    }

    /// <summary>True when the cell under <paramref name="p"/> is free to walk.</summary>
    public bool Walkable(Vector3 p)
    {
        var c = CellOf(p);
        return c >= 0 && !_blocked[c];
    }

    private float Guess(int a, int b)
    {
        int dx = Math.Abs(a % _w - b % _w), dy = Math.Abs(a / _w - b / _w);
        return Math.Max(dx, dy) + 0.4142f * Math.Min(dx, dy);
    }

    private int CellOf(Vector3 p)
    {
        var x = (int)MathF.Floor((p.X - _min.X) / Cell);
        var y = (int)MathF.Floor((p.Z - _min.Y) / Cell);
        return x < 0 || y < 0 || x >= _w || y >= _h ? -1 : y * _w + x;
    }

    private Vector3 Centre(int c, float height) =>
        new(_min.X + (c % _w + 0.5f) * Cell, height, _min.Y + (c / _w + 0.5f) * Cell);

    // the free cell nearest to c, searched ring by ring
    private int Nearest(int c)
    {
        if (c < 0)
        {
            return -1;
        }
        if (!_blocked[c])
        {
            return c;
        }
        int cx = c % _w, cy = c / _w;
        for (var r = 1; r < Math.Max(_w, _h); r++)
        {
            var best = -1;
            var bestD = int.MaxValue;
            for (var y = cy - r; y <= cy + r; y++)
            {
                for (var x = cx - r; x <= cx + r; x++)
                {
                    if (x < 0 || y < 0 || x >= _w || y >= _h || (Math.Abs(x - cx) != r && Math.Abs(y - cy) != r))
                    {
                        continue;
                    }
                    var n = y * _w + x;
                    var d = (x - cx) * (x - cx) + (y - cy) * (y - cy);
                    if (!_blocked[n] && d < bestD)
                    {
                        best = n;
                        bestD = d;
                    }
                }
            }
            if (best >= 0)
            {
                return best;
            }
        }
        return -1;
    }

    private void Mark(bool[] cells, Vector2 lo, Vector2 hi)
    {
        var x0 = Math.Max(0, (int)MathF.Floor((lo.X - _min.X) / Cell));
        var y0 = Math.Max(0, (int)MathF.Floor((lo.Y - _min.Y) / Cell));
        var x1 = Math.Min(_w - 1, (int)MathF.Floor((hi.X - _min.X) / Cell));
        var y1 = Math.Min(_h - 1, (int)MathF.Floor((hi.Y - _min.Y) / Cell));
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                cells[y * _w + x] = true;
            }
        }
    }

    private static (Vector2 Min, Vector2 Max) Footprint(Collider c)
    {
        var (lo, hi, _, _) = Bounds(c);
        return (lo, hi);
    }

    // the collider's box in the world, seen from above, with its lowest and highest points
    private static (Vector2 Lo, Vector2 Hi, float Bottom, float Top) Bounds(Collider c)
    {
        var t = c.Transform;
        var half = c switch
        {
            BoxCollider b => b.Size * 0.5f,
            SphereCollider s => new Vector3(s.Radius),
            CapsuleCollider k => k.Direction switch
            {
                0 => new Vector3(k.Height * 0.5f, k.Radius, k.Radius),
                2 => new Vector3(k.Radius, k.Radius, k.Height * 0.5f),
                _ => new Vector3(k.Radius, k.Height * 0.5f, k.Radius),
            },
            _ => Vector3.Zero,
        };
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var corner = c.Center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var w = t.TransformPoint(corner);
            lo = Vector3.Min(lo, w);
            hi = Vector3.Max(hi, w);
        }
        return (new Vector2(lo.X, lo.Z), new Vector2(hi.X, hi.Z), lo.Y, hi.Y);
    }
}
