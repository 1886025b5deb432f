using System.Numerics;

namespace Tugtown.Engine;

/// <summary>
/// Euler angles in degrees, y up, z forward, x right: a heading of 0 faces +z, 90 faces +x,
/// a positive pitch (x) looks down. Angles compose as roll (z) first, then pitch (x), then heading (y).
/// </summary>
public static class Rotations
{
    /// <summary>Degrees to radians.</summary>
    public const float Deg2Rad = MathF.PI / 180f;

    /// <summary>Radians to degrees.</summary>
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>The rotation with these Euler angles in degrees.</summary>
    public static Quaternion FromEuler(float x, float y, float z)
    {
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Deg2Rad);
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Deg2Rad);
        return Quaternion.Normalize(qy * qx * qz);
    }

    /// <summary>The rotation with these Euler angles in degrees.</summary>
    public static Quaternion FromEuler(Vector3 euler) => FromEuler(euler.X, euler.Y, euler.Z);

    /// <summary>Euler angles in degrees, each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        var m12 = 2f * (y * z - w * x);
        var sx = Math.Clamp(-m12, -1f, 1f);
        float ex, ey, ez;
        if (MathF.Abs(sx) < 0.99999f)
        {
            ex = MathF.Asin(sx);
            ey = MathF.Atan2(2f * (x * z + w * y), 1f - 2f * (x * x + y * y));
            ez = MathF.Atan2(2f * (x * y + w * z), 1f - 2f * (x * x + z * z));
        }
        else
        {
            ex = MathF.CopySign(MathF.PI / 2f, sx);
            ey = MathF.Atan2(-2f * (x * z - w * y), 1f - 2f * (y * y + z * z));
            ez = 0f;
        }
        return new Vector3(Wrap(ex * Rad2Deg), Wrap(ey * Rad2Deg), Wrap(ez * Rad2Deg));
    }

    /// <summary>An angle in degrees brought into [0, 360).</summary>
    public static float Wrap(float degrees)
    {
        var a = degrees % 360f;
        if (a < 0f)
        {
            a += 360f;
        }
        return a >= 360f ? 0f : a;
    }

    /// <summary>The heading in degrees (atan2(x, z)) of a direction on the ground.</summary>
    public static float Heading(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * Rad2Deg;
}
