using System.Numerics;
using Tugtown.Engine;

namespace VARN;

/// <summary>
/// The player character, made in code: a body that moves and turns, five looks (one per world, each bigger and
/// more striking than the last), the gym effects, the upgrade burst and the materials it blinks with.
/// Scenes wire the joystick, the camera and the gym marks after they instantiate it.
/// </summary>
public static class PlayerTemplate
{
    /// <summary>
    /// Serves both as the root object's name and as the key the showcase scenes pass to
    /// Resources.Load, so a change here reaches both.
    /// </summary>
    public const string Name = "Player";

    /// <summary>Figure scale of each world's look.</summary>
    public static readonly float[] LookScales = [1f, 1.1f, 1.22f, 1.34f, 1.5f];

    public static GameObject Build()
    {
        var root = GameObject.CreateTemplate(Name);
        root.Tag = "Player";

        var body = root.AddComponent<Rigidbody>();
        body.Mass = 1f;
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        // the player slides along the scenery: no wall, post or trunk it brushes past holds it back (people, who
        // are bodies of their own, still hold it as it leans on them)
        body.Friction = 0f;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        root.AddComponent<RopeCollider>();
        // under tree tops, roofs and the gym the player shows as a silhouette
        root.AddComponent<Silhouette>();

        var looks = new List<GameObject>();
        var parts = new List<MeshRenderer>();
        for (var i = 0; i < LookScales.Length; i++)
        {
            var look = BuildLook(i, root.Transform);
            look.SetActive(i == 0);
            looks.Add(look);
            parts.AddRange(look.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
        }

        var currentMat = new Material("PlayerNormal", new Color(0.85f, 0.85f, 0.85f));
        var blinkMat = new Material("PlayerBlink", new Color(1f, 0.2f, 0.2f)) { Lit = false, Emission = 0.6f };
        var renderer = root.AddComponent<PartRenderer>();
        renderer.BaseMaterial = currentMat;
        renderer.SetParts(parts);

        var attraction = ParticlePresets.Hearts(root.Transform);
        attraction.Looping = true;
        attraction.PlayOnAwake = true;
        attraction.Rate = 12f;
        attraction.GameObject.Name = "AttractionEffect";
        var capacity = ParticlePresets.Sparkles(root.Transform);
        capacity.GameObject.Name = "CapacityEffect";
        var speed = ParticlePresets.Glow(root.Transform);
        speed.GameObject.Name = "SpeedEffect";
        foreach (var effect in new[] { attraction, capacity, speed })
        {
            effect.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            effect.GameObject.SetActive(false);
        }
        var upgrade = ParticlePresets.UpgradeBurst(root.Transform);
        upgrade.Transform.LocalPosition = new Vector3(0f, 1f, 0f);

        // one animator drives the parts of every look (they share the part names)
        var animator = root.AddComponent<Animator>();
        animator.Controller = CharacterPoses.Player;

        var player = root.AddComponent<PlayerController>();
        player.playerObject = root;
        player.movementSpeed = 5f;
        player.playerMovement = 40f;
        player.animator = animator;
        player.attractionParticle = attraction.GameObject;
        player.capacityParticle = capacity.GameObject;
        player.speedParticle = speed.GameObject;
        player.playerUpgradeObjects = looks;
        player.playerUpgradeParticle = upgrade;
        player.currentMAT = currentMat;
        player.blinkMAT = blinkMat;
        player.skinnedMeshRenderer = renderer;
        return root;
    }

    /// <summary>
    /// Builds the figure of one zero-based index and returns its root, named one higher: index 0
    /// gives "Look1".
    /// </summary>
    private static GameObject BuildLook(int index, Transform parent)
    {
        var name = "Look" + (index + 1);
        var skin = new Color(0.93f, 0.76f, 0.62f);
        // Index 4 falls to the default arm here but has its own case in the switch below. A sixth
        // entry in LookScales would therefore get the gold figure without crown, cape or belt
        // until both switches are extended.
        var figure = index switch
        {
            // world 1: a plain tee and jeans
            0 => CharacterParts.Build(name, parent, CharacterLook.Of(skin, new Color(0.62f, 0.64f, 0.68f), new Color(0.23f, 0.33f, 0.55f), new Color(0.3f, 0.3f, 0.3f), new Color(0.3f, 0.2f, 0.12f)), LookScales[index]),
            // world 2: a red sports top and a sweatband
            1 => CharacterParts.Build(name, parent, CharacterLook.Of(skin, new Color(0.86f, 0.16f, 0.16f), new Color(0.12f, 0.12f, 0.14f), Color.White, new Color(0.15f, 0.1f, 0.08f)), LookScales[index]),
            // world 3: a green track suit, a cap and a gold chain
            2 => CharacterParts.Build(name, parent, CharacterLook.Of(skin, new Color(0.1f, 0.62f, 0.3f), new Color(0.08f, 0.4f, 0.2f), Color.White, new Color(0.1f, 0.1f, 0.1f)), LookScales[index]),
            // world 4: a purple suit, shades and gold shoes
            3 => CharacterParts.Build(name, parent, CharacterLook.Of(skin, new Color(0.45f, 0.16f, 0.7f), new Color(0.3f, 0.1f, 0.5f), new Color(1f, 0.8f, 0.2f), new Color(0.05f, 0.05f, 0.05f)), LookScales[index]),
            // world 5: all gold and white, a crown, a red cape and a shine
            _ => CharacterParts.Build(name, parent, new CharacterLook(new Material("Skin", skin), new Material("Gold", new Color(1f, 0.8f, 0.15f)) { Emission = 0.25f }, new Material("White", new Color(0.96f, 0.96f, 0.96f)), new Material("GoldShoes", new Color(1f, 0.75f, 0.1f)) { Emission = 0.25f }, new Material("Hair", new Color(0.95f, 0.85f, 0.5f))), LookScales[index]),
        };
        var look = figure.GameObject;
        // Find throws when the figure has no part of that name, so a renamed part stops the build
        // here instead of leaving an extra unattached.
        var head = TemplateParts.Find(look.Transform, CharacterParts.Head);
        var torso = TemplateParts.Find(look.Transform, CharacterParts.Chest);
        var gold = new Material("Gold", new Color(1f, 0.8f, 0.15f)) { Emission = 0.3f };
        // Offsets and sizes below are written for a figure of scale 1, and Piece multiplies both
        // by s. The crown's height of 0.38 over the head becomes 0.57 at scale 1.5.
        var s = LookScales[index];
        switch (index)
        {
            case 1:
                TemplateParts.Piece(PrimitiveShape.Cylinder, "Sweatband", new Material("Band", Color.White), head, new Vector3(0f, 0.25f, 0f), new Vector3(0.38f, 0.07f, 0.38f), s);
                break;
            case 2:
                TemplateParts.Piece(PrimitiveShape.Cylinder, "Cap", new Material("Cap", new Color(0.1f, 0.62f, 0.3f)), head, new Vector3(0f, 0.3f, 0f), new Vector3(0.39f, 0.12f, 0.39f), s);
                TemplateParts.Piece(PrimitiveShape.Cube, "CapPeak", new Material("Cap", new Color(0.1f, 0.62f, 0.3f)), head, new Vector3(0f, 0.26f, 0.2f), new Vector3(0.3f, 0.03f, 0.2f), s);
                Chain(gold, torso, s, 0.05f);
                break;
            case 3:
                TemplateParts.Piece(PrimitiveShape.Cube, "Shades", new Material("Shades", new Color(0.05f, 0.05f, 0.05f)), head, new Vector3(0f, 0.19f, 0.17f), new Vector3(0.34f, 0.08f, 0.06f), s);
                Chain(gold, torso, s, 0.065f);
                TemplateParts.Piece(PrimitiveShape.Cube, "Tie", gold, torso, new Vector3(0f, 0.08f, 0.125f), new Vector3(0.07f, 0.3f, 0.02f), s);
                break;
            case 4:
                TemplateParts.Piece(PrimitiveShape.Cylinder, "Crown", gold, head, new Vector3(0f, 0.38f, 0f), new Vector3(0.32f, 0.14f, 0.32f), s);
                // Five cones stand 72 degrees apart on a circle of radius 0.14; k = 0 gives sin 0
                // and cos 1, which puts the first at positive z, the side where the shades and the
                // cap's peak sit.
                for (var k = 0; k < 5; k++)
                {
                    var a = k * MathF.Tau / 5f;
                    TemplateParts.Piece(PrimitiveShape.Cone, "CrownPoint" + k, gold, head, new Vector3(MathF.Sin(a) * 0.14f, 0.5f, MathF.Cos(a) * 0.14f), new Vector3(0.07f, 0.12f, 0.07f), s);
                }
                // Negative z places the cape behind the chest, opposite the tie and the chain.
                TemplateParts.Piece(PrimitiveShape.Cube, "Cape", new Material("Cape", new Color(0.8f, 0.05f, 0.1f)), torso, new Vector3(0f, -0.12f, -0.14f), new Vector3(0.48f, 0.85f, 0.03f), s);
                TemplateParts.Piece(PrimitiveShape.Cylinder, "Belt", gold, torso, new Vector3(0f, -0.15f, 0f), new Vector3(0.44f, 0.06f, 0.28f), s);
                break;
        }
        return look;
    }

    // a ring of gold links hanging over the chest
    private static void Chain(Material gold, Transform chest, float s, float link)
    {
        // Both ends are included, so nine links cover eight equal steps.
        for (var k = 0; k <= 8; k++)
        {
            // Runs from -81 to 81 degrees. At k = 4 the angle is 0 and the link hangs lowest, at y
            // 0.26 - 0.12 = 0.14; at the ends it sits near x ±0.128 and y 0.241, which gives the
            // sagging curve.
            var a = (k / 8f - 0.5f) * MathF.PI * 0.9f;
            TemplateParts.Piece(PrimitiveShape.Sphere, "ChainLink" + k, gold, chest, new Vector3(MathF.Sin(a) * 0.13f, 0.26f - MathF.Cos(a) * 0.12f, 0.13f), new Vector3(link), s);
        }
    }
}
