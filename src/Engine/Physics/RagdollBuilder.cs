using System.Numerics;

namespace Tugtown.Engine;

/// <summary>
/// Builds a humanoid rig of 11 parts below a character's body object: hips, chest, head, two upper and lower
/// arms, two upper and lower legs, each with its own <see cref="Rigidbody"/>, one capsule or box collider and a
/// <see cref="CharacterJoint"/> to the part above it (the hips hang from the body's own body).
/// The body's origin is taken to be at the feet, y up, facing +z. Depth-first order of the parts:
/// Hips, Chest, Head, UpperArm.L, LowerArm.L, UpperArm.R, LowerArm.R, UpperLeg.L, LowerLeg.L, UpperLeg.R, LowerLeg.R.
/// The rig is switched by its user: held = every rig body kinematic and every rig collider off;
/// free = the rig bodies dynamic and their colliders on.
/// </summary>
public static class RagdollBuilder
{
    /// <summary>Number of parts a rig has.</summary>
    public const int PartCount = 11;

    private readonly record struct PartSpec(
        string Name, int Parent, Vector3 LocalPosition, bool Box, Vector3 Size, Vector3 Center,
        int Direction, Vector3 Axis, float Swing, float Twist, float MassShare);

    private static readonly PartSpec[] _parts =
    [
        new("Hips", -1, new(0f, 1.0f, 0f), true, new(0.32f, 0.2f, 0.2f), Vector3.Zero, 1, Vector3.UnitY, 5f, 5f, 0.16f),
        new("Chest", 0, new(0f, 0.25f, 0f), true, new(0.36f, 0.32f, 0.2f), new(0f, 0.08f, 0f), 1, Vector3.UnitY, 30f, 20f, 0.2f),
        new("Head", 1, new(0f, 0.3f, 0f), false, new(0.12f, 0.3f, 0f), new(0f, 0.12f, 0f), 1, Vector3.UnitY, 40f, 40f, 0.08f),
        new("UpperArm.L", 1, new(-0.2f, 0.16f, 0f), false, new(0.06f, 0.3f, 0f), new(-0.15f, 0f, 0f), 0, -Vector3.UnitX, 80f, 30f, 0.04f),
        new("LowerArm.L", 3, new(-0.3f, 0f, 0f), false, new(0.05f, 0.28f, 0f), new(-0.14f, 0f, 0f), 0, -Vector3.UnitX, 70f, 20f, 0.03f),
        new("UpperArm.R", 1, new(0.2f, 0.16f, 0f), false, new(0.06f, 0.3f, 0f), new(0.15f, 0f, 0f), 0, Vector3.UnitX, 80f, 30f, 0.04f),
        new("LowerArm.R", 5, new(0.3f, 0f, 0f), false, new(0.05f, 0.28f, 0f), new(0.14f, 0f, 0f), 0, Vector3.UnitX, 70f, 20f, 0.03f),
        new("UpperLeg.L", 0, new(-0.1f, -0.08f, 0f), false, new(0.08f, 0.44f, 0f), new(0f, -0.22f, 0f), 1, -Vector3.UnitY, 60f, 20f, 0.1f),
        new("LowerLeg.L", 7, new(0f, -0.44f, 0f), false, new(0.06f, 0.44f, 0f), new(0f, -0.22f, 0f), 1, -Vector3.UnitY, 60f, 10f, 0.06f),
        new("UpperLeg.R", 0, new(0.1f, -0.08f, 0f), false, new(0.08f, 0.44f, 0f), new(0f, -0.22f, 0f), 1, -Vector3.UnitY, 60f, 20f, 0.1f),
        new("LowerLeg.R", 9, new(0f, -0.44f, 0f), false, new(0.06f, 0.44f, 0f), new(0f, -0.22f, 0f), 1, -Vector3.UnitY, 60f, 10f, 0.06f),
    ];

    /// <summary>
    /// Adds the rig below <paramref name="body"/> (which gets a <see cref="Rigidbody"/> if it has none) and returns the
    /// parts' bodies in depth-first order. <paramref name="height"/> scales the 1.8-unit figure; <paramref name="mass"/>
    /// is shared out over the parts. The rig starts held unless <paramref name="held"/> is false.
    /// </summary>
    public static Rigidbody[] Build(GameObject body, float height = 1.8f, float mass = 60f, bool held = true)
    {
        var scale = height / 1.8f;
        var root = body.GetComponent<Rigidbody>() ?? body.AddComponent<Rigidbody>();
        var bodies = new Rigidbody[_parts.Length];
        for (var i = 0; i < _parts.Length; i++)
        {
            var part = _parts[i];
            var parent = part.Parent < 0 ? body.Transform : bodies[part.Parent].Transform;
            var go = new GameObject(part.Name, parent);
            go.Layer = body.Layer;
            go.Transform.LocalPosition = part.LocalPosition * scale;
            Collider collider;
            if (part.Box)
            {
                var box = go.AddComponent<BoxCollider>();
                box.Size = part.Size * scale;
                collider = box;
            }
            else
            {
                var cap = go.AddComponent<CapsuleCollider>();
                cap.Radius = part.Size.X * scale;
                cap.Height = part.Size.Y * scale;
                cap.Direction = part.Direction;
                collider = cap;
            }
            collider.Center = part.Center * scale;
            collider.Enabled = !held;
            var rb = go.AddComponent<Rigidbody>();
            rb.Mass = MathF.Max(0.1f, mass * part.MassShare);
            rb.IsKinematic = held;
            rb.Drag = 0.5f;
            rb.AngularDrag = 0.95f;
            var joint = go.AddComponent<CharacterJoint>();
            joint.ConnectedBody = part.Parent < 0 ? root : bodies[part.Parent];
            joint.Anchor = Vector3.Zero;
            joint.Axis = part.Axis;
            joint.SwingLimit = part.Swing;
            joint.LowTwistLimit = -part.Twist;
            joint.HighTwistLimit = part.Twist;
            bodies[i] = rb;
        }
        return bodies;
    }
}
