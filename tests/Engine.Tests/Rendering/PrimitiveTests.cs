/*
 * Checks the meshes that Primitives hands out: winding, flat normals, closedness, size and
 * sharing. The tests read the mesh arrays directly and recompute the geometry from them. Two lists
 * built from the enum feed the first two theories, so a new PrimitiveShape value reaches those
 * checks by itself, while the size table is written by hand. xUnit makes a new instance for each
 * test case, so World.Begin runs before each one.
 */
using System.Numerics;
using Tugtown.Engine;

namespace Tugtown.Tests.Engine.Rendering;

public class PrimitiveTests
{
    public PrimitiveTests() => World.Begin();

    public static TheoryData<PrimitiveShape> Shapes => new(Enum.GetValues<PrimitiveShape>());

    /// <summary>
    /// Plane and Quad are left out because a single flat face cannot pass the closed test: its
    /// normals all point one way and never cancel.
    /// </summary>
    public static TheoryData<PrimitiveShape> ClosedShapes => new(Enum.GetValues<PrimitiveShape>().Where(s => s is not PrimitiveShape.Plane and not PrimitiveShape.Quad));

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_is_flat_and_wound_toward_its_normal(PrimitiveShape shape)
    {
        var m = Primitives.Get(shape);
        // An empty mesh would pass the loop below without a single check, so the count is tested
        // first.
        Assert.True(m.IndexCount > 0 && m.IndexCount % 3 == 0, $"{shape}: {m.IndexCount} indices");
        Assert.Equal(m.VertexCount, m.Vertices.Length);
        Assert.Equal(m.VertexCount, m.Normals.Length);
        Assert.Equal(m.VertexCount, m.Uvs.Length);
        for (var i = 0; i < m.IndexCount; i += 3)
        {
            int a = m.Indices[i], b = m.Indices[i + 1], c = m.Indices[i + 2];
            Assert.All(new[] { a, b, c }, v => Assert.InRange(v, 0, m.VertexCount - 1));
            // All three corners must carry exactly the same normal, so round shapes are faceted
            // too, and neighbouring faces at an angle cannot share vertices.
            var n = m.Normals[a];
            Assert.Equal(1f, n.Length(), 3);
            Assert.Equal(n, m.Normals[b]);
            Assert.Equal(n, m.Normals[c]);
            var cross = Vector3.Cross(m.Vertices[b] - m.Vertices[a], m.Vertices[c] - m.Vertices[a]);
            // This has to come before Normalize, which turns a zero vector into NaN.
            Assert.True(cross.Length() > 0f, $"{shape}: triangle {i / 3} is degenerate");
            Assert.True(Vector3.Dot(Vector3.Normalize(cross), n) > 0.999f, $"{shape}: triangle {i / 3} is wound against its normal");
        }
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_shapes_face_outward_and_have_no_holes(PrimitiveShape shape)
    {
        var m = Primitives.Get(shape);
        var areaWeighted = Vector3.Zero;
        var area = 0f;
        for (var i = 0; i < m.IndexCount; i += 3)
        {
            var (a, b, c) = (m.Vertices[m.Indices[i]], m.Vertices[m.Indices[i + 1]], m.Vertices[m.Indices[i + 2]]);
            var centroid = (a + b + c) / 3f;
            // Works because the origin lies inside these centred shapes, so an outward normal
            // points the same way as the centroid.
            Assert.True(Vector3.Dot(m.Normals[m.Indices[i]], centroid) > 0f, $"{shape}: triangle {i / 3} faces inward");
            // The cross product is twice the triangle's area, in both sums, so the ratio is
            // unaffected. A unit cube lacking one face would leave 2 against 10, far over the
            // limit.
            var cross = Vector3.Cross(b - a, c - a);
            areaWeighted += cross;
            area += cross.Length();
        }
        // the normals of a closed surface, weighted by area, cancel out
        Assert.True(areaWeighted.Length() < 1e-3f * area, $"{shape}: open surface, net {areaWeighted}");
    }

    [Theory]
    [InlineData(PrimitiveShape.Cube, 1f, 1f)]
    [InlineData(PrimitiveShape.RoundedCube, 1f, 1f)]
    [InlineData(PrimitiveShape.Sphere, 1f, 1f)]
    [InlineData(PrimitiveShape.Cylinder, 1f, 1f)]
    [InlineData(PrimitiveShape.Cone, 1f, 1f)]
    [InlineData(PrimitiveShape.Capsule, 1f, 2f)]
    [InlineData(PrimitiveShape.Plane, 1f, 0f)]
    public void Shapes_are_centred_and_sized_to_a_unit_box(PrimitiveShape shape, float width, float height)
    {
        var (min, max) = Primitives.Get(shape).Bounds();
        Assert.Equal(width, max.X - min.X, 2);
        Assert.Equal(height, max.Y - min.Y, 2);
        Assert.Equal(0f, (min.Y + max.Y) / 2f, 3);
        Assert.Equal(0f, (min.X + max.X) / 2f, 3);
    }

    [Fact]
    public void Flat_squares_face_up_and_toward_the_camera()
    {
        Assert.All(Primitives.Plane.Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.All(Primitives.Quad.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
    }

    [Fact]
    public void Meshes_are_made_once_and_shared()
    {
        Assert.Same(Primitives.Sphere, Primitives.Get(PrimitiveShape.Sphere));
        var a = Primitives.Create(PrimitiveShape.Cube, "a", new Material("m", new Color(1, 0, 0)));
        var b = Primitives.Create(PrimitiveShape.Cube, "b", new Material("m", new Color(0, 1, 0)));
        // Different materials must not split the mesh, so a change to one shared mesh shows on
        // every object using it.
        Assert.Same(a.Mesh, b.Mesh);
    }
}
