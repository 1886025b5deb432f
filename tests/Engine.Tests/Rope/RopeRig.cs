/*
 * Builds the scene the rope tests share: two bodies, a hook object under the first, and a rope
 * pinned to both. Body prepares an end, then Make puts the rope's components on the hook and
 * starts Attach as a routine on a Runner. Attach fills the path, waits for generation, loads the
 * blueprint and adds the pins. Make steps one frame before returning, so callers receive a loaded
 * rope. Driver is added separately by tests that need a moving end.
 */
using System.Collections;
using System.Numerics;
using Tugtown.Engine;

namespace Tugtown.Tests.Engine.Rope;

/// <summary>Keeps a body moving at a set velocity every fixed step, as the player's joystick does.</summary>
public sealed class Driver : Component
{
    public Vector3 Velocity;

    /// <summary>
    /// Overwriting the velocity each step wipes out what gravity and the rope's pull added, so the
    /// body tows at a steady speed. The object needs a Rigidbody.
    /// </summary>
    protected override void FixedUpdate() => GetComponent<Rigidbody>()!.Velocity = Velocity;
}

/// <summary>Runs a routine for a test.</summary>
public sealed class Runner : Component
{
}

/// <summary>A rope between a hook object on one body and another body, made the way a launcher makes it.</summary>
public sealed class RopeRig
{
    public GameObject A = null!;
    public GameObject B = null!;
    public GameObject Hook = null!;
    public Tugtown.Engine.Rope Rope = null!;
    public RopeBlueprint Blueprint = null!;
    public RopeCursor Cursor = null!;
    public RopeExtrudedRenderer Renderer = null!;
    public RopeCollider ColliderA = null!;
    public RopeCollider ColliderB = null!;

    public static GameObject Body(string name, Vector3 at, float mass, bool kinematic, float size = 0.5f)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(size);
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.IsKinematic = kinematic;
        // The rope can pull away from the body's centre without turning it, so the hook's offset
        // keeps its direction.
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        // Make looks this up on both bodies for the pins, so it must exist before the rope is
        // built.
        go.AddComponent<RopeCollider>();
        return go;
    }

    /// <summary>Builds the rope from <paramref name="a"/> (hook object as its child) to <paramref name="b"/>, generates and pins it.</summary>
    public static RopeRig Make(GameObject a, GameObject b, Vector3 hookLocal = default)
    {
        var rig = new RopeRig { A = a, B = b };
        rig.Hook = new GameObject("hook", a.Transform);
        rig.Hook.Transform.LocalPosition = hookLocal;
        rig.Rope = rig.Hook.AddComponent<Tugtown.Engine.Rope>();
        rig.Renderer = rig.Hook.AddComponent<RopeExtrudedRenderer>();
        rig.Renderer.UvScale = new Vector2(1, 5);
        rig.Renderer.UvAnchor = 1f;
        rig.Blueprint = new RopeBlueprint { Resolution = 0.5f };
        rig.Rope.BendingLimit = 0.5f;
        rig.Rope.PlasticYield = 0.1f;
        rig.Cursor = rig.Hook.AddComponent<RopeCursor>();
        rig.Cursor.CursorMu = 0f;
        rig.Cursor.Direction = true;
        rig.ColliderA = a.GetComponent<RopeCollider>()!;
        rig.ColliderB = b.GetComponent<RopeCollider>()!;
        var runner = rig.Hook.AddComponent<Runner>();
        runner.StartRoutine(rig.Attach());
        // Generation is still pending after StartRoutine; this frame lets Attach finish.
        Frames.Step(Time.FixedDeltaTime);
        return rig;
    }

    public IEnumerator Attach()
    {
        // Path points are in the hook's own space. If both bodies share a position, end is zero
        // and dir becomes NaN, which is what the degenerate-path test feeds in.
        var end = Hook.Transform.InverseTransformPoint(B.Transform.Position);
        var dir = Vector3.Normalize(end);
        var path = Blueprint.Path;
        path.Clear();
        path.AddControlPoint(Vector3.Zero, -dir, dir, Vector3.UnitY, 0.1f, 0.1f, 1f, unchecked((int)0xFFFF0001), new Color(1, 1, 1), "Hook start");
        path.AddControlPoint(end, -dir, dir, Vector3.UnitY, 0.1f, 0.1f, 1f, unchecked((int)0xFFFF0001), new Color(1, 1, 1), "Hook end");
        path.FlushEvents();
        // The rest waits for the inner routine, since the particle count and solver indices used
        // below depend on its result.
        yield return Blueprint.Generate();
        Rope.Blueprint = Blueprint;
        var pins = Rope.PinConstraints;
        pins.Clear();
        var batch = new PinConstraintBatch();
        // The offset is relative to the body that owns the collider, and the hook is its child, so
        // the hook's local position is the right value. An infinite threshold means the pin cannot
        // break.
        batch.AddConstraint(Rope.SolverIndices[0], ColliderA, Hook.Transform.LocalPosition, Quaternion.Identity, 0f, 0f, float.PositiveInfinity);
        batch.AddConstraint(Rope.SolverIndices[Blueprint.ActiveParticleCount - 1], ColliderB, Vector3.Zero, Quaternion.Identity, 0f, 0f, float.PositiveInfinity);
        batch.ActiveConstraintCount = 2;
        pins.AddBatch(batch);
        pins.SetDirty();
    }

    public Vector3 First => Rope.GetParticlePosition(0);

    public Vector3 Last => Rope.GetParticlePosition(Rope.ActiveParticleCount - 1);

    /// <summary>
    /// Rejects infinities as well as NaN. A rope without particles passes, so check the count where
    /// that matters.
    /// </summary>
    public bool AllFinite()
    {
        for (var i = 0; i < Rope.ActiveParticleCount; i++)
        {
            var p = Rope.GetParticlePosition(i);
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
            {
                return false;
            }
        }
        return true;
    }
}
