using System.Numerics;

namespace Tugtown.Engine;

/// <summary>
/// A contact between one of this object's colliders and another collider, as the contact notices pass it.
/// The physics world reuses the instance of a touching pair from step to step; copy what must be kept.
/// </summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The other side's body, or null for a static collider.</summary>
    public Rigidbody? Rigidbody { get; internal set; }

    /// <summary>The other side's object: the object of its body, or of the collider when it is static.</summary>
    public GameObject GameObject => Rigidbody is { } rb ? rb.GameObject : Collider.GameObject;

    /// <summary>The other side's transform (see <see cref="GameObject"/>).</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>A contact point in world space.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>The contact normal in world space, pointing from the other side toward this one.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>Velocity of the other side relative to this one at the last step, in units per second.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
}
