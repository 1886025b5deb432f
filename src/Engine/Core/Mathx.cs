using System.Numerics;

namespace Tugtown.Engine;

/// <summary>Small math helpers for game code.</summary>
public static class Mathx
{
    /// <summary>Clamps to [0, 1].</summary>
    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    /// <summary>Linear interpolation with t clamped to [0, 1].</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>Linear interpolation of vectors with t clamped to [0, 1].</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Clamp01(t));

    /// <summary>Moves <paramref name="current"/> toward <paramref name="target"/> by at most <paramref name="maxDelta"/>, landing exactly on it.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var d = target - current;
        var dist = d.Length();
        if (dist <= maxDelta || dist < 1e-7f)
        {
            return target;
        }
        return current + d / dist * maxDelta;
    }

    /// <summary>
    /// Spherical interpolation of two vectors taken as arrows from the origin: the direction turns at
    /// constant angular speed and the length changes linearly; t is clamped to [0, 1].
    /// </summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Clamp01(t);
        var la = a.Length();
        var lb = b.Length();
        if (la < 1e-7f || lb < 1e-7f)
        {
            return Vector3.Lerp(a, b, t);
        }
        var na = a / la;
        var nb = b / lb;
        var dot = Math.Clamp(Vector3.Dot(na, nb), -1f, 1f);
        var length = la + (lb - la) * t;
        if (dot > 0.9995f)
        {
            return Vector3.Normalize(Vector3.Lerp(na, nb, t)) * length;
        }
        var theta = MathF.Acos(dot);
        Vector3 dir;
        if (dot < -0.9995f)
        {
            // opposite arrows: turn about any axis at right angles to them
            var axis = MathF.Abs(na.X) < 0.9f ? Vector3.Cross(na, Vector3.UnitX) : Vector3.Cross(na, Vector3.UnitY);
            axis = Vector3.Normalize(axis);
            dir = Vector3.Transform(na, Quaternion.CreateFromAxisAngle(axis, MathF.PI * t));
        }
        else
        {
            var s = MathF.Sin(theta);
            dir = na * (MathF.Sin((1f - t) * theta) / s) + nb * (MathF.Sin(t * theta) / s);
        }
        return dir * length;
    }

    /// <summary>Rounds to the nearest integer, halves to the even neighbour.</summary>
    public static int RoundToInt(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);
}
