namespace Tugtown.Engine;

/// <summary>The shapes that <see cref="Primitives"/> makes.</summary>
public enum PrimitiveShape
{
    /// <summary>A cube of side 1.</summary>
    Cube,

    /// <summary>A cube of side 1 with bevelled edges.</summary>
    RoundedCube,

    /// <summary>A low-poly sphere of diameter 1.</summary>
    Sphere,

    /// <summary>A cylinder of diameter 1 and height 1.</summary>
    Cylinder,

    /// <summary>A cone of base diameter 1 and height 1.</summary>
    Cone,

    /// <summary>A capsule of diameter 1 and height 2.</summary>
    Capsule,

    /// <summary>A 1×1 square facing up.</summary>
    Plane,

    /// <summary>A 1×1 square facing −z.</summary>
    Quad,
}
