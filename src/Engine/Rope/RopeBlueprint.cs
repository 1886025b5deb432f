using System.Collections;
using System.Numerics;

namespace Tugtown.Engine;

/// <summary>
/// A rope's path and its generated particle layout. Build the <see cref="Path"/>, flush it, then run
/// <see cref="Generate"/> as a routine: it takes at least one frame, after which <see cref="ActiveParticleCount"/>,
/// <see cref="RestLength"/> and the particles are known. Assign the blueprint to a <see cref="Rope"/> to simulate it.
/// </summary>
public sealed class RopeBlueprint : EngineObject
{
    private Vector3[] _positions = [];
    private float[] _invMasses = [];
    private float[] _radii = [];
    private int[] _filters = [];
    private Color[] _colors = [];
    private float[] _segments = [];

    /// <summary>Makes an empty blueprint with an empty path.</summary>
    public RopeBlueprint()
    {
        Name = "rope blueprint";
    }

    /// <summary>The control points.</summary>
    public RopePath Path { get; } = new();

    /// <summary>Particles per particle diameter along the path (0.5: one particle every two diameters).</summary>
    public float Resolution { get; set; } = 1f;

    /// <summary>Particle radius of a control point of thickness 1.</summary>
    public float Radius { get; set; } = 0.05f;

    /// <summary>True while <see cref="Generate"/> runs.</summary>
    public bool IsGenerating { get; private set; }

    /// <summary>True once generated (until the path changes again).</summary>
    public bool IsGenerated { get; private set; }

    /// <summary>Raised when a generation has finished.</summary>
    public event Action? Generated;

    /// <summary>Number of particles the generated rope has.</summary>
    public int ActiveParticleCount { get; private set; }

    /// <summary>Length of the generated rope at rest.</summary>
    public float RestLength { get; private set; }

    /// <summary>Distance between neighbouring particles at rest.</summary>
    public float Spacing { get; private set; }

    /// <summary>The spacing the resolution asks for (what a rope grows by when lengthened).</summary>
    public float NominalSpacing { get; private set; }

    internal ReadOnlySpan<Vector3> Positions => _positions;

    internal ReadOnlySpan<float> InvMasses => _invMasses;

    internal ReadOnlySpan<float> Radii => _radii;

    internal ReadOnlySpan<int> Filters => _filters;

    internal ReadOnlySpan<Color> Colors => _colors;

    internal ReadOnlySpan<float> Segments => _segments;

    /// <summary>Generates the particles from the path, step by step (at least one frame).</summary>
    public IEnumerator Generate()
    {
        IsGenerating = true;
        IsGenerated = false;
        yield return null;
        Build();
        IsGenerating = false;
        IsGenerated = true;
        Generated?.Invoke();
    }

    private void Build()
    {
        var pts = Path.ControlPoints;
        if (pts.Count == 0)
        {
            SetEmpty();
            return;
        }
        if (pts.Count == 1)
        {
            Fill([pts[0].Position], [0], [], pts);
            return;
        }
        // dense samples of the curve, for arc length
        const int perSpan = 64;
        var samples = new List<(Vector3 P, float S, int Span, float T)>(perSpan * (pts.Count - 1) + 1);
        var s = 0f;
        var prev = pts[0].Position;
        samples.Add((prev, 0f, 0, 0f));
        for (var span = 0; span < pts.Count - 1; span++)
        {
            for (var k = 1; k <= perSpan; k++)
            {
                var t = k / (float)perSpan;
                var p = Path.Evaluate(span, t);
                if (!JitterConvert.IsFinite(p))
                {
                    p = prev;
                }
                s += Vector3.Distance(prev, p);
                samples.Add((p, s, span, t));
                prev = p;
            }
        }
        var total = s;
        var radius = MathF.Max(1e-4f, Radius * MathF.Max(1e-3f, pts[0].Thickness));
        var res = float.IsFinite(Resolution) && Resolution > 1e-3f ? Resolution : 1f;
        var spacing = MathF.Max(1e-4f, 2f * radius / res);
        NominalSpacing = spacing;
        var segments = Math.Clamp((int)MathF.Round(total / spacing), 1, 4096);
        var positions = new Vector3[segments + 1];
        var param = new (int Span, float T)[segments + 1];
        var j = 0;
        for (var i = 0; i <= segments; i++)
        {
            var target = total * i / segments;
            while (j < samples.Count - 2 && samples[j + 1].S < target)
            {
                j++;
            }
            var a = samples[j];
            var b = samples[Math.Min(j + 1, samples.Count - 1)];
            var f = b.S - a.S > 1e-9f ? (target - a.S) / (b.S - a.S) : 0f;
            positions[i] = Vector3.Lerp(a.P, b.P, Math.Clamp(f, 0f, 1f));
            param[i] = (b.Span, f < 1f ? a.T + (b.T - a.T) * f : b.T);
        }
        positions[^1] = pts[^1].Position;
        var seg = new float[segments];
        for (var i = 0; i < segments; i++)
        {
            seg[i] = total / segments;
        }
        Fill(positions, param.Select(p => p.Span).ToArray(), seg, pts, param.Select(p => p.T).ToArray());
        RestLength = total;
        Spacing = total / segments;
    }

    private void Fill(Vector3[] positions, int[] spans, float[] segments, IReadOnlyList<RopeControlPoint> pts, float[]? ts = null)
    {
        var n = positions.Length;
        _positions = positions;
        _segments = segments;
        _invMasses = new float[n];
        _radii = new float[n];
        _filters = new int[n];
        _colors = new Color[n];
        for (var i = 0; i < n; i++)
        {
            var a = pts[Math.Min(spans[i], pts.Count - 1)];
            var b = pts[Math.Min(spans[i] + 1, pts.Count - 1)];
            var t = ts?[i] ?? 0f;
            var mass = a.Mass + (b.Mass - a.Mass) * t;
            _invMasses[i] = mass > 1e-6f && float.IsFinite(mass) ? 1f / mass : 0f;
            _radii[i] = MathF.Max(1e-4f, Radius * (a.Thickness + (b.Thickness - a.Thickness) * t));
            _filters[i] = a.Filter;
            _colors[i] = new Color(
                a.Color.R + (b.Color.R - a.Color.R) * t,
                a.Color.G + (b.Color.G - a.Color.G) * t,
                a.Color.B + (b.Color.B - a.Color.B) * t,
                a.Color.A + (b.Color.A - a.Color.A) * t);
        }
        ActiveParticleCount = n;
        RestLength = 0f;
        Spacing = segments.Length > 0 ? segments[0] : 0f;
    }

    private void SetEmpty()
    {
        _positions = [];
        _invMasses = [];
        _radii = [];
        _filters = [];
        _colors = [];
        _segments = [];
        ActiveParticleCount = 0;
        RestLength = 0f;
        Spacing = 0f;
    }
}
