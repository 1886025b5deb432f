using System.Numerics;
using Tugtown.Engine;

namespace VARN;

/// <summary>
/// The unit shapes the towns are made of, each centred on its origin and one unit across: a box, a
/// cylinder, a cone, a sphere and a gable roof (a prism with its ridge along x). Made once and shared.
/// </summary>
public static class ShapeMeshes
{
    public static readonly Mesh Box = MakeBox();
    public static readonly Mesh Cylinder = MakeLathe("cylinder", 16, [(0.5f, -0.5f), (0.5f, 0.5f)], capBottom: true, capTop: true);
    public static readonly Mesh Cone = MakeLathe("cone", 16, [(0.5f, -0.5f), (0f, 0.5f)], capBottom: true, capTop: false);
    public static readonly Mesh Sphere = MakeSphere(10, 16);
    public static readonly Mesh Roof = MakeRoof();

    private sealed class Builder(string name)
    {
        private readonly List<Vector3> _v = new();
        private readonly List<Vector3> _n = new();
        private readonly List<int> _i = new();

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        {
            var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            var s = _v.Count;
            _v.AddRange([a, b, c, d]);
            _n.AddRange([n, n, n, n]);
            _i.AddRange([s, s + 1, s + 2, s, s + 2, s + 3]);
        }

        public void Triangle(Vector3 a, Vector3 b, Vector3 c)
        {
            var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            var s = _v.Count;
            _v.AddRange([a, b, c]);
            _n.AddRange([n, n, n]);
            _i.AddRange([s, s + 1, s + 2]);
        }

        public int Vertex(Vector3 p, Vector3 n)
        {
            _v.Add(p);
            _n.Add(n);
            return _v.Count - 1;
        }

        public void Tri(int a, int b, int c) => _i.AddRange([a, b, c]);

        public Mesh Build() => new()
        {
            Name = name,
            Vertices = _v.ToArray(),
            Normals = _n.ToArray(),
            Uvs = new Vector2[_v.Count],
            Indices = _i.ToArray(),
            VertexCount = _v.Count,
            IndexCount = _i.Count,
        };
    }

    private static Mesh MakeBox()
    {
        var b = new Builder("box");
        const float h = 0.5f;
        Vector3 P(float x, float y, float z) => new(x * h, y * h, z * h);
        b.Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1));
        b.Quad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1));
        b.Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1));
        b.Quad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1));
        b.Quad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1));
        b.Quad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1));
        return b.Build();
    }

    private static Mesh MakeRoof()
    {
        var b = new Builder("roof");
        const float h = 0.5f;
        var ridgeL = new Vector3(-h, h, 0);
        var ridgeR = new Vector3(h, h, 0);
        b.Quad(new Vector3(-h, -h, -h), ridgeL, ridgeR, new Vector3(h, -h, -h));
        b.Quad(new Vector3(h, -h, h), ridgeR, ridgeL, new Vector3(-h, -h, h));
        b.Triangle(new Vector3(h, -h, -h), ridgeR, new Vector3(h, -h, h));
        b.Triangle(new Vector3(-h, -h, h), ridgeL, new Vector3(-h, -h, -h));
        b.Quad(new Vector3(-h, -h, h), new Vector3(-h, -h, -h), new Vector3(h, -h, -h), new Vector3(h, -h, h));
        return b.Build();
    }

    private static Mesh MakeLathe(string name, int segments, (float R, float Y)[] profile, bool capBottom, bool capTop)
    {
        var b = new Builder(name);
        var (r0, y0) = profile[0];
        var (r1, y1) = profile[1];
        for (var s = 0; s < segments; s++)
        {
            var a0 = MathF.Tau * s / segments;
            var a1 = MathF.Tau * (s + 1) / segments;
            Vector3 At(float r, float y, float a) => new(r * MathF.Sin(a), y, r * MathF.Cos(a));
            var slope = (r0 - r1) / (y1 - y0);
            Vector3 N(float a) => Vector3.Normalize(new Vector3(MathF.Sin(a), slope, MathF.Cos(a)));
            var i0 = b.Vertex(At(r0, y0, a0), N(a0));
            var i1 = b.Vertex(At(r0, y0, a1), N(a1));
            var i2 = b.Vertex(At(r1, y1, a1), N(a1));
            var i3 = b.Vertex(At(r1, y1, a0), N(a0));
            b.Tri(i0, i1, i2);
            if (r1 > 0f)
            {
                b.Tri(i0, i2, i3);
            }
            if (capBottom)
            {
                b.Triangle(new Vector3(0, y0, 0), At(r0, y0, a1), At(r0, y0, a0));
            }
            if (capTop && r1 > 0f)
            {
                b.Triangle(new Vector3(0, y1, 0), At(r1, y1, a0), At(r1, y1, a1));
            }
        }
        return b.Build();
    }

    private static Mesh MakeSphere(int rings, int segments)
    {
        var b = new Builder("sphere");
        var index = new int[rings + 1, segments + 1];
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var theta = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                index[r, s] = b.Vertex(n * 0.5f, n);
            }
        }
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = index[r, s];
                var c = index[r + 1, s];
                var d = index[r + 1, s + 1];
                var e = index[r, s + 1];
                b.Tri(a, c, d);
                b.Tri(a, d, e);
            }
        }
        return b.Build();
    }
}
