using System.Numerics;

namespace Tugtown.Engine;

/// <summary>
/// One part of a ragdoll rig as <see cref="RagdollBuilder"/> makes it: its name, its parent part (an index into
/// the rig's parts, −1 for the character's own body), where its joint sits in the parent's space, its contact
/// shape, and, for a simulated part, its joint's axis and limits and its share of the mass. A part that is not
/// simulated (<see cref="Body"/> false) rides on its parent part, which carries its mass share.
/// </summary>
/// <param name="Name">The part's object name.</param>
/// <param name="Parent">The index of the parent part, −1 for the character's body; parents come before children.</param>
/// <param name="LocalPosition">The joint, in the parent's space, for a scale of 1.</param>
/// <param name="Body">Whether the part is a simulated body with a <see cref="CharacterJoint"/> to its parent.</param>
/// <param name="Shape">The contact shape.</param>
/// <param name="Size">The box's size, or the sphere's and capsule's radius (x) and the capsule's height (y).</param>
/// <param name="Center">The shape's centre in the part's space.</param>
/// <param name="Direction">The capsule's axis: 0 x, 1 y, 2 z.</param>
/// <param name="Axis">The joint's twist axis.</param>
/// <param name="Swing">The joint's swing limit in degrees.</param>
/// <param name="Twist">The joint's twist limit either way, in degrees.</param>
/// <param name="MassShare">The part's share of the rig's mass.</param>
public readonly record struct RigPart(
    string Name, int Parent, Vector3 LocalPosition, bool Body, RigShape Shape, Vector3 Size, Vector3 Center,
    int Direction, Vector3 Axis, float Swing, float Twist, float MassShare);
