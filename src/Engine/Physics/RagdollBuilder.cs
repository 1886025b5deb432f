using System.Numerics;

namespace Tugtown.Engine;

/// <summary>
/// Builds a ragdoll rig below a character's body object from the rig's parts (<see cref="RigPart"/>, parents
/// first): every part is an object at its joint; a simulated part gets a <see cref="Rigidbody"/> and a
/// <see cref="CharacterJoint"/> to the body that carries its parent (the character's own body for a root part),
/// and a part that is not simulated rides on its parent. Contacts are where the parts' shapes say.
/// The rig is switched by its user: held = every rig body kinematic and every rig collider off;
/// free = the rig bodies dynamic and their colliders on.
/// </summary>
public static class RagdollBuilder
{
    /// <summary>
    /// Adds the rig of <paramref name="layout"/> below <paramref name="body"/> (which gets a <see cref="Rigidbody"/> if it
    /// has none) and returns the rig's bodies in the parts' order. <paramref name="scale"/> sizes the positions and
    /// shapes; <paramref name="mass"/> is shared out over the bodies. The rig starts held unless <paramref name="held"/>
    /// is false.
    /// </summary>
    public static Rigidbody[] Build(GameObject body, IReadOnlyList<RigPart> layout, float scale = 1f, float mass = 60f, bool held = true)
    {
        ArgumentNullException.ThrowIfNull(layout);
        var root = body.GetComponent<Rigidbody>() ?? body.AddComponent<Rigidbody>();
        var parts = new Transform[layout.Count];
        var carriers = new Rigidbody[layout.Count];
        var bodies = new List<Rigidbody>(layout.Count);
        for (var i = 0; i < layout.Count; i++)
        {
            var part = layout[i];
            if (part.Parent >= i)
            {
                throw new ArgumentException($"rig part {i} ('{part.Name}') names part {part.Parent} as its parent: parents must come before their children", nameof(layout));
            }
            var parent = part.Parent < 0 ? body.Transform : parts[part.Parent];
            var go = new GameObject(part.Name, parent);
            go.Layer = body.Layer;
            go.Transform.LocalPosition = part.LocalPosition * scale;
            parts[i] = go.Transform;
            Collider? collider = part.Shape switch
            {
                RigShape.Box => go.AddComponent<BoxCollider>(),
                RigShape.Sphere => go.AddComponent<SphereCollider>(),
                RigShape.Capsule => go.AddComponent<CapsuleCollider>(),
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
                carriers[i] = part.Parent < 0 ? root : carriers[part.Parent];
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
