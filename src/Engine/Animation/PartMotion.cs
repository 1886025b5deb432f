using System.Numerics;

namespace Tugtown.Engine;

/// <summary>
/// One moving channel of one part in an <see cref="AnimatorState"/>. Without keys the value at time t is
/// <c>Offset · ease(t / RampTime) + Swing · sin(2π (Frequency · t + Phase))</c>: a pose reached over the ramp
/// with a swing on top. With <see cref="Keys"/> the value follows the keys, eased between them, and holds the
/// last key after it.
/// </summary>
public sealed class PartMotion
{
    /// <summary>Makes a motion of <paramref name="part"/> ("" for the animator's own object).</summary>
    public PartMotion(string part, MotionChannel channel)
    {
        Part = part;
        Channel = channel;
    }

    /// <summary>Name of the part (searched depth first below the animator), or "" for the animator's own object.</summary>
    public string Part { get; }

    /// <summary>What the motion moves.</summary>
    public MotionChannel Channel { get; }

    /// <summary>The pose reached after <see cref="RampTime"/>.</summary>
    public Vector3 Offset { get; set; }

    /// <summary>Amplitude of the periodic swing.</summary>
    public Vector3 Swing { get; set; }

    /// <summary>Swings per second.</summary>
    public float Frequency { get; set; }

    /// <summary>Phase of the swing in turns (0.5 swings opposite).</summary>
    public float Phase { get; set; }

    /// <summary>Seconds to reach <see cref="Offset"/> (0: at once).</summary>
    public float RampTime { get; set; }

    /// <summary>Keys in time order; when not empty they replace offset and swing.</summary>
    public Keyframe[] Keys { get; set; } = [];

    /// <summary>Seconds into the state after which the value no longer changes (infinite for a motion that swings).</summary>
    public float SettledAfter =>
        Keys.Length > 0 ? Keys[^1].Time
        : Frequency != 0f && Swing != Vector3.Zero ? float.PositiveInfinity
        : MathF.Max(0f, RampTime);

    /// <summary>The value at <paramref name="t"/> seconds into the state.</summary>
    public Vector3 Evaluate(float t)
    {
        if (Keys.Length > 0)
        {
            return Sample(Keys, t);
        }
        var ramp = RampTime > 0f ? Smooth(Math.Clamp(t / RampTime, 0f, 1f)) : 1f;
        var value = Offset * ramp;
        if (Frequency != 0f && Swing != Vector3.Zero)
        {
            value += Swing * MathF.Sin(MathF.Tau * (Frequency * t + Phase));
        }
        return value;
    }

    private static Vector3 Sample(Keyframe[] keys, float t)
    {
        if (t <= keys[0].Time)
        {
            return keys[0].Value;
        }
        for (var i = 1; i < keys.Length; i++)
        {
            if (t < keys[i].Time)
            {
                var a = keys[i - 1];
                var b = keys[i];
                var u = (t - a.Time) / (b.Time - a.Time);
                return Vector3.Lerp(a.Value, b.Value, Smooth(u));
            }
        }
        return keys[^1].Value;
    }

    private static float Smooth(float u) => u * u * (3f - 2f * u);
}
