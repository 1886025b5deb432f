using System.Numerics;

namespace Tugtown.Engine;

/// <summary>
/// Collects flat-shaded triangles: each triangle gets three vertices of its own with the face normal,
/// wound so that (b − a) × (c − a) points out of the surface.
/// </summary>
internal sealed class FlatMeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();

    /// <summary>Adds a triangle whose face points toward <paramref name="outward"/>.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-14f)
        {
            return;
        }
        n = Vector3.Normalize(n);
        if (Vector3.Dot(n, outward) < 0f)
        {
            (b, c) = (c, b);
            n = -n;
        }
        Add(a, n, Project(a, n));
        Add(b, n, Project(b, n));
        Add(c, n, Project(c, n));
    }

    /// <summary>Adds a triangle whose face points away from <paramref name="inside"/>.</summary>
    public void TriangleOutward(Vector3 a, Vector3 b, Vector3 c, Vector3 inside)
        => Triangle(a, b, c, (a + b + c) / 3f - inside);

    /// <summary>Adds the quad a-b-c-d (corners in order around it) facing <paramref name="outward"/>.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
    {
        Triangle(a, b, c, outward);
        Triangle(a, c, d, outward);
    }

    /// <summary>Adds the quad a-b-c-d facing away from <paramref name="inside"/>.</summary>
    public void QuadOutward(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside)
        => Quad(a, b, c, d, (a + b + c + d) / 4f - inside);

    /// <summary>The collected triangles as a mesh.</summary>
    public Mesh ToMesh(string name)
    {
        var count = _positions.Count;
        var indices = new int[count];
        for (var i = 0; i < count; i++)
        {
            indices[i] = i;
        }
        return new Mesh
        {
            Name = name,
            Vertices = _positions.ToArray(),
            Normals = _normals.ToArray(),
            Uvs = _uvs.ToArray(),
            Indices = indices,
            VertexCount = count,
            IndexCount = count,
        };
    }

    private void Add(Vector3 p, Vector3 n, Vector2 uv)
    {
        _positions.Add(p);
        _normals.Add(n);
        _uvs.Add(uv);
    }

    // texture coordinates by the face's dominant axis, so a texture lands the right way up on every side
    private static Vector2 Project(Vector3 p, Vector3 n)
    {
        var a = Vector3.Abs(n);
        if (a.Y >= a.X && a.Y >= a.Z)
        {
            return new Vector2(p.X + 0.5f, p.Z + 0.5f);
        }
        return a.X >= a.Z ? new Vector2(p.Z + 0.5f, 0.5f - p.Y) : new Vector2(p.X + 0.5f, 0.5f - p.Y);
    }
}
