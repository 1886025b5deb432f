using System.Numerics;

namespace Tugtown.Engine;

/// <summary>One live particle of a <see cref="ParticleSystem"/>, in world space.</summary>
public struct Particle
{
    /// <summary>World position.</summary>
    public Vector3 Position;

    /// <summary>World velocity, units per second.</summary>
    public Vector3 Velocity;

    /// <summary>Diameter in world units now.</summary>
    public float Size;

    /// <summary>Colour now (alpha included).</summary>
    public Color Color;

    /// <summary>Turn of the picture in the view plane, degrees.</summary>
    public float Rotation;

    /// <summary>Degrees per second of turn.</summary>
    public float Spin;

    /// <summary>Seconds since birth.</summary>
    public float Age;

    /// <summary>Seconds the particle lives.</summary>
    public float Lifetime;

    /// <summary>Diameter at birth.</summary>
    public float StartSize;

    /// <summary>Age as a fraction of the lifetime, 0 to 1.</summary>
    public readonly float Progress => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}
