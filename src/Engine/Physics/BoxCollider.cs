using System.Numerics;

namespace Tugtown.Engine;

/// <summary>A box-shaped collider.</summary>
public class BoxCollider : Collider
{
    /// <summary>The box's centre in the object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>The box's edge lengths in the object's local space.</summary>
    public Vector3 Size { get; set; } = Vector3.One;
}
