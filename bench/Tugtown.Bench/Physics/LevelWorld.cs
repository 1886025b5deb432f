/*
 * Builds a fixed physics scene and advances it one fixed step at a time. Build starts a new world,
 * lays out the ground, buildings, triggers, player and people, and calls Attach for the people who
 * are to be roped, which needs the player to exist already. Step then steers the player and runs
 * the systems of World.Current, so an instance must be stepped while the world it was built in is
 * still the current one.
 */
using System.Numerics;
using Tugtown.Engine;
using VARN;

namespace Tugtown.Bench.Physics;

/// <summary>
/// A level-sized physical world: 60 static colliders (ground, buildings, fences and three trigger volumes),
/// 20 people each with an 11-part rig held kinematic, 3 of them roped to the player by live ropes of 20 particles,
/// and the player's body walking a circle.
/// </summary>
public sealed class LevelWorld
{
    public Rigidbody Player = null!;
    public readonly List<Tugtown.Engine.Rope> Ropes = new();
    /// <summary>
    /// Heading of the player in radians, moved on by Step and never wrapped.
    /// </summary>
    private float _angle;

    public static LevelWorld Build()
    {
        World.Begin();
        var level = new LevelWorld();
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(120, 1, 120);
        // The fixed seed gives the same building sizes and turns on every build, which keeps runs
        // comparable.
        var rng = new Random(7);
        for (var i = 0; i < 56; i++)
        {
            var go = new GameObject("building" + i);
            // Buildings cycle through four rings of radius 25, 33, 41 and 49, so neighbours in
            // angle stand at different distances.
            var ring = 25f + (i % 4) * 8f;
            var a = i * (MathF.PI * 2f / 56f);
            go.Transform.Position = new Vector3(MathF.Cos(a) * ring, 1.5f, MathF.Sin(a) * ring);
            go.Transform.EulerAngles = new Vector3(0, rng.Next(0, 90), 0);
            go.AddComponent<BoxCollider>().Size = new Vector3(3 + rng.Next(0, 4), 3, 3 + rng.Next(0, 4));
        }
        foreach (var (name, x) in new[] { ("gym", -15f), ("divider", 15f), ("warehouse", 18f) })
        {
            var go = new GameObject(name) { Tag = name.ToUpperInvariant() };
            go.Transform.Position = new Vector3(x, 1f, 15f);
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(4, 2, 4);
            box.IsTrigger = true;
        }

        var player = new GameObject("player");
        // The capsule is 1.8 high and centred on its object, so a height of 0.9 puts its foot on
        // the ground's top at y = 0.
        player.Transform.Position = new Vector3(0, 0.9f, 0);
        var pc = player.AddComponent<CapsuleCollider>();
        pc.Radius = 0.4f;
        pc.Height = 1.8f;
        level.Player = player.AddComponent<Rigidbody>();
        level.Player.Mass = 70f;
        level.Player.Constraints = RigidbodyConstraints.FreezeRotation;
        player.AddComponent<RopeCollider>();

        for (var i = 0; i < 20; i++)
        {
            var a = i * (MathF.PI * 2f / 20f);
            var roped = i < 3;
            // Roped people start 3.8 from the player; the others stand at 10, 13 or 16, depending
            // on i % 3.
            var radius = roped ? 3.8f : 10f + (i % 3) * 3f;
            var at = new Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius);
            var root = new GameObject("npc" + i);
            var body = new GameObject("body", root.Transform) { Tag = "CYCLE" };
            body.Transform.Position = at;
            var main = body.AddComponent<CapsuleCollider>();
            main.Radius = 0.3f;
            main.Height = 1.8f;
            main.Center = new Vector3(0, 0.9f, 0);
            var rb = body.AddComponent<Rigidbody>();
            rb.Mass = 5f;
            // Only roped people are dynamic, so the ropes can pull them; their height is frozen,
            // which keeps them from falling or being lifted.
            rb.IsKinematic = !roped;
            rb.Constraints = roped ? RigidbodyConstraints.FreezePositionY : RigidbodyConstraints.None;
            var hook = new GameObject("hook", body.Transform);
            hook.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
            body.AddComponent<RopeCollider>();
            HumanoidRig.Build(body);
            if (roped)
            {
                level.Ropes.Add(Attach(hook, body.GetComponent<RopeCollider>()!, player));
            }
        }
        return level;
    }

    private static Tugtown.Engine.Rope Attach(GameObject hook, RopeCollider npc, GameObject player)
    {
        var rope = hook.AddComponent<Tugtown.Engine.Rope>();
        rope.BendingLimit = 0.5f;
        rope.PlasticYield = 0.1f;
        hook.AddComponent<RopeExtrudedRenderer>();
        var bp = new RopeBlueprint { Resolution = 0.5f };
        // The path is given in the hook's local space. For the first person the hook is at (3.8,
        // 0.9, 0) and the player at (0, 0.9, 0), so the end is (-3.8, 0, 0).
        var end = hook.Transform.InverseTransformPoint(player.Transform.Position);
        var dir = Vector3.Normalize(end);
        bp.Path.AddControlPoint(Vector3.Zero, -dir, dir, Vector3.UnitY, 0.1f, 0.1f, 1f, unchecked((int)0xFFFF0001), new Color(1, 1, 1), "Hook start");
        bp.Path.AddControlPoint(end, -dir, dir, Vector3.UnitY, 0.1f, 0.1f, 1f, unchecked((int)0xFFFF0001), new Color(1, 1, 1), "Hook end");
        bp.Path.FlushEvents();
        var job = bp.Generate();
        // Generation runs as an enumerator; draining it finishes the work before the blueprint is
        // handed to the rope.
        while (job.MoveNext())
        {
        }
        rope.Blueprint = bp;
        var batch = new PinConstraintBatch();
        // The two pins hold the first particle to the person at hook height and the last active
        // one to the player's centre. The particle indices are read from the rope, so the
        // blueprint has to be assigned first.
        batch.AddConstraint(rope.SolverIndices[0], npc, hook.Transform.LocalPosition, Quaternion.Identity, 0f, 0f, float.PositiveInfinity);
        batch.AddConstraint(rope.SolverIndices[bp.ActiveParticleCount - 1], player.GetComponent<RopeCollider>()!, Vector3.Zero, Quaternion.Identity, 0f, 0f, float.PositiveInfinity);
        rope.PinConstraints.AddBatch(batch);
        rope.PinConstraints.SetDirty();
        return rope;
    }

    /// <summary>One fixed step: the player is steered along a circle, then physics and ropes step.</summary>
    public void Step()
    {
        // At 0.01 rad a step, a full circle takes about 628 steps. Velocity is overwritten each
        // time, so rope pull, contacts and gravity do not build up in it from step to step.
        _angle += 0.01f;
        Player.Velocity = new Vector3(MathF.Cos(_angle) * 4f, 0f, MathF.Sin(_angle) * 4f);
        World.Current.Systems.FixedStep(Time.FixedDeltaTime);
    }
}
