using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tugtown.Engine;

/// <summary>
/// A capsule around <see cref="Collider.Center"/>: <see cref="Height"/> end to end (caps included) along the axis
/// <see cref="Direction"/> (0 = x, 1 = y, 2 = z), with <see cref="Radius"/>. A height below twice the radius gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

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

    /// <summary>Length from cap to cap in the object's local space.</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            MarkShapeDirty();
        }
    }

    /// <summary>The long axis: 0 = x, 1 = y, 2 = z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            _direction = Math.Clamp(value, 0, 2);
            MarkShapeDirty();
        }
    }

    // the library's capsules lie along y
    internal override Quaternion ShapeTurn => _direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var a = new Vector3(MathF.Abs(scale.X), MathF.Abs(scale.Y), MathF.Abs(scale.Z));
        var along = _direction switch { 0 => a.X, 2 => a.Z, _ => a.Y };
        var across = _direction switch { 0 => MathF.Max(a.Y, a.Z), 2 => MathF.Max(a.X, a.Y), _ => MathF.Max(a.X, a.Z) };
        var radius = Positive(_radius * across);
        var length = _height * along - 2f * radius;
        return length < 1e-4f ? new SphereShape(radius) : new CapsuleShape(radius, length);
    }
}
