using System.Numerics;

namespace Tugtown.Engine;

/// <summary>The cross-section profile that a rope's tube is extruded with: a closed loop of points around the unit circle.</summary>
public sealed class RopeSection
{
    /// <summary>A profile from the given loop of points (in units of the rope's radius).</summary>
    public RopeSection(IEnumerable<Vector2> vertices)
    {
        Vertices = vertices.ToArray();
        if (Vertices.Length < 3)
        {
            Vertices = Circle(8);
        }
    }

    /// <summary>A circle of <paramref name="segments"/> points.</summary>
    public RopeSection(int segments = 8)
    {
        Vertices = Circle(Math.Max(3, segments));
    }

    /// <summary>The loop of points.</summary>
    public Vector2[] Vertices { get; }

    /// <summary>Number of points of the loop.</summary>
    public int SegmentCount => Vertices.Length;

    private static Vector2[] Circle(int n)
    {
        var v = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var a = 2f * MathF.PI * i / n;
            v[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return v;
    }
}
