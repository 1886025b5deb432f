using System.Numerics;
using Tugtown.Engine;

namespace VARN;

/// <summary>
/// The flat shapes that guide the player, lying on the ground and facing up: a ring drawn as arcs of every
/// length from nothing to whole (a charm ring shows its progress by which one it draws, so nothing is rebuilt
/// while it fills), and an arrow that points along +z. Made once and shared.
/// </summary>
public static class GuideMeshes
{
    /// <summary>How many steps a ring fills in.</summary>
    public const int RingSteps = 48;

    /// <summary>The inner radius of the unit ring (its outer radius is 1).</summary>
    public const float RingInner = 0.72f;

    private static readonly Mesh[] _arcs = MakeArcs();

    /// <summary>The flat arrow, one unit long from its tail (z = −0.5) to its tip (z = 0.5).</summary>
    public static readonly Mesh Arrow = MakeArrow();

    /// <summary>
    /// The ring drawn from twelve o'clock (+z) clockwise seen from above, over <paramref name="fill"/> of the
    /// whole (0 to 1, rounded to the nearest step).
    /// </summary>
    public static Mesh Arc(float fill) => _arcs[Math.Clamp((int)MathF.Round(fill * RingSteps), 0, RingSteps)];

    private static Mesh[] MakeArcs()
    {
        var arcs = new Mesh[RingSteps + 1];
        for (var k = 0; k <= RingSteps; k++)
        {
            var v = new Vector3[(k + 1) * 2];
            var n = new Vector3[v.Length];
            var uv = new Vector2[v.Length];
            for (var i = 0; i <= k; i++)
            {
                var (sin, cos) = MathF.SinCos(MathF.Tau * i / RingSteps);
                v[i * 2] = new Vector3(sin * RingInner, 0f, cos * RingInner);
                v[i * 2 + 1] = new Vector3(sin, 0f, cos);
                n[i * 2] = n[i * 2 + 1] = Vector3.UnitY;
            }
            var indices = new int[k * 6];
            for (var i = 0; i < k; i++)
            {
                // inner, outer, next outer turns up with the angle growing from +z toward +x
                var a = i * 2;
                indices[i * 6] = a;
                indices[i * 6 + 1] = a + 1;
                indices[i * 6 + 2] = a + 3;
                indices[i * 6 + 3] = a;
                indices[i * 6 + 4] = a + 3;
                indices[i * 6 + 5] = a + 2;
            }
            arcs[k] = new Mesh
            {
                Name = "ring arc " + k,
                Vertices = v,
                Normals = n,
                Uvs = uv,
                Indices = indices,
                VertexCount = k == 0 ? 0 : v.Length,
                IndexCount = indices.Length,
            };
        }
        return arcs;
    }

    private static Mesh MakeArrow()
    {
        // a broad head on a short shaft, lying flat
        Vector3[] v =
        [
            new(0f, 0f, 0.5f), new(0.5f, 0f, 0.02f), new(-0.5f, 0f, 0.02f),
            new(0.2f, 0f, 0.02f), new(0.2f, 0f, -0.5f), new(-0.2f, 0f, -0.5f), new(-0.2f, 0f, 0.02f),
        ];
        var n = new Vector3[v.Length];
        Array.Fill(n, Vector3.UnitY);
        return new Mesh
        {
            Name = "guide arrow",
            Vertices = v,
            Normals = n,
            Uvs = new Vector2[v.Length],
            Indices = [0, 1, 2, 6, 3, 4, 6, 4, 5],
            VertexCount = v.Length,
            IndexCount = 9,
        };
    }
}
