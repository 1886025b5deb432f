using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tugtown.Engine;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/> (scaled by the largest axis of the object's scale).</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>Radius in the object's local space.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            MarkShapeDirty();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new SphereShape(Positive(_radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)))));
}
