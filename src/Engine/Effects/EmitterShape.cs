namespace Tugtown.Engine;

/// <summary>Where particles are born and which way they start.</summary>
public enum EmitterShape
{
    /// <summary>At the emitter's position, in any direction.</summary>
    Point,

    /// <summary>Inside a sphere of the emitter's radius, moving outward from its centre.</summary>
    Sphere,

    /// <summary>At the emitter's position (spread over its radius), inside a cone around the emitter's up direction.</summary>
    Cone,

    /// <summary>On a ring of the emitter's radius in its horizontal plane, moving outward and up.</summary>
    Ring,
}
