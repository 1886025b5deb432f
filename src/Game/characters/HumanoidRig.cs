using System.Numerics;
using Tugtown.Engine;

namespace VARN;

/// <summary>
/// The ragdoll rig of the player and the people: 11 parts below a character's body object (hips, chest, head, two
/// upper and lower arms, two upper and lower legs, named as <see cref="CharacterParts"/> names them). Seven of them
/// are simulated bodies, each with a joint to the body above it (the hips hang from the character's own body): hips,
/// chest, head, the upper arms and the upper legs. A lower arm or leg is carried by its upper one in the pose it had
/// when the rig was let go, so a limp person bends at the shoulders, hips, waist and neck, which is what shows while
/// it is dragged, and costs the solver four bodies and twelve constraints less.
/// Contacts are kept where they show: boxes on hips and chest, a sphere for the head and each hand, a capsule for each
/// lower leg; the upper limbs have none (the hands and lower legs keep them off the ground).
/// The body's origin is taken to be at the feet, y up, facing +z, about 1.8 units tall. Depth-first order of the parts:
/// Hips, Chest, Head, UpperArm.L, LowerArm.L, UpperArm.R, LowerArm.R, UpperLeg.L, LowerLeg.L, UpperLeg.R, LowerLeg.R.
/// </summary>
public static class HumanoidRig
{
    /// <summary>Number of parts a rig has.</summary>
    public const int PartCount = 11;

    /// <summary>Number of simulated bodies (and joints) a rig has.</summary>
    public const int BodyCount = 7;

    /// <summary>The height of the figure the parts are laid out for.</summary>
    public const float Height = 1.8f;

    /// <summary>The rig's parts, parents first.</summary>
    public static IReadOnlyList<RigPart> Parts { get; } =
    [
        new(CharacterParts.Hips, -1, new(0f, 1.0f, 0f), true, RigShape.Box, new(0.32f, 0.2f, 0.2f), Vector3.Zero, 1, Vector3.UnitY, 5f, 5f, 0.16f),
        new(CharacterParts.Chest, 0, new(0f, 0.25f, 0f), true, RigShape.Box, new(0.36f, 0.32f, 0.2f), new(0f, 0.08f, 0f), 1, Vector3.UnitY, 30f, 20f, 0.24f),
        new(CharacterParts.Head, 1, new(0f, 0.3f, 0f), true, RigShape.Sphere, new(0.14f, 0f, 0f), new(0f, 0.13f, 0f), 1, Vector3.UnitY, 40f, 40f, 0.08f),
        new(CharacterParts.UpperArmL, 1, new(-0.2f, 0.16f, 0f), true, RigShape.None, Vector3.Zero, Vector3.Zero, 0, -Vector3.UnitX, 80f, 30f, 0.03f),
        new(CharacterParts.LowerArmL, 3, new(-0.3f, 0f, 0f), false, RigShape.Sphere, new(0.06f, 0f, 0f), new(-0.24f, 0f, 0f), 0, -Vector3.UnitX, 0f, 0f, 0f),
        new(CharacterParts.UpperArmR, 1, new(0.2f, 0.16f, 0f), true, RigShape.None, Vector3.Zero, Vector3.Zero, 0, Vector3.UnitX, 80f, 30f, 0.03f),
        new(CharacterParts.LowerArmR, 5, new(0.3f, 0f, 0f), false, RigShape.Sphere, new(0.06f, 0f, 0f), new(0.24f, 0f, 0f), 0, Vector3.UnitX, 0f, 0f, 0f),
        new(CharacterParts.UpperLegL, 0, new(-0.1f, -0.08f, 0f), true, RigShape.None, Vector3.Zero, Vector3.Zero, 1, -Vector3.UnitY, 60f, 20f, 0.16f),
        new(CharacterParts.LowerLegL, 7, new(0f, -0.44f, 0f), false, RigShape.Capsule, new(0.07f, 0.44f, 0f), new(0f, -0.22f, 0f), 1, -Vector3.UnitY, 0f, 0f, 0f),
        new(CharacterParts.UpperLegR, 0, new(0.1f, -0.08f, 0f), true, RigShape.None, Vector3.Zero, Vector3.Zero, 1, -Vector3.UnitY, 60f, 20f, 0.16f),
        new(CharacterParts.LowerLegR, 9, new(0f, -0.44f, 0f), false, RigShape.Capsule, new(0.07f, 0.44f, 0f), new(0f, -0.22f, 0f), 1, -Vector3.UnitY, 0f, 0f, 0f),
    ];

    /// <summary>
    /// Adds the rig below <paramref name="body"/> and returns its bodies in depth-first order (hips, chest, head, upper
    /// arms, upper legs). <paramref name="height"/> scales the 1.8-unit figure; <paramref name="mass"/> is shared out
    /// over the bodies. The rig starts held unless <paramref name="held"/> is false.
    /// </summary>
    public static Rigidbody[] Build(GameObject body, float height = Height, float mass = 60f, bool held = true)
        => RagdollBuilder.Build(body, Parts, height / Height, mass, held);
}
