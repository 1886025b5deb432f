using System.Numerics;

namespace Tugtown.Engine;

/// <summary>
/// The path a rope is generated along: control points joined by cubic curves (point, point + out-tangent,
/// next point + its in-tangent, next point). Changes are collected and announced by <see cref="FlushEvents"/>.
/// </summary>
public sealed class RopePath
{
    private readonly List<RopeControlPoint> _points = new();

    /// <summary>Raised by <see cref="FlushEvents"/> when the path changed since the last flush.</summary>
    public event Action? Changed;

    /// <summary>The control points in order.</summary>
    public IReadOnlyList<RopeControlPoint> ControlPoints => _points;

    /// <summary>Number of control points.</summary>
    public int ControlPointCount => _points.Count;

    /// <summary>True when the path changed and the change was not yet flushed.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>Removes every control point.</summary>
    public void Clear()
    {
        _points.Clear();
        IsDirty = true;
    }

    /// <summary>Appends a control point (vectors in the rope's local space).</summary>
    public void AddControlPoint(Vector3 position, Vector3 inTangent, Vector3 outTangent, Vector3 normal,
        float mass, float rotationalMass, float thickness, int filter, Color color, string name)
    {
        _points.Add(new RopeControlPoint(position, inTangent, outTangent, normal, mass, rotationalMass, thickness, filter, color, name ?? ""));
        IsDirty = true;
    }

    /// <summary>Announces the changes made since the last flush; the path is final for generation after this.</summary>
    public void FlushEvents()
    {
        if (IsDirty)
        {
            IsDirty = false;
            Changed?.Invoke();
        }
    }

    /// <summary>The point on span <paramref name="span"/> at curve parameter <paramref name="t"/> in [0, 1].</summary>
    internal Vector3 Evaluate(int span, float t)
    {
        var a = _points[span];
        var b = _points[span + 1];
        var chord = Vector3.Distance(a.Position, b.Position);
        // handles longer than a third of the span would let a straight span fold back on itself
        var p1 = a.Position + Clamp(a.OutTangent, chord / 3f);
        var p2 = b.Position + Clamp(b.InTangent, chord / 3f);
        var u = 1f - t;
        return u * u * u * a.Position + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * b.Position;
    }

    private static Vector3 Clamp(Vector3 v, float max)
    {
        var len = v.Length();
        return len > max && len > 0f ? v * (max / len) : (float.IsFinite(len) ? v : Vector3.Zero);
    }
}
