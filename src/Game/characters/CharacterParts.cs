using System.Numerics;
using Tugtown.Engine;

namespace VARN;

/// <summary>
/// Puts together a character made of parts. The skeleton is the one a ragdoll rig uses (same part names, same
/// joints; see the physics rig builder): eleven parts, each a transform at its joint, the arms stretched out to
/// the sides along x and the legs hanging down, the body's origin at the feet, facing +z, about 1.8 units
/// tall. <see cref="Dress"/> hangs meshes on the parts (making the parts that are missing), so a body can get
/// its rig first and its look second; <see cref="Build"/> makes a new body and dresses it. The animators of
/// <see cref="CharacterPoses"/> bring the arms down to the sides. Under a template the parts are templates too.
/// </summary>
public static class CharacterParts
{
    /// <summary>The pelvis; parent of the chest and the legs.</summary>
    public const string Hips = "Hips";

    /// <summary>The chest; parent of the head and the arms.</summary>
    public const string Chest = "Chest";

    /// <summary>The chest, by the name the first builds of this class used.</summary>
    public const string Torso = Chest;

    /// <summary>The head, turning at the neck.</summary>
    public const string Head = "Head";

    /// <summary>Left upper arm, turning at the shoulder; it points along −x at rest.</summary>
    public const string UpperArmL = "UpperArm.L";

    /// <summary>Left forearm, turning at the elbow.</summary>
    public const string LowerArmL = "LowerArm.L";

    /// <summary>Right upper arm; it points along +x at rest.</summary>
    public const string UpperArmR = "UpperArm.R";

    /// <summary>Right forearm.</summary>
    public const string LowerArmR = "LowerArm.R";

    /// <summary>Left thigh, turning at the hip.</summary>
    public const string UpperLegL = "UpperLeg.L";

    /// <summary>Left shin, turning at the knee.</summary>
    public const string LowerLegL = "LowerLeg.L";

    /// <summary>Right thigh.</summary>
    public const string UpperLegR = "UpperLeg.R";

    /// <summary>Right shin.</summary>
    public const string LowerLegR = "LowerLeg.R";

    private static readonly (string Name, string? Parent, Vector3 Joint)[] _skeleton =
    [
        (Hips, null, new(0f, 1.0f, 0f)),
        (Chest, Hips, new(0f, 0.25f, 0f)),
        (Head, Chest, new(0f, 0.3f, 0f)),
        (UpperArmL, Chest, new(-0.2f, 0.16f, 0f)),
        (LowerArmL, UpperArmL, new(-0.3f, 0f, 0f)),
        (UpperArmR, Chest, new(0.2f, 0.16f, 0f)),
        (LowerArmR, UpperArmR, new(0.3f, 0f, 0f)),
        (UpperLegL, Hips, new(-0.1f, -0.08f, 0f)),
        (LowerLegL, UpperLegL, new(0f, -0.44f, 0f)),
        (UpperLegR, Hips, new(0.1f, -0.08f, 0f)),
        (LowerLegR, UpperLegR, new(0f, -0.44f, 0f)),
    ];

    /// <summary>All part names, parents before children (the rig's depth-first order).</summary>
    public static IReadOnlyList<string> Names { get; } = _skeleton.Select(p => p.Name).ToArray();

    /// <summary>
    /// Makes a body named <paramref name="name"/> under <paramref name="parent"/> (a live root when null) and dresses
    /// it; <paramref name="scale"/> sizes the 1.8-unit figure.
    /// </summary>
    public static PartRenderer Build(string name, Transform? parent, CharacterLook look, float scale = 1f)
    {
        var body = new GameObject(name, parent);
        return Dress(body.Transform, look, scale);
    }

    /// <summary>
    /// Hangs the look's meshes on the parts below <paramref name="body"/>, found by name at any depth (parts that
    /// are missing are made at their joints), and puts a <see cref="PartRenderer"/> over every mesh below the body
    /// on the body. <paramref name="scale"/> sizes the 1.8-unit figure (a rig built for a height h takes h / 1.8).
    /// </summary>
    public static PartRenderer Dress(Transform body, CharacterLook look, float scale = 1f)
    {
        var s = scale;
        var parts = new Dictionary<string, Transform>();
        foreach (var (name, parentName, joint) in _skeleton)
        {
            var t = TemplateParts.TryFind(body, name);
            if (t is null)
            {
                var parent = parentName is null ? body : parts[parentName];
                t = new GameObject(name, parent).Transform;
                t.LocalPosition = joint * s;
            }
            parts[name] = t;
        }

        Piece(parts[Hips], PrimitiveShape.RoundedCube, look.Trousers, new(0f, 0f, 0f), new(0.34f, 0.24f, 0.22f), s);
        Piece(parts[Chest], PrimitiveShape.RoundedCube, look.Shirt, new(0f, 0.06f, 0f), new(0.4f, 0.42f, 0.24f), s);
        Piece(parts[Head], PrimitiveShape.Sphere, look.Skin, new(0f, 0.15f, 0f), new(0.34f, 0.36f, 0.34f), s);
        Piece(parts[Head], PrimitiveShape.Sphere, look.Skin, new(0f, 0.13f, 0.16f), new(0.07f), s);
        if (look.Hair is { } hair)
        {
            Piece(parts[Head], PrimitiveShape.Sphere, hair, new(0f, 0.22f, -0.02f), new(0.37f, 0.25f, 0.37f), s);
        }
        for (var side = -1; side <= 1; side += 2)
        {
            var left = side < 0;
            // the capsule stands along y; turned a quarter about z it lies along the arm
            var along = Rotations.FromEuler(0f, 0f, 90f);
            Piece(parts[left ? UpperArmL : UpperArmR], PrimitiveShape.Capsule, look.Shirt, new(side * 0.15f, 0f, 0f), new(0.12f, 0.17f, 0.12f), s, along);
            var forearm = parts[left ? LowerArmL : LowerArmR];
            Piece(forearm, PrimitiveShape.Capsule, look.Skin, new(side * 0.13f, 0f, 0f), new(0.1f, 0.15f, 0.1f), s, along);
            Piece(forearm, PrimitiveShape.Sphere, look.Skin, new(side * 0.29f, 0f, 0f), new(0.11f), s);

            Piece(parts[left ? UpperLegL : UpperLegR], PrimitiveShape.Capsule, look.Trousers, new(0f, -0.21f, 0f), new(0.16f, 0.24f, 0.16f), s);
            var shin = parts[left ? LowerLegL : LowerLegR];
            Piece(shin, PrimitiveShape.Capsule, look.Trousers, new(0f, -0.2f, 0f), new(0.14f, 0.22f, 0.14f), s);
            Piece(shin, PrimitiveShape.RoundedCube, look.Shoes ?? look.Trousers, new(0f, -0.41f, 0.04f), new(0.14f, 0.08f, 0.24f), s);
        }

        var renderer = body.GameObject.GetComponent<PartRenderer>() ?? body.GameObject.AddComponent<PartRenderer>();
        renderer.BaseMaterial = look.Shirt;
        renderer.CollectParts();
        return renderer;
    }

    private static void Piece(Transform joint, PrimitiveShape shape, Material material, Vector3 offset, Vector3 size, float scale, Quaternion? rotation = null)
    {
        var r = Primitives.Create(shape, joint.GameObject.Name + " mesh", material, joint);
        r.Transform.LocalPosition = offset * scale;
        r.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        r.Transform.LocalScale = size * scale;
    }
}
