using System.Numerics;
using Jitter2.LinearMath;

namespace Tugtown.Engine;

/// <summary>Conversions between the engine's vector types and the physics library's.</summary>
internal static class JitterConvert
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToN(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToN(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>A fingerprint of a transform and its parents' change counters: it moves whenever any of them changes.</summary>
    public static long ChainStamp(Transform t)
    {
        unchecked
        {
            long s = 17;
            for (var x = t; x is not null; x = x.Parent)
            {
                s = s * 1_000_003 + x.ChangeCount + 1;
            }
            return s;
        }
    }
}
