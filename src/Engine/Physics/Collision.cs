using System.Numerics;

namespace Tugtown.Engine;

/// <summary>A contact between this object's collider and another body or collider.</summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The other collider's object.</summary>
    public GameObject GameObject => Collider.GameObject;

    /// <summary>The other collider's transform.</summary>
    public Transform Transform => Collider.Transform;

    /// <summary>The other body, or null for a static collider.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>A contact point in world space.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>The contact normal pointing toward this object.</summary>
    public Vector3 Normal { get; internal set; }
}
