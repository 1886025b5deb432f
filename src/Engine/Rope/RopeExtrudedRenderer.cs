using System.Numerics;

namespace Tugtown.Engine;

/// <summary>
/// Draws the <see cref="Rope"/> on the same object as a tube: the <see cref="Section"/> swept along the particles,
/// rebuilt every frame into the <see cref="Engine.Mesh"/> of the object's <see cref="MeshRenderer"/> (in the object's
/// local space) while something draws the frames; without a window it is built only when <see cref="Mesh"/> is read. Texture coordinates: u runs across the section times <see cref="UvScale"/>.X; v runs along the rope
/// times <see cref="UvScale"/>.Y, from an origin at <see cref="UvAnchor"/> (0 = start, 1 = end), over the rope's
/// length in units or over 0..1 when <see cref="NormalizeV"/> is set.
/// </summary>
public sealed class RopeExtrudedRenderer : Component
{
    // the tube arrays of ropes that are gone, for the next ones: a rope is made for every person and grows its
    // tube when it is thrown
    private const int SpareLimit = 8;

    private Mesh _mesh = new() { Name = "rope" };
    private MeshRenderer? _renderer;
    private float[] _arc = new float[64];
    private bool _stale = true;

    // the spare tubes of one world
    private sealed class Spares
    {
        public readonly List<Mesh> Meshes = new();
    }

    private List<Mesh> SparesOfWorld => GameObject.World.Own<Spares>().Meshes;

    /// <summary>The cross-section profile (a circle of 8 by default).</summary>
    public RopeSection? Section { get; set; }

    /// <summary>Texture scale across (x) and along (y) the rope.</summary>
    public Vector2 UvScale { get; set; } = Vector2.One;

    /// <summary>Stretch v over 0..1 along the whole rope instead of running it in length units.</summary>
    public bool NormalizeV { get; set; }

    /// <summary>Where along the rope v is 0: 0 = start, 1 = end.</summary>
    public float UvAnchor { get; set; }

    /// <summary>Multiplies the particles' radii.</summary>
    public float ThicknessScale { get; set; } = 1f;

    /// <summary>The tube mesh, up to date with the rope's last step.</summary>
    public Mesh Mesh
    {
        get
        {
            if (_stale)
            {
                Rebuild();
            }
            return _mesh;
        }
    }

    /// <summary>The renderer that draws the tube (made on the object when missing).</summary>
    public MeshRenderer Renderer => _renderer ??= GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();

    /// <inheritdoc />
    protected override void Awake()
    {
        // every renderer draws its own tube, copies included
        _mesh = new Mesh { Name = "rope" };
        Renderer.Mesh = _mesh;
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        _stale = true;
        // in a run without a window nobody looks at the tube: it is built when asked for
        if (GameObject.World.Systems.HasDrawers)
        {
            Rebuild();
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        var spare = SparesOfWorld;
        if (_mesh.Vertices.Length == 0 || spare.Count >= SpareLimit)
        {
            return;
        }
        // the arrays move to a holder; the mesh of this renderer is left empty
        spare.Add(new Mesh { Vertices = _mesh.Vertices, Normals = _mesh.Normals, Uvs = _mesh.Uvs, Colors = _mesh.Colors, Indices = _mesh.Indices });
        _mesh.Vertices = [];
        _mesh.Normals = [];
        _mesh.Uvs = [];
        _mesh.Colors = [];
        _mesh.Indices = [];
        _mesh.VertexCount = 0;
        _mesh.IndexCount = 0;
        _mesh.MarkChanged();
    }

    /// <summary>Rebuilds the tube from the rope's particles now.</summary>
    public void Rebuild()
    {
        _stale = false;
        var renderer = Renderer;
        if (renderer.Mesh != _mesh)
        {
            renderer.Mesh = _mesh;
        }
        var rope = GetComponent<Rope>();
        if (rope is not { IsLoaded: true } || rope.ActiveParticleCount < 2 || rope.Solver is not { } solver)
        {
            if (_mesh.VertexCount != 0)
            {
                _mesh.VertexCount = 0;
                _mesh.IndexCount = 0;
                _mesh.MarkChanged();
            }
            return;
        }
        var section = Section ??= new RopeSection();
        var ring = section.Vertices;
        var sides = ring.Length;
        var idx = rope.IndexList;
        var n = idx.Count;
        var colors = rope.ColorList;
        var pos = solver.Positions;
        var radii = solver.Radii;
        var verts = n * (sides + 1);
        var tris = (n - 1) * sides * 6;
        EnsureCapacity(verts, tris, n);
        var v = _mesh.Vertices;
        var nr = _mesh.Normals;
        var uv = _mesh.Uvs;
        var col = _mesh.Colors;
        var ind = _mesh.Indices;

        // arc length and a frame carried along the rope without twisting
        _arc[0] = 0f;
        for (var i = 1; i < n; i++)
        {
            _arc[i] = _arc[i - 1] + Vector3.Distance(pos[idx[i - 1]], pos[idx[i]]);
        }
        var total = _arc[n - 1];
        var prevTangent = Tangent(pos, idx, 0);
        var normal = Perpendicular(prevTangent);
        var inv = Quaternion.Inverse(Transform.Rotation);
        var invScale = Transform.LossyScale;
        invScale = new Vector3(Safe(invScale.X), Safe(invScale.Y), Safe(invScale.Z));
        var anchor = Math.Clamp(UvAnchor, 0f, 1f) * total;
        for (var i = 0; i < n; i++)
        {
            var tangent = Tangent(pos, idx, i);
            if (i > 0)
            {
                var axis = Vector3.Cross(prevTangent, tangent);
                var s = axis.Length();
                if (s > 1e-6f)
                {
                    var angle = MathF.Atan2(s, Vector3.Dot(prevTangent, tangent));
                    normal = Vector3.Transform(normal, Quaternion.CreateFromAxisAngle(axis / s, angle));
                }
                normal -= Vector3.Dot(normal, tangent) * tangent;
                normal = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Perpendicular(tangent);
            }
            prevTangent = tangent;
            var binormal = Vector3.Cross(tangent, normal);
            var center = pos[idx[i]];
            var radius = radii[idx[i]] * ThicknessScale;
            var along = _arc[i] - anchor;
            var vCoord = (NormalizeV && total > 1e-6f ? along / total : along) * UvScale.Y;
            var color = i < colors.Count ? colors[i] : new Color(1, 1, 1);
            for (var k = 0; k <= sides; k++)
            {
                var p2 = ring[k % sides];
                var dir = normal * p2.X + binormal * p2.Y;
                var world = center + dir * radius;
                var o = i * (sides + 1) + k;
                v[o] = Vector3.Transform(world - Transform.Position, inv) / invScale;
                nr[o] = Vector3.Transform(dir, inv);
                uv[o] = new Vector2(k / (float)sides * UvScale.X, vCoord);
                col[o] = color;
            }
        }
        var t = 0;
        for (var i = 0; i < n - 1; i++)
        {
            for (var k = 0; k < sides; k++)
            {
                var a = i * (sides + 1) + k;
                var b = a + 1;
                var c = a + sides + 1;
                var d = c + 1;
                ind[t++] = a;
                ind[t++] = c;
                ind[t++] = b;
                ind[t++] = b;
                ind[t++] = c;
                ind[t++] = d;
            }
        }
        _mesh.VertexCount = verts;
        _mesh.IndexCount = t;
        _mesh.MarkChanged();
    }

    private static float Safe(float s) => MathF.Abs(s) < 1e-6f ? 1f : s;

    private static Vector3 Tangent(Vector3[] pos, List<int> idx, int i)
    {
        var a = pos[idx[Math.Max(0, i - 1)]];
        var b = pos[idx[Math.Min(idx.Count - 1, i + 1)]];
        var d = b - a;
        return d.LengthSquared() > 1e-14f && JitterConvert.IsFinite(d) ? Vector3.Normalize(d) : Vector3.UnitY;
    }

    private static Vector3 Perpendicular(Vector3 t)
    {
        var other = MathF.Abs(t.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        return Vector3.Normalize(Vector3.Cross(other, t));
    }

    private void EnsureCapacity(int verts, int indices, int particles)
    {
        if ((_mesh.Vertices.Length < verts || _mesh.Indices.Length < indices) && TakeSpare(verts, indices) is { } spare)
        {
            _mesh.Vertices = spare.Vertices;
            _mesh.Normals = spare.Normals;
            _mesh.Uvs = spare.Uvs;
            _mesh.Colors = spare.Colors;
            _mesh.Indices = spare.Indices;
        }
        if (_mesh.Vertices.Length < verts)
        {
            var cap = Math.Max(verts, _mesh.Vertices.Length * 2);
            _mesh.Vertices = new Vector3[cap];
            _mesh.Normals = new Vector3[cap];
            _mesh.Uvs = new Vector2[cap];
            _mesh.Colors = new Color[cap];
        }
        if (_mesh.Indices.Length < indices)
        {
            _mesh.Indices = new int[Math.Max(indices, _mesh.Indices.Length * 2)];
        }
        if (_arc.Length < particles)
        {
            _arc = new float[Math.Max(particles, _arc.Length * 2)];
        }
    }

    private Mesh? TakeSpare(int verts, int indices)
    {
        var spare = SparesOfWorld;
        for (var i = spare.Count - 1; i >= 0; i--)
        {
            var m = spare[i];
            if (m.Vertices.Length >= verts && m.Indices.Length >= indices)
            {
                spare.RemoveAt(i);
                return m;
            }
        }
        return null;
    }
}
