/*
 * Supplies shared meshes: four shapes pass straight through to the engine's primitives, while the
 * roof is built once, when the class is initialised. MakeRoof feeds corners to a Builder, which
 * collects vertices, normals and triangle indices in parallel lists and copies them into arrays in
 * Build.
 */
using System.Numerics;
using Tugtown.Engine;

namespace VARN;

/// <summary>
/// The unit shapes the towns are made of, each centred on its origin and one unit across: the engine's box,
/// cylinder, cone and sphere, and a gable roof (a prism with its ridge along x). Made once and shared.
/// </summary>
public static class ShapeMeshes
{
    public static Mesh Box => Primitives.Cube;
    public static Mesh Cylinder => Primitives.Cylinder;
    public static Mesh Cone => Primitives.Cone;
    public static Mesh Sphere => Primitives.Sphere;
    public static readonly Mesh Roof = MakeRoof();

    private sealed class Builder(string name)
    {
        private readonly List<Vector3> _v = new();
        private readonly List<Vector3> _n = new();
        private readonly List<int> _i = new();

        /// <summary>
        /// Corners go round the outline in order, since the face is split along a–c. Their order
        /// also sets the flat normal, (b - a) × (c - a), so reversing it turns the face over.
        /// Corners are not shared between faces, which keeps the edges hard.
        /// </summary>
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

    private static Mesh MakeRoof()
    {
        var b = new Builder("roof");
        const float h = 0.5f;
        var ridgeL = new Vector3(-h, h, 0);
        var ridgeR = new Vector3(h, h, 0);
        // Seen in cross product order, this slope's normal is (0, 0.5, -1) before normalising: up
        // and outwards. The five faces total 18 vertices and 24 indices.
        b.Quad(new Vector3(-h, -h, -h), ridgeL, ridgeR, new Vector3(h, -h, -h));
        b.Quad(new Vector3(h, -h, h), ridgeR, ridgeL, new Vector3(-h, -h, h));
        b.Triangle(new Vector3(h, -h, -h), ridgeR, new Vector3(h, -h, h));
        b.Triangle(new Vector3(-h, -h, h), ridgeL, new Vector3(-h, -h, -h));
        b.Quad(new Vector3(-h, -h, h), new Vector3(-h, -h, -h), new Vector3(h, -h, -h), new Vector3(h, -h, h));
        return b.Build();
    }
}
