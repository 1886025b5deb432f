/*
 * Builds the game's basic solids and flat squares in code, each into one mesh that its callers
 * share. Reading a shape's property, directly or through Get, runs its Lazy factory the first
 * time: Build makes a FlatMeshBuilder, lets one of the Add methods fill it with triangles, and
 * turns it into a Mesh. Later reads return that same object, and Create puts it on a new game
 * object. The Add methods work out corners from sizes, signs and angles, and give the builder
 * either a face normal or a point inside the solid to settle which side faces out.
 */
using System.Numerics;

namespace Tugtown.Engine;

/// <summary>
/// Low-poly, flat-shaded shapes for the game's look. Every shape fits a unit box centred on the origin
/// (the capsule is two units tall), is made once and shared: scale the object to size it, and never write
/// into a shared mesh. Each triangle has its own vertices with the face normal, so faces read as facets.
/// </summary>
public static class Primitives
{
    /// <summary>
    /// A Lazy made this way runs its factory at most once, even when several threads read it
    /// together. If the factory throws, the exception is kept and thrown again on later reads.
    /// </summary>
    private static readonly Lazy<Mesh> _cube = new(() => Build("Cube", AddBox));
    /// <summary>
    /// A bevel of 0.12 is taken off both ends of a face's side, which leaves flat squares of side
    /// 0.76.
    /// </summary>
    private static readonly Lazy<Mesh> _roundedCube = new(() => Build("RoundedCube", b => AddRoundedBox(b, 0.12f)));
    private static readonly Lazy<Mesh> _sphere = new(() => Build("Sphere", b => AddIcoSphere(b, 0.5f, 1)));
    private static readonly Lazy<Mesh> _cylinder = new(() => Build("Cylinder", b => AddCylinder(b, 0.5f, 0.5f, 1f, 12)));
    /// <summary>
    /// A cone is the cylinder with a top radius of 0, which AddCylinder treats as a case of its
    /// own.
    /// </summary>
    private static readonly Lazy<Mesh> _cone = new(() => Build("Cone", b => AddCylinder(b, 0.5f, 0f, 1f, 12)));
    private static readonly Lazy<Mesh> _capsule = new(() => Build("Capsule", b => AddCapsule(b, 0.5f, 2f, 12, 3)));
    private static readonly Lazy<Mesh> _plane = new(() => Build("Plane", AddPlane));
    private static readonly Lazy<Mesh> _quad = new(() => Build("Quad", AddQuad));

    /// <summary>A cube of side 1.</summary>
    public static Mesh Cube => _cube.Value;

    /// <summary>A cube of side 1 with bevelled edges and corners (a soft, toy-like box).</summary>
    public static Mesh RoundedCube => _roundedCube.Value;

    /// <summary>A sphere of diameter 1 (80 facets).</summary>
    public static Mesh Sphere => _sphere.Value;

    /// <summary>A cylinder of diameter 1 and height 1 along y (12 sides).</summary>
    public static Mesh Cylinder => _cylinder.Value;

    /// <summary>A cone of base diameter 1 and height 1, its tip up (12 sides).</summary>
    public static Mesh Cone => _cone.Value;

    /// <summary>A capsule of diameter 1 and total height 2 along y, caps included.</summary>
    public static Mesh Capsule => _capsule.Value;

    /// <summary>A 1×1 square in the xz plane facing up.</summary>
    public static Mesh Plane => _plane.Value;

    /// <summary>A 1×1 square in the xy plane facing −z (toward a camera that looks along +z).</summary>
    public static Mesh Quad => _quad.Value;

    /// <summary>The shared mesh of <paramref name="shape"/>.</summary>
    public static Mesh Get(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Cube => Cube,
        PrimitiveShape.RoundedCube => RoundedCube,
        PrimitiveShape.Sphere => Sphere,
        PrimitiveShape.Cylinder => Cylinder,
        PrimitiveShape.Cone => Cone,
        PrimitiveShape.Capsule => Capsule,
        PrimitiveShape.Plane => Plane,
        PrimitiveShape.Quad => Quad,
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, "no such primitive"),
    };

    /// <summary>Makes a child object named <paramref name="name"/> drawing <paramref name="shape"/> with <paramref name="material"/>.</summary>
    public static MeshRenderer Create(PrimitiveShape shape, string name, Material material, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<MeshRenderer>();
        // This is the shared mesh, not a copy: writing into its arrays would change every object
        // that draws the shape.
        r.Mesh = Get(shape);
        // The material is held by reference too, so a later change to its colour shows on every
        // renderer given the same one; pass Material.Copy() to vary a single object.
        r.Material = material;
        return r;
    }

    private static Mesh Build(string name, Action<FlatMeshBuilder> fill)
    {
        var b = new FlatMeshBuilder();
        fill(b);
        return b.ToMesh(name);
    }

    private static void AddBox(FlatMeshBuilder b)
    {
        const float h = 0.5f;
        for (var axis = 0; axis < 3; axis++)
        {
            for (var sign = -1; sign <= 1; sign += 2)
            {
                // Taking the axes in cyclic order makes u × v point along +axis. The corners go
                // round the same way for both signs, so n is what tells the builder which side is
                // out. For axis 1 and sign +1, n is +y, u is 0.5 along z, v is 0.5 along x, and
                // the first corner is (-0.5, 0.5, -0.5).
                var n = Axis(axis) * sign;
                var u = Axis((axis + 1) % 3) * h;
                var v = Axis((axis + 2) % 3) * h;
                var c = n * h;
                b.Quad(c - u - v, c + u - v, c + u + v, c - u + v, n);
            }
        }
    }

    private static void AddRoundedBox(FlatMeshBuilder b, float bevel)
    {
        // a cube with its edges and corners cut off: 6 faces, 12 edge strips, 8 corner triangles
        const float h = 0.5f;
        // Faces stay at distance h from the centre but reach only this far sideways (0.38 for a
        // bevel of 0.12). The strips and corner triangles below reuse exactly these h and inner
        // coordinates, so the pieces meet without gaps; change them together.
        var inner = h - bevel;
        for (var axis = 0; axis < 3; axis++)
        {
            for (var sign = -1; sign <= 1; sign += 2)
            {
                var n = Axis(axis) * sign;
                var u = Axis((axis + 1) % 3) * inner;
                var v = Axis((axis + 2) % 3) * inner;
                var c = n * h;
                b.Quad(c - u - v, c + u - v, c + u + v, c - u + v, n);
            }
        }
        // Three axes times four sign pairs give the 12 edge strips, each running along one axis
        // between two neighbouring faces.
        for (var axis = 0; axis < 3; axis++)
        {
            var along = Axis(axis) * inner;
            var a1 = Axis((axis + 1) % 3);
            var a2 = Axis((axis + 2) % 3);
            for (var s1 = -1; s1 <= 1; s1 += 2)
            {
                for (var s2 = -1; s2 <= 1; s2 += 2)
                {
                    // p1 lies on the border of the a1 face and p2 on the border of the a2 face.
                    // Both step back by the same bevel, so the strip leans at 45 degrees and its
                    // normal is the even mix of the two directions.
                    var p1 = a1 * (s1 * h) + a2 * (s2 * inner);
                    var p2 = a1 * (s1 * inner) + a2 * (s2 * h);
                    var n = Vector3.Normalize(a1 * s1 + a2 * s2);
                    b.Quad(p1 - along, p2 - along, p2 + along, p1 + along, n);
                }
            }
        }
        for (var sx = -1; sx <= 1; sx += 2)
        {
            for (var sy = -1; sy <= 1; sy += 2)
            {
                for (var sz = -1; sz <= 1; sz += 2)
                {
                    // Each of the three points is the corner of one neighbouring face, at h on
                    // that face's axis and at inner on the other two, so the triangle closes the
                    // hole left between three strips.
                    var a = new Vector3(sx * h, sy * inner, sz * inner);
                    var bb = new Vector3(sx * inner, sy * h, sz * inner);
                    var c = new Vector3(sx * inner, sy * inner, sz * h);
                    b.Triangle(a, bb, c, Vector3.Normalize(new Vector3(sx, sy, sz)));
                }
            }
        }
    }

    private static void AddIcoSphere(FlatMeshBuilder b, float radius, int subdivisions)
    {
        // The golden ratio, about 1.618: with it the 12 points below are the corners of a regular
        // icosahedron, whose 20 faces are equal triangles.
        var t = (1f + MathF.Sqrt(5f)) / 2f;
        var verts = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        var faces = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11),
            (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9),
            (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        for (var i = 0; i < verts.Count; i++)
        {
            // Corners go onto the unit sphere first, so that the midpoints added later, also
            // normalised, lie on the same sphere; the radius is applied only at the end.
            verts[i] = Vector3.Normalize(verts[i]);
        }
        for (var s = 0; s < subdivisions; s++)
        {
            // Each pass splits a face into four, so one subdivision turns 20 faces into 80 and 12
            // points into 42. The new faces go to a separate list because the old one is still
            // being walked.
            var next = new List<(int, int, int)>(faces.Count * 4);
            var mid = new Dictionary<(int, int), int>();
            int Mid(int i, int j)
            {
                // Two faces that share an edge name its ends in opposite order. Sorting the pair
                // gives both the same key, so the midpoint is added to verts just once.
                var key = i < j ? (i, j) : (j, i);
                if (!mid.TryGetValue(key, out var m))
                {
                    m = verts.Count;
                    verts.Add(Vector3.Normalize(verts[i] + verts[j]));
                    mid[key] = m;
                }
                return m;
            }
            foreach (var (a, bb, c) in faces)
            {
                var ab = Mid(a, bb);
                var bc = Mid(bb, c);
                var ca = Mid(c, a);
                // Three corner triangles and the middle one, all wound the same way as the parent.
                // Old indices stay valid because verts only grows at its end.
                next.Add((a, ab, ca));
                next.Add((bb, bc, ab));
                next.Add((c, ca, bc));
                next.Add((ab, bc, ca));
            }
            faces = next;
        }
        foreach (var (a, bb, c) in faces)
        {
            b.TriangleOutward(verts[a] * radius, verts[bb] * radius, verts[c] * radius, Vector3.Zero);
        }
    }

    private static void AddCylinder(FlatMeshBuilder b, float bottomRadius, float topRadius, float height, int sides)
    {
        var y0 = -height / 2f;
        var y1 = height / 2f;
        for (var i = 0; i < sides; i++)
        {
            var a0 = MathF.Tau * i / sides;
            var a1 = MathF.Tau * (i + 1) / sides;
            // Angle 0 points along +z. The end angle of one side is computed like the start angle
            // of the next, so neighbouring sides share their corner positions.
            var d0 = new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1));
            var b0 = d0 * bottomRadius + new Vector3(0, y0, 0);
            var b1 = d1 * bottomRadius + new Vector3(0, y0, 0);
            var t0 = d0 * topRadius + new Vector3(0, y1, 0);
            var t1 = d1 * topRadius + new Vector3(0, y1, 0);
            if (topRadius > 0f)
            {
                // The origin lies halfway up the axis, inside the solid, and serves as the inner
                // point for the side; each cap uses the centre of the opposite end.
                b.QuadOutward(b0, b1, t1, t0, Vector3.Zero);
                b.TriangleOutward(new Vector3(0, y1, 0), t0, t1, new Vector3(0, y0, 0));
            }
            else
            {
                // With a top radius of 0, t0 and t1 are the same point, so a quad would hold a
                // triangle without area and a top cap would have none at all.
                b.TriangleOutward(b0, b1, t0, Vector3.Zero);
            }
            b.TriangleOutward(new Vector3(0, y0, 0), b0, b1, new Vector3(0, y1, 0));
        }
    }

    private static void AddCapsule(FlatMeshBuilder b, float radius, float height, int sides, int capRings)
    {
        // rings from the bottom pole to the top pole: the lower cap, the straight middle, the upper cap
        var half = height / 2f - radius;
        var rings = new List<(float Y, float R)>();
        for (var i = 0; i <= capRings; i++)
        {
            // The lower cap runs from -90 to 0 degrees and the upper from 0 to 90. With three cap
            // rings that makes 8 rings and 7 bands; the band between the two equator rings is the
            // straight middle.
            var a = -MathF.PI / 2f + MathF.PI / 2f * i / capRings;
            rings.Add((-half + MathF.Sin(a) * radius, MathF.Cos(a) * radius));
        }
        for (var i = 0; i <= capRings; i++)
        {
            var a = MathF.PI / 2f * i / capRings;
            rings.Add((half + MathF.Sin(a) * radius, MathF.Cos(a) * radius));
        }
        for (var r = 0; r < rings.Count - 1; r++)
        {
            var (ya, ra) = rings[r];
            var (yb, rb) = rings[r + 1];
            // The nearest point on the capsule's inner axis: the centre of the cap's sphere for a
            // band in a cap, and the origin for the middle band.
            var centre = new Vector3(0f, Math.Clamp((ya + yb) / 2f, -half, half), 0f);
            for (var i = 0; i < sides; i++)
            {
                var a0 = MathF.Tau * i / sides;
                var a1 = MathF.Tau * (i + 1) / sides;
                var d0 = new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0));
                var d1 = new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1));
                var p00 = d0 * ra + new Vector3(0, ya, 0);
                var p01 = d1 * ra + new Vector3(0, ya, 0);
                var p10 = d0 * rb + new Vector3(0, yb, 0);
                var p11 = d1 * rb + new Vector3(0, yb, 0);
                // At a pole the ring shrinks to a point, so the band needs one triangle per side
                // instead of two. The cosine of a rounded right angle is tiny rather than exactly
                // 0, hence the tolerance.
                if (ra < 1e-5f)
                {
                    b.TriangleOutward(p00, p11, p10, centre);
                }
                else if (rb < 1e-5f)
                {
                    b.TriangleOutward(p00, p01, p10, centre);
                }
                else
                {
                    b.QuadOutward(p00, p01, p11, p10, centre);
                }
            }
        }
    }

    private static void AddPlane(FlatMeshBuilder b)
        => b.Quad(new(-0.5f, 0, -0.5f), new(-0.5f, 0, 0.5f), new(0.5f, 0, 0.5f), new(0.5f, 0, -0.5f), Vector3.UnitY);

    private static void AddQuad(FlatMeshBuilder b)
        => b.Quad(new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0), -Vector3.UnitZ);

    /// <summary>
    /// Any index other than 0 or 1 gives z, so callers wrap theirs with % 3.
    /// </summary>
    private static Vector3 Axis(int i) => i switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };
}
