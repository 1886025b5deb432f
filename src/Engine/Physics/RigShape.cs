namespace Tugtown.Engine;

/// <summary>The contact shape of one part of a rig.</summary>
public enum RigShape
{
    /// <summary>No contacts.</summary>
    None,

    /// <summary>A <see cref="BoxCollider"/> of <see cref="RigPart.Size"/>.</summary>
    Box,

    /// <summary>A <see cref="SphereCollider"/> of radius <see cref="RigPart.Size"/>.X.</summary>
    Sphere,

    /// <summary>A <see cref="CapsuleCollider"/> of radius Size.X and height Size.Y along <see cref="RigPart.Direction"/>.</summary>
    Capsule,
}
