namespace Tugtown.Engine;

/// <summary>
/// Makes an object's collider and body known to ropes: pins attach to it, and ropes pull its body.
/// It wraps the object's <see cref="Engine.Collider"/> and the <see cref="Rigidbody"/> that collider belongs to.
/// </summary>
public sealed class RopeCollider : Component
{
    /// <summary>The wrapped collider (the object's first one), or null.</summary>
    public Collider? SourceCollider => GetComponent<Collider>();

    /// <summary>The body that pins on this collider pull: the collider's body, or a body on this object or above.</summary>
    public Rigidbody? Rigidbody => SourceCollider?.AttachedRigidbody ?? GetComponentInParent<Rigidbody>();
}
