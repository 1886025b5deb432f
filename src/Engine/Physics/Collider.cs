using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tugtown.Engine;

/// <summary>
/// A collision shape on an object. Colliders on an object with a <see cref="Rigidbody"/>, or below one,
/// belong to that body (the nearest one up the hierarchy); without a body they are static.
/// A disabled collider, or one on a switched-off object, is out of the world: it neither touches nor is hit by rays.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;

    /// <summary>A trigger reports overlaps (<c>OnTriggerEnter</c>/<c>OnTriggerExit</c>) and has no collision response.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                MarkShapeDirty();
            }
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            MarkShapeDirty();
        }
    }

    /// <summary>The body this collider belongs to, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Shape is not null ? Owner : GetComponentInParent<Rigidbody>();

    /// <summary>The physics world's record of this collider while it is in a world (a copy starts with its original's: ignore that).</summary>
    internal ColliderRecord? Record
    {
        get => _record is { } r && r.Component == this ? r : null;
        set => _record = value;
    }

    private ColliderRecord? _record;

    internal PhysicsWorld? World => Record?.World;

    /// <summary>The body this collider's shape is part of, or null (static, or not in the world).</summary>
    internal Rigidbody? Owner => Record?.Owner?.Component;

    internal RigidBodyShape? Shape => Record?.Shape;

    /// <summary>Takes part in contacts now: alive, enabled, on an active object, and in the world.</summary>
    internal bool IsLive => Shape is not null && !IsDestroyed && Enabled && GameObject.ActiveInHierarchy;

    /// <summary>The shape centred on the collider's own origin, sizes multiplied by <paramref name="scale"/> (absolute values).</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>Extra turn of the shape inside the collider's frame (capsules along x or z).</summary>
    internal virtual Quaternion ShapeTurn => Quaternion.Identity;

    /// <summary>Asks for the shape to be rebuilt before the next step or ray cast.</summary>
    protected void MarkShapeDirty() => World?.MarkColliderDirty(this);

    /// <inheritdoc />
    protected override void OnEnable() => PhysicsWorld.ForCurrent().AddCollider(this);

    /// <inheritdoc />
    protected override void OnDisable() => World?.RemoveCollider(this);

    internal static float Positive(float v) => MathF.Max(MathF.Abs(v), 1e-4f);
}
