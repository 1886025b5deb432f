using System.Numerics;

namespace Tugtown.Engine;

/// <summary>The first collider a ray met.</summary>
public struct RaycastHit
{
    /// <summary>Where the ray met the surface, in world space.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>The surface normal there.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>Distance from the ray's origin to <see cref="Point"/>.</summary>
    public float Distance { get; internal set; }

    /// <summary>The collider hit (null when nothing was hit).</summary>
    public Collider Collider { get; internal set; }

    /// <summary>The body of the collider hit, or null for a static collider.</summary>
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    /// <summary>The transform of the collider hit.</summary>
    public readonly Transform Transform => Collider.Transform;
}
