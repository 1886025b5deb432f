/*
 * Assembles the templates for people and cycles out of primitives and components. GameTemplates
 * registers Build under each name in All and under the names of the data files; Build finds the
 * kind and its figures, and Person puts the object together, with one method per kind adding the
 * accessories. The order of children is a contract: ItemSpawner looks for the Vehicle on the
 * root's first child, and the hook must stay the first child of the body. The order of steps
 * counts too: the rig comes before the look, the look before its parts are collected, and the
 * charm ring after that.
 */
using System.Numerics;
using Tugtown.Engine;

namespace VARN;

/// <summary>
/// The people and cycles, one template per kind, made in code. Each is shaped as the game expects: the root,
/// then the body (tag "CYCLE", <see cref="Vehicle"/>, main collider, rigid body, the ragdoll rig below it), whose
/// first child is the hook object with the person's <see cref="GrapplingHook"/>.
/// </summary>
public static class NpcTemplates
{
    /// <summary>Template names by kind, as the data files name them.</summary>
    public static readonly IReadOnlyList<(string Name, NPCItemType Type)> All =
    [
        ("NPC_TwentyYears", NPCItemType.TWENTY_YEARS),
        ("NPC_ThirtyYears", NPCItemType.THIRTY_YEARS),
        ("NPC_FourtyYears", NPCItemType.FOURTY_YEARS),
        ("NPC_Sheikh", NPCItemType.SHEIKH),
        ("NPC_Mogul", NPCItemType.MOGUL),
        ("Cycle_TwentyYears", NPCItemType.TWENTY_YEARS),
        ("Cycle_ThirtyYears", NPCItemType.THIRTY_YEARS),
    ];

    private static readonly Color _skinLight = new(0.95f, 0.78f, 0.64f);
    private static readonly Color _skinTan = new(0.8f, 0.6f, 0.45f);

    /// <summary>The height at which spawn points place a person's root; the body stands on the ground below it.</summary>
    public const float SpawnHeight = 2.1f;

    /// <summary>
    /// The kind comes from All and the cycle from the name's prefix, each on its own:
    /// "Cycle_ThirtyYears" gives the same person as "NPC_ThirtyYears", with the same height, mass
    /// and clothes, plus a cycle. The comparison is exact, including case. A new kind needs an
    /// entry in All and an arm in the switch below, and a case in ItemSpawner before a spawn point
    /// will make it.
    /// </summary>
    public static GameObject Build(string name)
    {
        // Stays NONE when no entry matches, which leads to the exception in the last arm of the
        // switch.
        var type = NPCItemType.NONE;
        foreach (var (n, t) in All)
        {
            if (n == name)
            {
                type = t;
            }
        }
        var onCycle = name.StartsWith("Cycle_", StringComparison.Ordinal);
        // The attraction time rises with the kind, from 1.0 for the twenties to 2.5 for the mogul.
        // SpawnManager.DecreaseAttractionTime later takes 0.03 off each listed vehicle per call,
        // so these are only starting values.
        return type switch
        {
            NPCItemType.TWENTY_YEARS => Person(name, type, 1.0f, 1.7f, onCycle, 55f,
                CharacterLook.Of(_skinLight, new Color(1f, 0.5f, 0.1f), new Color(0.25f, 0.35f, 0.6f), Color.White, new Color(0.55f, 0.3f, 0.1f)), Twenties),
            NPCItemType.THIRTY_YEARS => Person(name, type, 1.2f, 1.8f, onCycle, 65f,
                CharacterLook.Of(_skinTan, new Color(0.2f, 0.55f, 0.85f), new Color(0.76f, 0.68f, 0.5f), new Color(0.35f, 0.2f, 0.1f), new Color(0.1f, 0.08f, 0.06f)), Thirties),
            NPCItemType.FOURTY_YEARS => Person(name, type, 1.5f, 1.8f, onCycle, 80f,
                CharacterLook.Of(_skinLight, new Color(0.45f, 0.47f, 0.5f), new Color(0.3f, 0.31f, 0.34f), new Color(0.1f, 0.1f, 0.1f)), Forties),
            NPCItemType.SHEIKH => Person(name, type, 2f, 1.85f, onCycle, 75f,
                CharacterLook.Of(_skinTan, new Color(0.97f, 0.97f, 0.95f), new Color(0.97f, 0.97f, 0.95f), new Color(0.55f, 0.4f, 0.25f)), Sheikh),
            NPCItemType.MOGUL => Person(name, type, 2.5f, 1.85f, onCycle, 85f,
                CharacterLook.Of(_skinLight, new Color(0.08f, 0.08f, 0.1f), new Color(0.08f, 0.08f, 0.1f), new Color(0.05f, 0.05f, 0.05f), new Color(0.6f, 0.6f, 0.62f)), Mogul),
            _ => throw new ArgumentException($"no person template named '{name}'", nameof(name)),
        };
    }

    /// <summary>
    /// Puts one template together from the figures Build chose. The dress callback receives the
    /// head, the chest and the figure's scale, and runs once the rig and the look are in place.
    /// </summary>
    private static GameObject Person(string name, NPCItemType type, float attractionTime, float height, bool onCycle, float mass,
        CharacterLook look, Action<Transform, Transform, float> dress)
    {
        var root = GameObject.CreateTemplate(name);
        var body = new GameObject("Body", root.Transform) { Tag = "CYCLE" };
        // spawn points place the root at the spawn height: the body stands that much lower, on the ground
        body.Transform.LocalPosition = new Vector3(0f, -SpawnHeight, 0f);

        // first child: the hook object, at the chest, carrying the launcher and later the rope
        var hookGo = new GameObject("Hook", body.Transform);
        // Measured from the feet, as the body's origin lies on the ground: a height of 1.8 puts
        // the hook at 1.08.
        hookGo.Transform.LocalPosition = new Vector3(0f, height * 0.6f, 0f);

        var rb = body.AddComponent<Rigidbody>();
        // the body outweighs nothing in its rig: a light body is flung by the held rig's joints and the rope's
        // pins as soon as the lengthening lets it go
        rb.Mass = mass;
        var main = body.AddComponent<CapsuleCollider>();
        main.Radius = onCycle ? 0.5f : 0.35f;
        main.Height = height;
        // Half the height, so that the capsule stands on the body's origin instead of being
        // centred on it: a person of 1.8 has the centre at 0.9.
        main.Center = new Vector3(0f, height / 2f, 0f);
        var ropeCollider = body.AddComponent<RopeCollider>();
        // a person in tow stays in sight behind scenery, as the player does (switched on when roped)
        body.AddComponent<Silhouette>().Color = new Color(1f, 0.72f, 0.3f, 0.6f);

        // the rig is the figure's skeleton: the look hangs on the rig's parts, so a limp person flops as drawn
        HumanoidRig.Build(body, height, mass);
        // The look and the accessories are laid out for a figure 1.8 tall and resized by this
        // factor: 1.7 gives about 0.94 and 1.85 about 1.03.
        var s = height / 1.8f;
        if (onCycle)
        {
            AddCycle(body.Transform, type);
        }
        var figure = CharacterParts.Dress(body.Transform, look, s);
        // Needs the head and chest that exist by now, and comes before CollectParts so that the
        // accessories are already in place when the figure gathers its parts.
        dress(TemplateParts.Find(body.Transform, CharacterParts.Head), TemplateParts.Find(body.Transform, CharacterParts.Chest), s);
        figure.CollectParts();
        var animator = body.AddComponent<Animator>();
        animator.Controller = CharacterPoses.Person;

        var hearts = ParticlePresets.Hearts(body.Transform);
        hearts.Transform.LocalPosition = new Vector3(0f, height + 0.2f, 0f);

        var follow = body.AddComponent<FollowTarget>();
        follow.speed = 4.5f;
        var ropeEnd = body.AddComponent<FollowPlayerRopeEnd>();
        ropeEnd.followTarget = follow;

        // Filled in completely before it is attached below, so the component never sits on the
        // object without its settings. Its character is the rope collider added to the body above.
        var hook = new GrapplingHook
        {
            character = ropeCollider,
            material = new Material("Rope", new Color(0.55f, 0.36f, 0.18f)),
            section = new RopeSection(),
            ropeLength = 2.2f,
        };
        hookGo.AddComponent(hook);
        // A copy of the number, 2.2, made while the template is built: changing the hook's
        // ropeLength afterwards does not move this distance.
        ropeEnd.distance = hook.ropeLength;

        var currentMat = look.Shirt;
        // Holds the same follow component as the rope end above, so both steer one target. Like
        // the hook, it gets its fields before it is attached; the charm ring and both trigger
        // relays further down need the finished object.
        var vehicle = new Vehicle
        {
            itemType = type,
            ropeObject = hookGo,
            animator = animator,
            followTarget = follow,
            attractionTime = attractionTime,
            heartParticle = hearts,
            currentMAT = currentMat,
            blinkMAT = new Material("Blink", new Color(1f, 0.25f, 0.25f)) { Lit = false, Emission = 0.6f },
            skinnedMeshRenderer = figure,
        };
        body.AddComponent(vehicle);
        // made after the figure's parts were collected, so a blink never paints the ring
        AddCharmRing(body.Transform, vehicle, onCycle ? 1.4f : 1.1f, height);

        // the main collider is off while limp and the rig is off while standing: relay from both
        body.AddComponent<TriggerEvent>().vehicle = vehicle;
        // The "!" relies on the rig having made a part of this name under the body; if it were
        // renamed, building any person would fail here.
        body.Transform.Find(CharacterParts.Hips)!.GameObject.AddComponent<TriggerEvent>().vehicle = vehicle;
        return root;
    }

    /// <summary>
    /// Lays a ring on the ground around the person, made of a track with a fill above it, and adds
    /// a burst of hearts over the head. The caller gives a cycle the wider radius, 1.4 against 1.1.
    /// </summary>
    private static void AddCharmRing(Transform body, Vehicle vehicle, float radius, float height)
    {
        var go = new GameObject("CharmRing", body);
        go.Transform.LocalPosition = new Vector3(0f, 0.06f, 0f);
        // Only X and Z are stretched. Y stays 1, so heights set on the children remain true: the
        // hearts of a person 1.8 tall sit at 0.06 + 2.0 = 2.06 above the ground.
        go.Transform.LocalScale = new Vector3(radius, 1f, radius);
        var ring = go.AddComponent<CharmRing>();
        ring.vehicle = vehicle;
        ring.track = RingPart(go.Transform, "Track", 0f, ring.trackColor);
        // Lifted 0.01 above the track, because two flat meshes at the same height would flicker
        // through each other.
        ring.fill = RingPart(go.Transform, "Fill", 0.01f, ring.charmColor);
        // A second emitter, apart from the one Person hangs on the body, so its burst and speed
        // can be set without changing the other.
        var pop = ParticlePresets.Hearts(go.Transform);
        pop.GameObject.Name = "ReadyPop";
        pop.Burst = 14;
        pop.SpeedMax = 3f;
        pop.Transform.LocalPosition = new Vector3(0f, height + 0.2f, 0f);
        ring.readyPop = pop;
    }

    /// <summary>
    /// Makes one layer of the ring with a material of its own, "CharmTrack" or "CharmFill", so that
    /// recolouring one layer leaves the other alone. Unlit and without shadows, it looks the same
    /// in any light.
    /// </summary>
    private static MeshRenderer RingPart(Transform ring, string name, float lift, Color color)
    {
        var go = new GameObject(name, ring);
        go.Transform.LocalPosition = new Vector3(0f, lift, 0f);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = GuideMeshes.Arc(1f);
        r.Material = new Material("Charm" + name, color) { Lit = false };
        r.CastShadows = false;
        r.SortingOrder = 1;
        return r;
    }

    private static void Twenties(Transform head, Transform chest, float s)
    {
        var phones = new Material("Headphones", new Color(0.1f, 0.1f, 0.1f));
        TemplateParts.Piece(PrimitiveShape.Cylinder, "HeadphoneBand", phones, head, new Vector3(0f, 0.25f, 0f), new Vector3(0.42f, 0.04f, 0.1f), s);
        TemplateParts.Piece(PrimitiveShape.Sphere, "EarL", new Material("Ear", new Color(0.95f, 0.2f, 0.5f)), head, new Vector3(-0.19f, 0.15f, 0f), new Vector3(0.1f, 0.14f, 0.14f), s);
        TemplateParts.Piece(PrimitiveShape.Sphere, "EarR", new Material("Ear", new Color(0.95f, 0.2f, 0.5f)), head, new Vector3(0.19f, 0.15f, 0f), new Vector3(0.1f, 0.14f, 0.14f), s);
        // Repeats the orange that Build gives the twenties' look, in a separate material: change
        // both, or the hood no longer matches. The negative Z puts it behind the neck.
        TemplateParts.Piece(PrimitiveShape.RoundedCube, "Hood", new Material("Hood", new Color(1f, 0.5f, 0.1f)), chest, new Vector3(0f, 0.30f, -0.14f), new Vector3(0.34f, 0.14f, 0.1f), s);
    }

    /// <summary>
    /// Shows the axes the accessories share: positive Z is the front, where the glasses sit, and
    /// negative Z the back, where the backpack hangs.
    /// </summary>
    private static void Thirties(Transform head, Transform chest, float s)
    {
        var frame = new Material("Glasses", new Color(0.1f, 0.1f, 0.1f));
        TemplateParts.Piece(PrimitiveShape.Cube, "Glasses", frame, head, new Vector3(0f, 0.19f, 0.17f), new Vector3(0.3f, 0.05f, 0.03f), s);
        TemplateParts.Piece(PrimitiveShape.RoundedCube, "Backpack", new Material("Backpack", new Color(0.2f, 0.3f, 0.25f)), chest, new Vector3(0f, 0.06f, -0.2f), new Vector3(0.34f, 0.42f, 0.16f), s);
    }

    private static void Forties(Transform head, Transform chest, float s)
    {
        // Uses the same grey as the look Build gives this kind, so the belly passes for part of
        // the shirt; the two colours have to be changed together.
        TemplateParts.Piece(PrimitiveShape.Sphere, "Belly", new Material("Shirt", new Color(0.45f, 0.47f, 0.5f)), chest, new Vector3(0f, -0.08f, 0.08f), new Vector3(0.44f, 0.36f, 0.26f), s);
        TemplateParts.Piece(PrimitiveShape.Cube, "Moustache", new Material("Moustache", new Color(0.25f, 0.18f, 0.12f)), head, new Vector3(0f, 0.07f, 0.18f), new Vector3(0.18f, 0.04f, 0.03f), s);
        TemplateParts.Piece(PrimitiveShape.Cube, "Tie", new Material("Tie", new Color(0.7f, 0.1f, 0.1f)), chest, new Vector3(0f, 0.12f, 0.14f), new Vector3(0.07f, 0.3f, 0.02f), s);
    }

    private static void Sheikh(Transform head, Transform chest, float s)
    {
        var cloth = new Material("Ghutra", new Color(0.95f, 0.95f, 0.95f));
        TemplateParts.Piece(PrimitiveShape.RoundedCube, "Ghutra", cloth, head, new Vector3(0f, 0.19f, -0.04f), new Vector3(0.42f, 0.36f, 0.42f), s);
        TemplateParts.Piece(PrimitiveShape.Cube, "GhutraBack", new Material("Check", new Color(0.85f, 0.15f, 0.15f)), head, new Vector3(0f, 0f, -0.2f), new Vector3(0.4f, 0.4f, 0.04f), s);
        TemplateParts.Piece(PrimitiveShape.Cylinder, "Agal", new Material("Agal", new Color(0.05f, 0.05f, 0.05f)), head, new Vector3(0f, 0.33f, 0f), new Vector3(0.4f, 0.05f, 0.4f), s);
        // Hangs from the chest as one stiff piece, so it follows the chest and not the legs. Its
        // colour repeats the off-white of the look.
        TemplateParts.Piece(PrimitiveShape.Cylinder, "Robe", new Material("Robe", new Color(0.97f, 0.97f, 0.95f)), chest, new Vector3(0f, -0.70f, 0f), new Vector3(0.46f, 1.0f, 0.32f), s);
    }

    private static void Mogul(Transform head, Transform chest, float s)
    {
        var black = new Material("Hat", new Color(0.05f, 0.05f, 0.06f));
        var gold = new Material("Gold", new Color(1f, 0.8f, 0.15f)) { Emission = 0.3f };
        TemplateParts.Piece(PrimitiveShape.Cylinder, "HatBrim", black, head, new Vector3(0f, 0.31f, 0f), new Vector3(0.5f, 0.03f, 0.5f), s);
        TemplateParts.Piece(PrimitiveShape.Cylinder, "HatTop", black, head, new Vector3(0f, 0.47f, 0f), new Vector3(0.32f, 0.32f, 0.32f), s);
        TemplateParts.Piece(PrimitiveShape.Cylinder, "HatBand", gold, head, new Vector3(0f, 0.35f, 0f), new Vector3(0.33f, 0.04f, 0.33f), s);
        // A cylinder's round faces point up and down; the quarter turn about X makes them face
        // forward, so the glass sits flat before the eye.
        TemplateParts.Piece(PrimitiveShape.Cylinder, "Monocle", gold, head, new Vector3(0.08f, 0.19f, 0.18f), new Vector3(0.09f, 0.01f, 0.09f), s).Transform.LocalRotation = Rotations.FromEuler(90f, 0f, 0f);
        // Lies slightly behind the bow tie: its front face is at 0.135 + 0.005 = 0.14 and the
        // tie's at 0.14 + 0.015 = 0.155, which keeps the tie visible on top.
        TemplateParts.Piece(PrimitiveShape.Cube, "Shirtfront", new Material("Shirtfront", Color.White), chest, new Vector3(0f, 0.10f, 0.135f), new Vector3(0.14f, 0.44f, 0.01f), s);
        TemplateParts.Piece(PrimitiveShape.Cube, "BowTie", new Material("Bow", new Color(0.8f, 0.05f, 0.1f)), chest, new Vector3(0f, 0.30f, 0.14f), new Vector3(0.14f, 0.06f, 0.03f), s);
        // Fixed to the chest and not to a hand, so it keeps its place beside the body whatever the
        // arms do.
        TemplateParts.Piece(PrimitiveShape.Cylinder, "Cane", gold, chest, new Vector3(0.42f, -0.75f, 0.1f), new Vector3(0.04f, 0.9f, 0.04f), s);
    }

    /// <summary>
    /// Adds the cycle below the body, behind the hook in child order. It takes no scale, so each
    /// rider gets the same size, and the kind decides only the colour of the frame.
    /// </summary>
    private static void AddCycle(Transform body, NPCItemType type)
    {
        var cycle = new GameObject("Cycle", body).Transform;
        var frameColor = type == NPCItemType.TWENTY_YEARS ? new Color(0.1f, 0.7f, 0.75f) : new Color(0.85f, 0.75f, 0.1f);
        var frame = new Material("Frame", frameColor);
        var tyre = new Material("Tyre", new Color(0.08f, 0.08f, 0.08f));
        foreach (var z in new[] { -0.5f, 0.5f })
        {
            // The quarter turn about Z stands the disc upright with its axle across the cycle. Its
            // centre at 0.35 is half the 0.7 diameter, so the tyre just touches the ground.
            TemplateParts.Piece(PrimitiveShape.Cylinder, z < 0 ? "RearWheel" : "FrontWheel", tyre, cycle, new Vector3(0f, 0.35f, z), new Vector3(0.7f, 0.06f, 0.7f))
                .Transform.LocalRotation = Rotations.FromEuler(0f, 0f, 90f);
        }
        TemplateParts.Piece(PrimitiveShape.Cube, "Frame", frame, cycle, new Vector3(0f, 0.6f, 0f), new Vector3(0.06f, 0.06f, 0.9f));
        TemplateParts.Piece(PrimitiveShape.Cube, "Seat", new Material("Seat", new Color(0.1f, 0.1f, 0.1f)), cycle, new Vector3(0f, 0.82f, -0.2f), new Vector3(0.14f, 0.05f, 0.24f));
        // Spans 0.61 to 0.83, which joins the frame at 0.6 to the seat at 0.82; moving either of
        // them means resizing this piece.
        TemplateParts.Piece(PrimitiveShape.Cube, "Post", frame, cycle, new Vector3(0f, 0.72f, -0.2f), new Vector3(0.05f, 0.22f, 0.05f));
        // Spans 0.4 to 1.0, from just above the front wheel's centre up to the handlebar.
        TemplateParts.Piece(PrimitiveShape.Cube, "Fork", frame, cycle, new Vector3(0f, 0.7f, 0.45f), new Vector3(0.05f, 0.6f, 0.05f));
        TemplateParts.Piece(PrimitiveShape.Cube, "Handlebar", frame, cycle, new Vector3(0f, 1.0f, 0.42f), new Vector3(0.5f, 0.05f, 0.05f));
    }
}
