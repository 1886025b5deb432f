using System.Numerics;

namespace Tugtown.Engine;

/// <summary>One control point of a rope's path, in the rope's local space.</summary>
public readonly record struct RopeControlPoint(
    Vector3 Position,
    Vector3 InTangent,
    Vector3 OutTangent,
    Vector3 Normal,
    float Mass,
    float RotationalMass,
    float Thickness,
    int Filter,
    Color Color,
    string Name);
