/*
 * Tests ropes from blueprint generation through simulation to the drawn tube. Most tests build a
 * RopeRig, change its length or move its bodies, advance the physics in fixed steps and then read
 * particle positions; the renderer tests step whole frames instead, because the mesh is rebuilt
 * there. RopeSettingsTests assembles bare ropes by hand to try bending and pin breaking. Loaded
 * ropes share one solver, reached through RopeSolver.Current, and World.Begin in the constructors
 * clears it between tests.
 */
using System.Numerics;
using Tugtown.Engine;
using Tugtown.Tests.Engine.Physics;

namespace Tugtown.Tests.Engine.Rope;

public class RopeTests
{
    public RopeTests() => World.Begin();

    [Fact]
    public void Generation_takes_a_frame_and_then_knows_its_particles_in_path_order()
    {
        var go = new GameObject("hook");
        go.Transform.Position = new Vector3(1, 2, 3);
        var rope = go.AddComponent<Tugtown.Engine.Rope>();
        var runner = go.AddComponent<Runner>();
        var bp = new RopeBlueprint { Resolution = 0.5f };
        bp.Path.AddControlPoint(Vector3.Zero, -Vector3.UnitX, Vector3.UnitX, Vector3.UnitY, 0.1f, 0.1f, 1f, 0, new Color(1, 1, 1), "Hook start");
        bp.Path.AddControlPoint(new Vector3(4, 0, 0), -Vector3.UnitX, Vector3.UnitX, Vector3.UnitY, 0.1f, 0.1f, 1f, 0, new Color(1, 1, 1), "Hook end");
        bp.Path.FlushEvents();

        // Starting the routine must not finish the work: the blueprint stays empty until the next
        // frame.
        var job = runner.StartRoutine(bp.Generate());
        Assert.False(bp.IsGenerated);
        Assert.Equal(0, bp.ActiveParticleCount);
        Frames.Step();
        Assert.True(bp.IsGenerated);
        Assert.True(job.IsDone);

        // four units with particles of radius 0.05 at resolution 0.5: one every 0.2 units
        Assert.Equal(21, bp.ActiveParticleCount);
        Assert.Equal(4f, bp.RestLength, 3);
        rope.Blueprint = bp;
        Assert.True(rope.IsLoaded);
        // Each particle needs a solver slot of its own; a repeated index would make two particles
        // move as one.
        Assert.Equal(21, rope.SolverIndices.Distinct().Count());
        for (var i = 0; i < 21; i++)
        {
            // Path points are relative to the rope's object, which stands at x = 1, so the
            // particles run from 1 to 5.
            Assert.Equal(1f + 0.2f * i, rope.GetParticlePosition(i).X, 3);
        }
        Assert.Equal(4f, rope.RestLength, 3);
    }

    [Fact]
    public void A_blueprint_loads_the_rope_and_none_takes_it_out()
    {
        var a = RopeRig.Body("npc", Vector3.Zero, 5f, kinematic: true);
        var b = RopeRig.Body("player", new Vector3(3, 0, 0), 70f, kinematic: true);
        var rig = RopeRig.Make(a, b);
        var solver = RopeSolver.Current!;
        Assert.True(rig.Rope.IsLoaded);
        // Equal counts mean the solver holds this rope's particles and nothing else.
        Assert.Equal(rig.Rope.ActiveParticleCount, solver.ParticleCount);

        // Clearing the blueprint must give the particles back at once, with no frame in between.
        // The blueprint itself stays usable and is loaded again below.
        rig.Rope.Blueprint = null;
        Assert.False(rig.Rope.IsLoaded);
        Assert.Equal(0, solver.ParticleCount);
        Assert.Equal(0, solver.RopeCount);

        rig.Rope.Blueprint = rig.Blueprint;
        Assert.True(rig.Rope.IsLoaded);
        // Destroying the hook object also has to release the particles, without the blueprint
        // being cleared first.
        EngineObject.DestroyImmediate(rig.Hook);
        Assert.Equal(0, solver.ParticleCount);
    }

    [Fact]
    public void Both_pins_hold_their_ends_to_moving_bodies()
    {
        PhysicsScene.Ground(size: 200f);
        var a = RopeRig.Body("npc", new Vector3(0, 0.25f, 0), 5f, kinematic: false);
        var b = RopeRig.Body("player", new Vector3(3, 0.25f, 0), 70f, kinematic: false);
        var drive = b.AddComponent<Driver>();
        var rig = RopeRig.Make(a, b, new Vector3(0, 0.2f, 0));

        for (var turn = 0; turn < 4; turn++)
        {
            // The pull changes direction every 40 steps, so the pins are tested through sharp
            // turns and not only along a straight tow.
            drive.Velocity = turn % 2 == 0 ? new Vector3(4, 0, 2) : new Vector3(-2, 0, 4);
            PhysicsScene.Steps(40);
            // The first end is held at the hook, 0.2 above the body's centre, so that offset has
            // to be transformed with the body. The last end is pinned to the centre itself.
            Assert.True(Vector3.Distance(rig.First, a.Transform.TransformPoint(new Vector3(0, 0.2f, 0))) < 0.05f, $"first end off by {Vector3.Distance(rig.First, a.Transform.Position)}");
            Assert.True(Vector3.Distance(rig.Last, b.Transform.Position) < 0.05f, $"last end off by {Vector3.Distance(rig.Last, b.Transform.Position)}");
        }
        Assert.True(a.Transform.Position.Length() > 3f, "the pulled body came along");
        Assert.True(rig.AllFinite());
    }

    [Fact]
    public void A_rope_pulling_a_five_kilogram_body_at_ten_units_a_second_stretches_less_than_a_tenth()
    {
        PhysicsScene.Ground(size: 400f);
        var npc = RopeRig.Body("npc", new Vector3(0, 0.25f, 0), 5f, kinematic: false);
        var player = RopeRig.Body("player", new Vector3(2, 0.25f, 0), 70f, kinematic: false);
        var rig = RopeRig.Make(npc, player);
        // The bodies start 2 apart on a rope of 3, so the player gathers full speed over a unit of
        // slack and the worst stretch includes the jerk when the rope goes taut.
        rig.Cursor.ChangeLength(3f);
        player.AddComponent<Driver>().Velocity = new Vector3(10, 0, 0);

        var worst = 0f;
        for (var i = 0; i < 150; i++)
        {
            PhysicsScene.Steps(1);
            Assert.True(rig.AllFinite(), $"step {i}: a particle is not a number");
            // Stretch is relative to the rest length: 3.3 on a rope of 3 gives 0.1. Starting worst
            // at 0 means a slack or shortened rope never counts.
            worst = MathF.Max(worst, rig.Rope.CurrentLength / rig.Rope.RestLength - 1f);
        }

        Assert.True(worst < 0.1f, $"stretched by {worst:P1}");
        Assert.True(npc.Transform.Position.X > 20f, $"the body was dragged along (at {npc.Transform.Position.X})");
        // The limit is the rest length of 3 plus the same tenth of stretch.
        Assert.True(Vector3.Distance(npc.Transform.Position, player.Transform.Position) < 3.3f);
    }

    /// <summary>
    /// The rope starts at 2.5, so these cover shortening, no change, lengths that are no multiple
    /// of the 0.2 spacing, lengthening and zero.
    /// </summary>
    public static TheoryData<float> Lengths => new() { 0.9f, 2.5f, 3.05f, 7.77f, 12f, 0f };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void A_cursor_change_lands_exactly_on_the_asked_rest_length_and_keeps_the_ends(float length)
    {
        var a = RopeRig.Body("npc", Vector3.Zero, 5f, kinematic: true);
        var b = RopeRig.Body("player", new Vector3(2.5f, 0, 0), 70f, kinematic: true);
        var rig = RopeRig.Make(a, b);
        var first = rig.Rope.SolverIndices[0];
        var last = rig.Rope.SolverIndices[^1];

        rig.Cursor.ChangeLength(length);

        // The rest length must equal the request exactly, while the sum of the segments is allowed
        // float rounding.
        Assert.Equal(length, rig.Rope.RestLength);
        Assert.Equal(length, rig.Rope.SegmentList.Sum(), 3);
        // The pins refer to solver indices, so the end particles must keep theirs: a cursor that
        // replaced an end would leave its pin holding the wrong particle.
        Assert.Equal(first, rig.Rope.SolverIndices[0]);
        Assert.Equal(last, rig.Rope.SolverIndices[^1]);
        // Allows a few particles around one per 0.2 units, but never fewer than the two ends. For
        // 7.77 the quotient is cut to 38, so 37 to 41 pass; for 0 the range is 2 to 3.
        Assert.InRange(rig.Rope.ActiveParticleCount, Math.Max(2, (int)(length / 0.2f) - 1), (int)(length / 0.2f) + 3);
        PhysicsScene.Steps(20);
        Assert.True(rig.AllFinite());
    }

    [Fact]
    public void Lengthening_in_steps_over_half_a_second_ends_on_the_set_length_and_the_rope_follows()
    {
        var a = RopeRig.Body("npc", Vector3.Zero, 5f, kinematic: true);
        var b = RopeRig.Body("player", new Vector3(1f, 0, 0), 70f, kinematic: true);
        var rig = RopeRig.Make(a, b);
        var start = rig.Rope.RestLength;

        for (var t = 0.05f; t < 0.55f; t += 0.05f)
        {
            // Linear from the start length of 1 to 4: at t = 0.25 it asks for 2.5. Adding 0.05
            // repeatedly drifts a little, so the clamp stops an overshoot and the call after the
            // loop sets exactly 4.
            rig.Cursor.ChangeLength(start + (4f - start) * Math.Clamp(t / 0.5f, 0f, 1f));
            PhysicsScene.Steps(2);
        }
        rig.Cursor.ChangeLength(4f);
        PhysicsScene.Steps(100);

        Assert.Equal(4f, rig.Rope.RestLength);
        // the slack hangs: the rope's own length reaches its rest length within a few per cent
        Assert.InRange(rig.Rope.CurrentLength, 3.8f, 4.2f);
        Assert.True(rig.AllFinite());
    }

    [Fact]
    public void Particles_rest_on_a_static_collider_instead_of_falling_through()
    {
        PhysicsScene.StaticBox("bar", new Vector3(0, 0, 0), new Vector3(1, 0.2f, 4));
        var a = RopeRig.Body("left", new Vector3(-2, 1, 0), 5f, kinematic: true);
        var b = RopeRig.Body("right", new Vector3(2, 1, 0), 5f, kinematic: true);
        var rig = RopeRig.Make(a, b);
        // Six units of rope over a span of four would sag to well below zero if nothing were in
        // the way, so the middle has to meet the bar.
        rig.Cursor.ChangeLength(6f);

        PhysicsScene.Steps(150);

        var onTop = Enumerable.Range(0, rig.Rope.ActiveParticleCount).Select(rig.Rope.GetParticlePosition).MinBy(p => MathF.Abs(p.X));
        // The bar's top is at 0.1 and a particle's radius is 0.05, so a resting centre belongs
        // near 0.15.
        Assert.InRange(onTop.Y, 0.1f, 0.2f);
        for (var i = 0; i < rig.Rope.ActiveParticleCount; i++)
        {
            var p = rig.Rope.GetParticlePosition(i);
            // The bar reaches 0.5 to each side; testing only to 0.45 leaves some tolerance where
            // the rope bends over its edges.
            Assert.False(MathF.Abs(p.X) < 0.45f && MathF.Abs(p.Y) < 0.1f, $"particle {i} is inside the bar at {p}");
        }
    }

    [Fact]
    public void Degenerate_paths_and_requests_never_produce_not_a_number()
    {
        var a = RopeRig.Body("npc", Vector3.Zero, 5f, kinematic: false);
        var b = RopeRig.Body("player", Vector3.Zero, 5f, kinematic: false);
        // Both boxes sit at the same spot; with one disabled they do not push each other apart,
        // and the path keeps its zero length.
        b.GetComponent<BoxCollider>()!.Enabled = false;
        var rig = RopeRig.Make(a, b);
        Assert.True(rig.Rope.ActiveParticleCount >= 2, $"a rope keeps at least its two ends ({rig.Rope.ActiveParticleCount} particles)");

        rig.Cursor.ChangeLength(float.NaN);
        rig.Cursor.ChangeLength(-3f);
        // A negative request ends as a rest length of zero.
        Assert.Equal(0f, rig.Rope.RestLength);
        PhysicsScene.Steps(10);
        // At one particle per 0.2 units this would ask for about five million. The test only
        // requires that the simulation stays finite, not that the length is reached.
        rig.Cursor.ChangeLength(1e6f);
        PhysicsScene.Steps(10);
        // Moves one pinned end ten thousand units in a single step, an extreme pull on the other
        // body.
        b.Transform.Position = new Vector3(1e4f, 0, 0);
        PhysicsScene.Steps(30);

        Assert.True(rig.AllFinite());
        Assert.True(float.IsFinite(a.Transform.Position.X));
        Assert.True(float.IsFinite(a.GetComponent<Rigidbody>()!.Velocity.Length()), "a pinned body's velocity stays finite");
    }

    [Fact]
    public void The_extruded_renderer_makes_a_tube_with_its_texture_origin_at_the_anchor()
    {
        var a = RopeRig.Body("npc", Vector3.Zero, 5f, kinematic: true);
        var b = RopeRig.Body("player", new Vector3(2, 0, 0), 70f, kinematic: true);
        var rig = RopeRig.Make(a, b);
        rig.Renderer.Section = new RopeSection(6);
        Frames.Step();

        var mesh = rig.Renderer.Mesh;
        var n = rig.Rope.ActiveParticleCount;
        Assert.Same(mesh, rig.Hook.GetComponent<MeshRenderer>()!.Mesh);
        // A ring of six sides has seven vertices: the first is repeated at the seam so the texture
        // can end at u = 1 there.
        Assert.Equal(n * 7, mesh.VertexCount);
        // Each gap between neighbouring rings has six quads of two triangles, so 11 particles
        // would give 10 * 6 * 6 = 360 indices.
        Assert.Equal((n - 1) * 6 * 6, mesh.IndexCount);
        // Only the first IndexCount entries are checked, as the array may be longer than the part
        // in use.
        Assert.All(mesh.Indices.Take(mesh.IndexCount), i => Assert.InRange(i, 0, mesh.VertexCount - 1));
        // anchor 1: v is 0 at the far end and runs 5 per unit toward the start
        Assert.Equal(0f, mesh.Uvs[(n - 1) * 7].Y, 3);
        Assert.Equal(-5f * rig.Rope.CurrentLength, mesh.Uvs[0].Y, 2);
        Assert.Equal(1f, mesh.Uvs[6].X, 4);
        var (min, max) = mesh.Bounds();
        Assert.InRange(max.X - min.X, 1.9f, 2.2f);
        // The tube is about as thick as two particle radii, 0.1.
        Assert.InRange(max.Y - min.Y, 0.08f, 0.12f);

        rig.Rope.Blueprint = null;
        // The renderer must empty its mesh on the next frame instead of leaving the last tube on
        // screen.
        Frames.Step();
        Assert.Equal(0, rig.Renderer.Mesh.VertexCount);
    }

    [Fact]
    public void A_rope_made_after_one_was_destroyed_draws_its_own_tube_in_the_arrays_the_old_one_gave_up()
    {
        var first = RopeRig.Make(RopeRig.Body("npc", Vector3.Zero, 5f, kinematic: true), RopeRig.Body("player", new Vector3(2, 0, 0), 70f, kinematic: true));
        Frames.Step();
        var oldMesh = first.Renderer.Mesh;
        // Keeps the array itself, since the mesh lets go of it when the rope is destroyed.
        var oldVertices = oldMesh.Vertices;
        // The hook is a child of this body, so the rope and its renderer go with it.
        EngineObject.DestroyImmediate(first.A);
        EngineObject.DestroyImmediate(first.B);
        Assert.Equal(0, oldMesh.VertexCount);
        Assert.Empty(oldMesh.Vertices);

        var second = RopeRig.Make(RopeRig.Body("npc2", new Vector3(0, 0, 5), 5f, kinematic: true), RopeRig.Body("player2", new Vector3(2, 0, 5), 70f, kinematic: true));
        Frames.Step();

        var mesh = second.Renderer.Mesh;
        Assert.NotSame(oldMesh, mesh);
        // The second tube reuses the very same array, so the old mesh must no longer refer to it,
        // or it would show the new rope's vertices.
        Assert.Same(oldVertices, mesh.Vertices);
        Assert.Empty(oldMesh.Vertices);
        // Nine per particle: eight sides plus the repeated seam vertex, since no Section was set
        // here.
        Assert.Equal(second.Rope.ActiveParticleCount * 9, mesh.VertexCount);
        var (min, max) = mesh.Bounds();
        Assert.InRange(max.X - min.X, 1.9f, 2.2f);
    }

    [Fact]
    public void A_reset_leaves_no_rope_solver_behind()
    {
        var a = RopeRig.Body("npc", Vector3.Zero, 5f, kinematic: true);
        var b = RopeRig.Body("player", new Vector3(2, 0, 0), 70f, kinematic: true);
        RopeRig.Make(a, b);
        // Taken before the reset, because Current is null afterwards.
        var old = RopeSolver.Current!;

        World.Begin();

        Assert.True(old.IsDisposed);
        Assert.Null(RopeSolver.Current);
    }
}

public class RopeSettingsTests
{
    public RopeSettingsTests() => World.Begin();

    /// <summary>
    /// Builds a two-unit rope that sticks out sideways from a wall and is held at one end only, so
    /// gravity bends it. The wall has no Rigidbody, just a RopeCollider for the pins.
    /// </summary>
    private static Tugtown.Engine.Rope Cantilever(float bendingLimit)
    {
        var wall = new GameObject("wall");
        wall.AddComponent<RopeCollider>();
        var go = new GameObject("rope");
        var rope = go.AddComponent<Tugtown.Engine.Rope>();
        rope.BendingLimit = bendingLimit;
        var bp = new RopeBlueprint { Resolution = 0.5f };
        bp.Path.AddControlPoint(Vector3.Zero, -Vector3.UnitX, Vector3.UnitX, Vector3.UnitY, 0.1f, 0.1f, 1f, 0, new Color(1, 1, 1), "start");
        bp.Path.AddControlPoint(new Vector3(2, 0, 0), -Vector3.UnitX, Vector3.UnitX, Vector3.UnitY, 0.1f, 0.1f, 1f, 0, new Color(1, 1, 1), "end");
        var job = bp.Generate();
        // Runs generation to its end on the spot, with no runner and no frame step.
        while (job.MoveNext())
        {
        }
        rope.Blueprint = bp;
        var batch = new PinConstraintBatch();
        // two pins at the wall clamp the start, so bending is all that holds the rest up
        batch.AddConstraint(rope.SolverIndices[0], wall.GetComponent<RopeCollider>()!, Vector3.Zero, Quaternion.Identity, 0f, 0f, float.PositiveInfinity);
        // The offset of 0.2 is the particle spacing, so the second pin holds its particle where it
        // was generated. With one pin the rope would simply swing down around it.
        batch.AddConstraint(rope.SolverIndices[1], wall.GetComponent<RopeCollider>()!, new Vector3(0.2f, 0, 0), Quaternion.Identity, 0f, 0f, float.PositiveInfinity);
        rope.PinConstraints.AddBatch(batch);
        rope.PinConstraints.SetDirty();
        return rope;
    }

    [Fact]
    public void A_lower_bending_limit_makes_a_stiffer_rope()
    {
        var stiff = Cantilever(0.02f);
        var loose = Cantilever(0.5f);

        PhysicsScene.Steps(25);

        var stiffTip = stiff.GetParticlePosition(stiff.ActiveParticleCount - 1);
        var looseTip = loose.GetParticlePosition(loose.ActiveParticleCount - 1);
        // Both ropes start from the same place and differ only in their bending limit, so the tip
        // heights can be compared directly.
        Assert.True(stiffTip.Y > looseTip.Y + 0.1f, $"stiff tip at {stiffTip.Y}, loose tip at {looseTip.Y}");
    }

    [Fact]
    public void A_pin_breaks_when_its_pull_passes_the_break_threshold_and_holds_below_it()
    {
        var anchor = new GameObject("anchor");
        var rc = anchor.AddComponent<RopeCollider>();
        var go = new GameObject("rope");
        var rope = go.AddComponent<Tugtown.Engine.Rope>();
        var bp = new RopeBlueprint { Resolution = 0.5f };
        bp.Path.AddControlPoint(Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.UnitY, 0.1f, 0.1f, 1f, 0, new Color(1, 1, 1), "a");
        // The rope hangs straight down from its pin, so at rest the pin carries only the rope's
        // weight.
        bp.Path.AddControlPoint(new Vector3(0, -1, 0), Vector3.Zero, Vector3.Zero, Vector3.UnitY, 0.1f, 0.1f, 1f, 0, new Color(1, 1, 1), "b");
        var job = bp.Generate();
        while (job.MoveNext())
        {
        }
        rope.Blueprint = bp;
        var weak = new PinConstraintBatch();
        weak.AddConstraint(rope.SolverIndices[0], rc, Vector3.Zero, Quaternion.Identity, 0f, 0f, 1000f);
        rope.PinConstraints.AddBatch(weak);
        rope.PinConstraints.SetDirty();

        PhysicsScene.Steps(20);
        Assert.False(weak.IsBroken(0), "the rope's own weight is far below the threshold");
        Assert.Equal(0f, rope.GetParticlePosition(0).Y, 2);

        // Moves the anchor 50 units away from a rope one unit long, so the pin's pull jumps past
        // its threshold within the next two steps.
        anchor.Transform.Position = new Vector3(0, 50, 0);
        PhysicsScene.Steps(2);
        Assert.True(weak.IsBroken(0));
        PhysicsScene.Steps(20);
        // A pin that still held would have this particle at 50 with the anchor.
        Assert.True(rope.GetParticlePosition(0).Y < 45f, "a broken pin no longer holds its particle");
    }
}
