using System.Numerics;
using Jitter2.Collision.Shapes;
using JRigidBody = Jitter2.Dynamics.RigidBody;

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

    internal PhysicsWorld? World { get; set; }

    internal Rigidbody? Owner { get; set; }

    internal RigidBodyShape? Shape { get; set; }

    /// <summary>The static body that carries this collider when it has no <see cref="Rigidbody"/>.</summary>
    internal JRigidBody? StaticBody { get; set; }

    internal bool ShapeDirty { get; set; }

    internal long Stamp { get; set; }

    internal Vector3 BuiltOffset { get; set; }

    internal Quaternion BuiltRotation { get; set; } = Quaternion.Identity;

    internal Vector3 BuiltScale { get; set; }

    internal int Index { get; set; } = -1;

    /// <summary>Takes part in contacts now: alive, enabled, on an active object, and in the world.</summary>
    internal bool IsLive => Shape is not null && !IsDestroyed && Enabled && GameObject.ActiveInHierarchy;

    /// <summary>The shape centred on the collider's own origin, sizes multiplied by <paramref name="scale"/> (absolute values).</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>Extra turn of the shape inside the collider's frame (capsules along x or z).</summary>
    internal virtual Quaternion ShapeTurn => Quaternion.Identity;

    /// <summary>Asks for the shape to be rebuilt before the next step or ray cast.</summary>
    protected void MarkShapeDirty()
    {
        ShapeDirty = true;
        World?.MarkColliderDirty(this);
    }

    /// <inheritdoc />
    protected override void OnEnable() => PhysicsWorld.ForCurrent().AddCollider(this);

    /// <inheritdoc />
    protected override void OnDisable() => World?.RemoveCollider(this);

    internal static float Positive(float v) => MathF.Max(MathF.Abs(v), 1e-4f);
}
