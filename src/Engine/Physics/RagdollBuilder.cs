using System.Numerics;

namespace Tugtown.Engine;

/// <summary>
/// Builds a humanoid rig of 11 parts below a character's body object: hips, chest, head, two upper and lower
/// arms, two upper and lower legs. Seven of them are simulated bodies, each with a <see cref="CharacterJoint"/> to
/// the body above it (the hips hang from the character's own body): hips, chest, head, the upper arms and the upper
/// legs. A lower arm or leg is carried by its upper one in the pose it had when the rig was let go, so a limp person
/// bends at the shoulders, hips, waist and neck, which is what shows while it is dragged, and costs the solver four
/// bodies and twelve constraints less.
/// Contacts are kept where they show: boxes on hips and chest, a sphere for the head and each hand, a capsule for each
/// lower leg; the upper limbs have none (the hands and lower legs keep them off the ground).
/// The body's origin is taken to be at the feet, y up, facing +z. Depth-first order of the parts:
/// Hips, Chest, Head, UpperArm.L, LowerArm.L, UpperArm.R, LowerArm.R, UpperLeg.L, LowerLeg.L, UpperLeg.R, LowerLeg.R.
/// The rig is switched by its user: held = every rig body kinematic and every rig collider off;
/// free = the rig bodies dynamic and their colliders on.
/// </summary>
public static class RagdollBuilder
{
    /// <summary>Number of parts a rig has.</summary>
    public const int PartCount = 11;

    /// <summary>Number of simulated bodies (and joints) a rig has.</summary>
    public const int BodyCount = 7;

    private enum Shape
    {
        None,
        Box,
        Sphere,
        Capsule,
    }

    // Body: the part is simulated (with its joint); otherwise it rides on its parent part. MassShare of a carried part
    // goes to the body that carries it.
    private readonly record struct PartSpec(
        string Name, int Parent, Vector3 LocalPosition, bool Body, Shape Shape, Vector3 Size, Vector3 Center,
        int Direction, Vector3 Axis, float Swing, float Twist, float MassShare);

    private static readonly PartSpec[] _parts =
    [
        new("Hips", -1, new(0f, 1.0f, 0f), true, Shape.Box, new(0.32f, 0.2f, 0.2f), Vector3.Zero, 1, Vector3.UnitY, 5f, 5f, 0.16f),
        new("Chest", 0, new(0f, 0.25f, 0f), true, Shape.Box, new(0.36f, 0.32f, 0.2f), new(0f, 0.08f, 0f), 1, Vector3.UnitY, 30f, 20f, 0.24f),
        new("Head", 1, new(0f, 0.3f, 0f), true, Shape.Sphere, new(0.14f, 0f, 0f), new(0f, 0.13f, 0f), 1, Vector3.UnitY, 40f, 40f, 0.08f),
        new("UpperArm.L", 1, new(-0.2f, 0.16f, 0f), true, Shape.None, Vector3.Zero, Vector3.Zero, 0, -Vector3.UnitX, 80f, 30f, 0.03f),
        new("LowerArm.L", 3, new(-0.3f, 0f, 0f), false, Shape.Sphere, new(0.06f, 0f, 0f), new(-0.24f, 0f, 0f), 0, -Vector3.UnitX, 0f, 0f, 0f),
        new("UpperArm.R", 1, new(0.2f, 0.16f, 0f), true, Shape.None, Vector3.Zero, Vector3.Zero, 0, Vector3.UnitX, 80f, 30f, 0.03f),
        new("LowerArm.R", 5, new(0.3f, 0f, 0f), false, Shape.Sphere, new(0.06f, 0f, 0f), new(0.24f, 0f, 0f), 0, Vector3.UnitX, 0f, 0f, 0f),
        new("UpperLeg.L", 0, new(-0.1f, -0.08f, 0f), true, Shape.None, Vector3.Zero, Vector3.Zero, 1, -Vector3.UnitY, 60f, 20f, 0.16f),
        new("LowerLeg.L", 7, new(0f, -0.44f, 0f), false, Shape.Capsule, new(0.07f, 0.44f, 0f), new(0f, -0.22f, 0f), 1, -Vector3.UnitY, 0f, 0f, 0f),
        new("UpperLeg.R", 0, new(0.1f, -0.08f, 0f), true, Shape.None, Vector3.Zero, Vector3.Zero, 1, -Vector3.UnitY, 60f, 20f, 0.16f),
        new("LowerLeg.R", 9, new(0f, -0.44f, 0f), false, Shape.Capsule, new(0.07f, 0.44f, 0f), new(0f, -0.22f, 0f), 1, -Vector3.UnitY, 0f, 0f, 0f),
    ];

    /// <summary>
    /// Adds the rig below <paramref name="body"/> (which gets a <see cref="Rigidbody"/> if it has none) and returns the
    /// rig's bodies in depth-first order (hips, chest, head, upper arms, upper legs). <paramref name="height"/> scales
    /// the 1.8-unit figure; <paramref name="mass"/> is shared out over the bodies. The rig starts held unless
    /// <paramref name="held"/> is false.
    /// </summary>
    public static Rigidbody[] Build(GameObject body, float height = 1.8f, float mass = 60f, bool held = true)
    {
        var scale = height / 1.8f;
        var root = body.GetComponent<Rigidbody>() ?? body.AddComponent<Rigidbody>();
        var parts = new Transform[_parts.Length];
        var carriers = new Rigidbody[_parts.Length];
        var bodies = new List<Rigidbody>(BodyCount);
        for (var i = 0; i < _parts.Length; i++)
        {
            var part = _parts[i];
            var parent = part.Parent < 0 ? body.Transform : parts[part.Parent];
            var go = new GameObject(part.Name, parent);
            go.Layer = body.Layer;
            go.Transform.LocalPosition = part.LocalPosition * scale;
            parts[i] = go.Transform;
            Collider? collider = part.Shape switch
            {
                Shape.Box => go.AddComponent<BoxCollider>(),
                Shape.Sphere => go.AddComponent<SphereCollider>(),
                Shape.Capsule => go.AddComponent<CapsuleCollider>(),
                _ => null,
            };
            switch (collider)
            {
                case BoxCollider box:
                    box.Size = part.Size * scale;
                    break;
                case SphereCollider sphere:
                    sphere.Radius = part.Size.X * scale;
                    break;
                case CapsuleCollider cap:
                    cap.Radius = part.Size.X * scale;
                    cap.Height = part.Size.Y * scale;
                    cap.Direction = part.Direction;
                    break;
            }
            if (collider is not null)
            {
                collider.Center = part.Center * scale;
                collider.Enabled = !held;
            }
            if (!part.Body)
            {
                carriers[i] = carriers[part.Parent];
                continue;
            }
            var rb = go.AddComponent<Rigidbody>();
            rb.Mass = MathF.Max(0.1f, mass * part.MassShare);
            rb.IsKinematic = held;
            rb.Drag = 0.5f;
            rb.AngularDrag = 0.95f;
            var joint = go.AddComponent<CharacterJoint>();
            joint.ConnectedBody = part.Parent < 0 ? root : carriers[part.Parent];
            joint.Anchor = Vector3.Zero;
            joint.Axis = part.Axis;
            joint.SwingLimit = part.Swing;
            joint.LowTwistLimit = -part.Twist;
            joint.HighTwistLimit = part.Twist;
            carriers[i] = rb;
            bodies.Add(rb);
        }
        return [.. bodies];
    }
}
