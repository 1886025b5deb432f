using System.Numerics;

namespace Tugtown.Engine;

/// <summary>
/// Puts together a character made of parts: eleven jointed parts (the names below), each a transform placed
/// at its joint with a mesh child hanging from it, so that turning a part bends the body at the joint. The
/// root stands on its feet at the origin and faces +z; the whole figure is about 1.8 units tall. The root
/// carries a <see cref="PartRenderer"/> over all the meshes. Built under a template it is a template too.
/// </summary>
public static class CharacterParts
{
    /// <summary>The pelvis; parent of the torso and the legs.</summary>
    public const string Hips = "Hips";

    /// <summary>The chest; parent of the head and the arms.</summary>
    public const string Torso = "Torso";

    /// <summary>The head, turning at the neck.</summary>
    public const string Head = "Head";

    /// <summary>Left upper arm, turning at the shoulder.</summary>
    public const string UpperArmL = "UpperArmL";

    /// <summary>Left forearm, turning at the elbow.</summary>
    public const string LowerArmL = "LowerArmL";

    /// <summary>Right upper arm.</summary>
    public const string UpperArmR = "UpperArmR";

    /// <summary>Right forearm.</summary>
    public const string LowerArmR = "LowerArmR";

    /// <summary>Left thigh, turning at the hip.</summary>
    public const string UpperLegL = "UpperLegL";

    /// <summary>Left shin, turning at the knee.</summary>
    public const string LowerLegL = "LowerLegL";

    /// <summary>Right thigh.</summary>
    public const string UpperLegR = "UpperLegR";

    /// <summary>Right shin.</summary>
    public const string LowerLegR = "LowerLegR";

    /// <summary>All part names, parents before children.</summary>
    public static IReadOnlyList<string> Names { get; } =
    [
        Hips, Torso, Head, UpperArmL, LowerArmL, UpperArmR, LowerArmR, UpperLegL, LowerLegL, UpperLegR, LowerLegR,
    ];

    /// <summary>Builds a character named <paramref name="name"/> under <paramref name="parent"/> (a live root when null).</summary>
    public static PartRenderer Build(string name, Transform? parent, CharacterLook look, float scale = 1f)
    {
        var root = new GameObject(name, parent);
        root.Transform.LocalScale = new Vector3(scale);

        var hips = Joint(Hips, root.Transform, new(0f, 0.95f, 0f));
        Piece(hips, PrimitiveShape.RoundedCube, look.Trousers, new(0f, -0.02f, 0f), new(0.36f, 0.2f, 0.24f));

        var torso = Joint(Torso, hips, new(0f, 0.08f, 0f));
        Piece(torso, PrimitiveShape.RoundedCube, look.Shirt, new(0f, 0.26f, 0f), new(0.42f, 0.52f, 0.26f));

        var head = Joint(Head, torso, new(0f, 0.55f, 0f));
        Piece(head, PrimitiveShape.Sphere, look.Skin, new(0f, 0.2f, 0f), new(0.36f, 0.38f, 0.36f));
        Piece(head, PrimitiveShape.Sphere, look.Skin, new(0f, 0.19f, 0.17f), new(0.07f));
        if (look.Hair is { } hair)
        {
            Piece(head, PrimitiveShape.Sphere, hair, new(0f, 0.28f, -0.02f), new(0.39f, 0.26f, 0.39f));
        }

        for (var side = -1; side <= 1; side += 2)
        {
            var left = side < 0;
            var upperArm = Joint(left ? UpperArmL : UpperArmR, torso, new(side * 0.28f, 0.46f, 0f));
            Piece(upperArm, PrimitiveShape.Capsule, look.Shirt, new(0f, -0.15f, 0f), new(0.13f, 0.17f, 0.13f));
            var lowerArm = Joint(left ? LowerArmL : LowerArmR, upperArm, new(0f, -0.3f, 0f));
            Piece(lowerArm, PrimitiveShape.Capsule, look.Skin, new(0f, -0.14f, 0f), new(0.11f, 0.16f, 0.11f));

            var upperLeg = Joint(left ? UpperLegL : UpperLegR, hips, new(side * 0.1f, -0.08f, 0f));
            Piece(upperLeg, PrimitiveShape.Capsule, look.Trousers, new(0f, -0.2f, 0f), new(0.16f, 0.23f, 0.16f));
            var lowerLeg = Joint(left ? LowerLegL : LowerLegR, upperLeg, new(0f, -0.42f, 0f));
            Piece(lowerLeg, PrimitiveShape.Capsule, look.Trousers, new(0f, -0.19f, 0f), new(0.14f, 0.21f, 0.14f));
            Piece(lowerLeg, PrimitiveShape.RoundedCube, look.Shoes ?? look.Trousers, new(0f, -0.4f, 0.04f), new(0.14f, 0.08f, 0.24f));
        }

        var renderer = root.AddComponent<PartRenderer>();
        renderer.BaseMaterial = look.Shirt;
        renderer.CollectParts();
        return renderer;
    }

    private static Transform Joint(string name, Transform parent, Vector3 localPosition)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        return go.Transform;
    }

    private static void Piece(Transform joint, PrimitiveShape shape, Material material, Vector3 offset, Vector3 size)
    {
        var r = Primitives.Create(shape, joint.GameObject.Name + "Mesh", material, joint);
        r.Transform.LocalPosition = offset;
        // the capsule is two units tall, so its y scale is half the wanted length
        r.Transform.LocalScale = size;
    }
}
