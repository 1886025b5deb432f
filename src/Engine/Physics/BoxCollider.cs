using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tugtown.Engine;

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, aligned with the object's axes.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Edge lengths in the object's local space.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            MarkShapeDirty();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new BoxShape(Positive(_size.X * scale.X), Positive(_size.Y * scale.Y), Positive(_size.Z * scale.Z));
}
