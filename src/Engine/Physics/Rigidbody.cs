using System.Numerics;

namespace Tugtown.Engine;

/// <summary>A simulated rigid body that moves its object's transform.</summary>
public class Rigidbody : Component
{
    /// <summary>Linear velocity in units per second.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>Kinematic bodies are moved by code, not by forces.</summary>
    public bool IsKinematic { get; set; }

    /// <summary>Whether gravity pulls the body.</summary>
    public bool UseGravity { get; set; } = true;

    /// <summary>Mass in kilograms.</summary>
    public float Mass { get; set; } = 1f;
}
