using System.Numerics;

namespace Tugtown.Engine;

/// <summary>A value of a motion at a time (seconds from the start of the state).</summary>
public readonly record struct Keyframe(float Time, Vector3 Value)
{
    /// <summary>A key of a single number (alpha), stored in x.</summary>
    public Keyframe(float time, float value) : this(time, new Vector3(value, 0f, 0f)) { }
}
