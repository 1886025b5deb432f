/*
 * Checks how Rigidbody components and the physics world behind them act together: motion, drag,
 * frozen axes, kinematic pushing, and bodies that are destroyed, copied or rescaled. Every test
 * starts from a reset world, makes balls through PhysicsScene and advances by fixed steps, then
 * reads the transform or the velocity. A fixed step is a fiftieth of a second, so 50 steps make
 * one second. PhysicsWorld.Current exists only once something physical has been made, so tests
 * read it after creating a ball.
 */
using System.Numerics;
using Tugtown.Engine;

namespace Tugtown.Tests.Engine.Physics;

public class BodyTests
{
    public BodyTests() => World.Begin();

    [Theory]
    [InlineData(0.5f, 5)]
    [InlineData(0.95f, 12)]
    [InlineData(4f, 30)]
    public void Drag_divides_the_velocity_by_one_plus_dt_times_drag_every_step(float drag, int steps)
    {
        var rb = PhysicsScene.Ball("ball", Vector3.Zero);
        // Gravity would add speed at every step and hide the pure decay that is measured here.
        rb.UseGravity = false;
        rb.Drag = drag;
        rb.AngularDrag = drag;
        rb.Velocity = new Vector3(3f, 0f, -4f);
        rb.AngularVelocity = new Vector3(0f, 2f, 0f);

        PhysicsScene.Steps(steps);

        // With drag 0.5 and 5 steps the factor is 1.01 to the power -5, about 0.951, so the speed
        // of 5 (from 3 and -4) falls to about 4.757 and the spin of 2 to about 1.903.
        var factor = MathF.Pow(1f + Time.FixedDeltaTime * drag, -steps);
        Assert.Equal(5f * factor, rb.Velocity.Length(), 3);
        Assert.Equal(2f * factor, rb.AngularVelocity.Length(), 3);
    }

    [Fact]
    public void A_dynamic_body_moves_its_transform_and_follows_a_teleport()
    {
        var rb = PhysicsScene.Ball("ball", Vector3.Zero);
        rb.UseGravity = false;
        rb.Velocity = new Vector3(1f, 0f, 0f);
        PhysicsScene.Steps(50);
        Assert.Equal(1f, rb.Transform.Position.X, 3);

        // Writing the transform moves the body but leaves its velocity, so another second at 1
        // unit per second ends at 11.
        rb.Transform.Position = new Vector3(10f, 2f, 0f);
        PhysicsScene.Steps(50);

        Assert.Equal(11f, rb.Transform.Position.X, 3);
        Assert.Equal(2f, rb.Transform.Position.Y, 3);
    }

    [Fact]
    public void Gravity_pulls_a_free_body_and_leaves_one_without_gravity_alone()
    {
        var falling = PhysicsScene.Ball("a", new Vector3(0, 10, 0));
        var floating = PhysicsScene.Ball("b", new Vector3(5, 10, 0));
        floating.UseGravity = false;

        PhysicsScene.Steps(50);

        // one second of fall: about 4.9 units
        Assert.InRange(falling.Transform.Position.Y, 10f - 5.1f, 10f - 4.7f);
        Assert.Equal(10f, floating.Transform.Position.Y, 4);
    }

    /// <summary>
    /// Each row pairs a constraint with the letters of the axes that must hold; an axis not named
    /// is expected to move.
    /// </summary>
    public static TheoryData<RigidbodyConstraints, string> Freezes => new()
    {
        { RigidbodyConstraints.FreezePositionY, "y" },
        { RigidbodyConstraints.FreezePosition, "xyz" },
        { RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ, "xz" },
        { RigidbodyConstraints.FreezeAll, "xyz" },
    };

    [Theory]
    [MemberData(nameof(Freezes))]
    public void Frozen_position_axes_hold_under_gravity_velocity_and_pushes(RigidbodyConstraints freeze, string frozen)
    {
        var rb = PhysicsScene.Ball("npc", new Vector3(1, 2, 3));
        rb.Constraints = freeze;
        rb.Velocity = new Vector3(2, 2, 2);
        // Starts two units away and heads for the body at 3 units per second, to add a shove along
        // x to the body's own velocity and gravity.
        var pusher = PhysicsScene.Ball("pusher", new Vector3(-1, 2, 3), 0.5f, 5f);
        pusher.UseGravity = false;
        pusher.Velocity = new Vector3(3, 0, 0);

        PhysicsScene.Steps(50);

        var p = rb.Transform.Position;
        // The comparison works both ways: a frozen axis must stay within 0.001, and a free one
        // must have left that range, so freezing too much fails as well.
        Assert.Equal(frozen.Contains('x'), MathF.Abs(p.X - 1) < 1e-3f);
        Assert.Equal(frozen.Contains('y'), MathF.Abs(p.Y - 2) < 1e-3f);
        Assert.Equal(frozen.Contains('z'), MathF.Abs(p.Z - 3) < 1e-3f);
    }

    [Fact]
    public void Frozen_rotation_holds_and_leaving_only_the_vertical_position_frozen_frees_the_rest()
    {
        var rb = PhysicsScene.Ball("npc", Vector3.Zero);
        rb.Constraints = RigidbodyConstraints.FreezeAll;
        rb.AngularVelocity = new Vector3(0, 5, 0);
        rb.Velocity = new Vector3(1, 1, 1);
        PhysicsScene.Steps(20);
        // Exact equality is meant: a fully frozen body may not drift by even a rounding error.
        Assert.Equal(Quaternion.Identity, rb.Transform.Rotation);
        Assert.Equal(Vector3.Zero, rb.Transform.Position);

        rb.Constraints = RigidbodyConstraints.FreezePositionY;
        rb.AngularVelocity = new Vector3(0, 2, 0);
        rb.Velocity = new Vector3(1, 0, 0);
        PhysicsScene.Steps(20);

        // 20 steps are 0.4 seconds, so the body covers about 0.4 units and turns about 0.8
        // radians, or 46 degrees; the limits leave room for losses.
        Assert.True(rb.Transform.Position.X > 0.3f, $"the body moved along x ({rb.Transform.Position.X})");
        Assert.Equal(0f, rb.Transform.Position.Y, 4);
        Assert.True(MathF.Abs(rb.Transform.EulerAngles.Y) > 10f, "turning about y is free again");
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_pushes_a_dynamic_one()
    {
        var pusher = PhysicsScene.Ball("pusher", Vector3.Zero);
        pusher.IsKinematic = true;
        var ball = PhysicsScene.Ball("ball", new Vector3(1.2f, 0, 0));
        ball.UseGravity = false;

        for (var i = 0; i < 50; i++)
        {
            // 0.04 units a step is 2 units per second, and the last index, 49, gives the 1.96
            // checked below.
            pusher.Transform.Position = new Vector3(i * 0.04f, 0, 0);
            PhysicsScene.Steps(1);
        }

        Assert.Equal(1.96f, pusher.Transform.Position.X, 4);
        // The ball began at 1.2, so 2.5 can be reached only by being carried along in front of the
        // pusher.
        Assert.True(ball.Transform.Position.X > 2.5f, $"pushed ahead, at {ball.Transform.Position.X}");
    }

    [Fact]
    public void Move_position_sweeps_a_kinematic_body_there_in_one_step_and_pushes_what_is_in_the_way()
    {
        var pusher = PhysicsScene.Ball("pusher", Vector3.Zero);
        pusher.IsKinematic = true;
        var ball = PhysicsScene.Ball("ball", new Vector3(1.05f, 0, 0));
        ball.UseGravity = false;
        PhysicsScene.Steps(1);

        pusher.MovePosition(new Vector3(0.4f, 0, 0));
        PhysicsScene.Steps(1);
        Assert.Equal(0.4f, pusher.Transform.Position.X, 3);

        // contacts are found at the start of a step, so the ball that is now in the way is moved off in the next ones
        PhysicsScene.Steps(3);
        Assert.True(ball.Transform.Position.X > 1.2f, $"the ball was pushed away ({ball.Transform.Position.X})");
        PhysicsScene.Steps(5);
        // The sweep's speed ends with its step: after eight more steps the kinematic body still
        // stands at its target.
        Assert.Equal(0.4f, pusher.Transform.Position.X, 3);
    }

    [Fact]
    public void Forces_and_impulses_change_velocity_by_their_size_over_mass()
    {
        var rb = PhysicsScene.Ball("ball", Vector3.Zero, mass: 5f);
        rb.UseGravity = false;

        rb.AddImpulse(new Vector3(10, 0, 0));
        // An impulse acts at once, before any step: 10 / 5 = 2. The force below needs a step to
        // act and gives 50 / 5 × 0.02 = 0.2.
        Assert.Equal(2f, rb.Velocity.X, 4);

        rb.AddForce(new Vector3(0, 0, 50));
        PhysicsScene.Steps(1);
        Assert.Equal(50f / 5f * Time.FixedDeltaTime, rb.Velocity.Z, 4);
    }

    [Fact]
    public void A_destroyed_or_disabled_body_leaves_the_world()
    {
        var a = PhysicsScene.Ball("a", Vector3.Zero);
        var b = PhysicsScene.Ball("b", new Vector3(5, 0, 0));
        PhysicsScene.Steps(1);
        var w = PhysicsWorld.Current!;
        Assert.Equal(2, w.BodyCount);

        EngineObject.DestroyImmediate(a.GameObject);
        b.GameObject.SetActive(false);

        // Counted without another step, so both ways of leaving must take the body and its
        // collider out immediately.
        Assert.Equal(0, w.BodyCount);
        Assert.Equal(0, w.ColliderCount);
        // The ray runs along the x axis through both former places, so a collider left behind
        // would be hit.
        Assert.False(Tugtown.Engine.Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX));
    }

    [Fact]
    public void A_reset_leaves_no_physics_world_behind()
    {
        PhysicsScene.Ball("a", Vector3.Zero);
        var old = PhysicsWorld.Current!;

        World.Begin();

        Assert.True(old.IsDisposed);
        // The reset disposes the old world and makes no new one; the next ball does that.
        Assert.Null(PhysicsWorld.Current);
        var rb = PhysicsScene.Ball("b", Vector3.Zero);
        Assert.NotSame(old, PhysicsWorld.Current);
        Assert.Equal(1, PhysicsWorld.Current!.BodyCount);
        PhysicsScene.Steps(5);
        Assert.True(rb.Transform.Position.Y < 0f, $"the body fell below its start ({rb.Transform.Position.Y})");
    }

    [Fact]
    public void A_copy_of_a_live_body_gets_a_body_and_collider_of_its_own()
    {
        var a = PhysicsScene.Ball("a", new Vector3(0, 10, 0));
        a.UseGravity = false;
        PhysicsScene.Steps(2);

        var copy = EngineObject.Instantiate(a.GameObject, new Vector3(5, 10, 0), Quaternion.Identity).GetComponent<Rigidbody>()!;
        // Gravity differs between the two, so shared state would show as the original falling or
        // the copy hanging still.
        copy.UseGravity = true;
        PhysicsScene.Steps(25);

        Assert.Equal(10f, a.Transform.Position.Y, 3);
        Assert.Equal(0f, a.Transform.Position.X, 3);
        // Half a second of fall is about 1.2 units, which puts the copy near 8.8.
        Assert.True(copy.Transform.Position.Y < 9f, "the copy falls on its own");
        Assert.Equal(2, PhysicsWorld.Current!.BodyCount);
        Assert.Equal(2, PhysicsWorld.Current.ColliderCount);
        Assert.True(Tugtown.Engine.Physics.Raycast(new Vector3(5, 20, 0), -Vector3.UnitY, out var hit));
        // The hit must lead back to the copy's own component, not to the one it was copied from.
        Assert.Same(copy, hit.Rigidbody);
    }

    [Fact]
    public void A_body_whose_collider_shrinks_keeps_it_and_settles_on_its_new_size()
    {
        PhysicsScene.Ground();
        var ball = PhysicsScene.Ball("ball", new Vector3(0, 0.5f, 0));
        PhysicsScene.Steps(20);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);

        for (var i = 0; i < 10; i++)
        {
            // The scale goes from 0.95 down to 0.5 in ten steps, changing the collider while it
            // rests on the ground.
            ball.Transform.LocalScale = Vector3.One * (1f - 0.05f * (i + 1));
            PhysicsScene.Steps(1);
        }
        PhysicsScene.Steps(40);

        Assert.Equal(0.25f, ball.Transform.Position.Y, 1);
        // The ground and the ball: resizing must not leave earlier colliders behind in the world.
        Assert.Equal(2, PhysicsWorld.Current!.ColliderCount);
        Assert.True(Tugtown.Engine.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(ball, hit.Rigidbody);
    }

    [Fact]
    public void One_fixed_step_is_split_into_simulation_steps_of_at_most_a_fiftieth()
    {
        Assert.Equal(1, PhysicsWorld.StepsFor(0.02f));
        Assert.Equal(1, PhysicsWorld.StepsFor(0.01f));
        // 1/30 divided by 1/50 is 1.67, rounded up to 2. Exact multiples such as 0.02 and 0.1 must
        // not gain an extra step through float rounding.
        Assert.Equal(2, PhysicsWorld.StepsFor(1f / 30f));
        Assert.Equal(5, PhysicsWorld.StepsFor(0.1f));
    }
}
