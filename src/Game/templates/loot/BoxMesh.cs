/*
 * Computes a box as plain vertex and index arrays, looping over six face normals and deriving each
 * quad's corners from its normal. Corners are not shared between faces, because each face needs
 * its own normals for flat shading.
 */
using System.Numerics;
using Tugtown.Engine;

namespace VARN;

/// <summary>An axis-aligned box mesh centred on the origin, one flat-shaded quad per face.</summary>
internal static class BoxMesh
{
    private static readonly Vector3[] _normals =
    [
        Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ,
    ];

    /// <summary>
    /// Expects positive sizes: one negative component would mirror the positions and flip the
    /// winding while the normals stayed put.
    /// </summary>
    public static Mesh Make(Vector3 size)
    {
        var h = size * 0.5f;
        var vertices = new Vector3[24];
        var normals = new Vector3[24];
        var uvs = new Vector2[24];
        var indices = new int[36];
        for (var f = 0; f < 6; f++)
        {
            var n = _normals[f];
            // two axes spanning the face, ordered so that the quad winds counter-clockwise seen from outside
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            for (var k = 0; k < 4; k++)
            {
                // The corners run (-,-), (+,-), (+,+), (-,+) along u and v.
                var su = k is 1 or 2 ? 1f : -1f;
                var sv = k >= 2 ? 1f : -1f;
                // For size (2, 4, 6), the first corner of the +X face is (1, -1, -1) * (1, 2, 3) =
                // (1, -2, -3).
                vertices[f * 4 + k] = (n + u * su + v * sv) * h;
                normals[f * 4 + k] = n;
                uvs[f * 4 + k] = new Vector2((su + 1f) * 0.5f, (sv + 1f) * 0.5f);
            }
            var b = f * 4;
            indices[f * 6 + 0] = b;
            indices[f * 6 + 1] = b + 1;
            indices[f * 6 + 2] = b + 2;
            indices[f * 6 + 3] = b;
            indices[f * 6 + 4] = b + 2;
            indices[f * 6 + 5] = b + 3;
        }
        return new Mesh
        {
            Name = "Box",
            Vertices = vertices,
            Normals = normals,
            Uvs = uvs,
            Indices = indices,
            VertexCount = 24,
            IndexCount = 36,
        };
    }
}
