namespace Tugtown.Engine;

/// <summary>
/// A collision shape on an object. Colliders on an object with a <see cref="Rigidbody"/>, or below one,
/// belong to that body; without a body they are static.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps and has no collision response.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The body this collider belongs to, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => GetComponentInParent<Rigidbody>();
}
