/*
 * Builds a three-part rig with RagdollBuilder and checks its structure, its behaviour while held
 * and after release, and its contacts. The tests share the _pendulum layout, in which a part names
 * its parent by index and -1 stands for the body object. Build returns the rigid bodies of the
 * simulated parts in layout order, so index 0 is Top and index 1 is Arm.
 */
using System.Numerics;
using Tugtown.Engine;

namespace Tugtown.Tests.Engine.Physics;

public class RagdollBuilderTests
{
    public RagdollBuilderTests() => World.Begin();

    /// <summary>
    /// Hand is marked as not simulated, so it becomes a collider under Arm without a body of its
    /// own. The last number is a share of the mass: 0.5 of 10 gives Arm its 5.
    /// </summary>
    private static readonly RigPart[] _pendulum =
    [
        new("Top", -1, new(0f, 2f, 0f), true, RigShape.Box, new(0.4f, 0.4f, 0.4f), Vector3.Zero, 1, Vector3.UnitY, 10f, 10f, 0.5f),
        new("Arm", 0, new(0f, -0.5f, 0f), true, RigShape.Capsule, new(0.1f, 0.6f, 0f), new(0f, -0.3f, 0f), 1, -Vector3.UnitY, 45f, 5f, 0.5f),
        new("Hand", 1, new(0f, -0.6f, 0f), false, RigShape.Sphere, new(0.1f, 0f, 0f), Vector3.Zero, 0, Vector3.UnitY, 0f, 0f, 0f),
    ];

    [Fact]
    public void A_layout_becomes_bodies_jointed_to_their_carriers_and_a_part_that_is_not_simulated_rides_on_its_parent()
    {
        var body = new GameObject("body");
        var bodies = RagdollBuilder.Build(body, _pendulum, scale: 2f, mass: 10f, held: false);

        Assert.Equal(["Top", "Arm"], bodies.Select(b => b.GameObject.Name));
        // The body object was made without a Rigidbody, so Build has to supply the one that Top is
        // jointed to.
        Assert.Same(body.GetComponent<Rigidbody>(), bodies[0].GetComponent<CharacterJoint>()!.ConnectedBody);
        Assert.Same(bodies[0], bodies[1].GetComponent<CharacterJoint>()!.ConnectedBody);
        // Scale applies to offsets and sizes alike: -0.5 * 2 = -1 here, and Hand's radius is 0.1 *
        // 2 = 0.2.
        Assert.Equal(new Vector3(0f, -1f, 0f), bodies[1].Transform.LocalPosition);
        Assert.Equal(5f, bodies[1].Mass, 3);
        var hand = bodies[1].Transform.GetChild(0).GameObject;
        Assert.Null(hand.GetComponent<Rigidbody>());
        Assert.Equal(0.2f, hand.GetComponent<SphereCollider>()!.Radius, 3);
        Assert.True(hand.GetComponent<SphereCollider>()!.Enabled, "a rig let go has its contacts on");
    }

    [Fact]
    public void A_held_part_posed_by_its_owner_leaves_the_body_it_hangs_from_where_it_is_and_hangs_from_it_once_let_go()
    {
        var body = new GameObject("body");
        var rig = RagdollBuilder.Build(body, _pendulum, mass: 10f);
        var root = body.GetComponent<Rigidbody>()!;
        // With gravity off, a pull through the joint is what could move the root in the loop
        // below.
        root.UseGravity = false;
        Frames.Run(2);
        // an animation swings the held top part about under the body, as a gesture or a fall moves the hips
        for (var i = 0; i < 120; i++)
        {
            // Swings x by up to 0.3 and z by up to 0.2 while y sinks from 2 to about 1.6.
            rig[0].Transform.LocalPosition = new Vector3(0.3f * MathF.Sin(i * 0.3f), 2f - 0.4f * (i / 120f), 0.2f * MathF.Cos(i * 0.2f));
            Frames.Step();
        }
        Assert.True(body.Transform.Position.Length() < 1e-3f, $"the body was pulled to {body.Transform.Position}");

        // let go, the parts hang from the body, held in place by its own owner now, instead of falling away
        root.IsKinematic = true;
        foreach (var part in rig)
        {
            part.IsKinematic = false;
        }
        Frames.RunSeconds(1.0);
        // Top starts near 1.6, and a second of free fall would take it far below 1.
        Assert.True(rig[0].Transform.Position.Y > 1f, $"the top part fell off the body to {rig[0].Transform.Position}");
    }

    [Fact]
    public void A_part_listed_before_its_parent_is_refused_with_its_name()
    {
        // Top at index 0 names Arm at index 1 as its parent, but a parent must come earlier in the
        // array. The with expression copies the part, so the shared layout stays as it was.
        RigPart[] backwards = [_pendulum[0] with { Parent = 1 }, _pendulum[1]];
        var e = Assert.Throws<ArgumentException>(() => RagdollBuilder.Build(new GameObject("body"), backwards));
        Assert.Contains("'Top'", e.Message);
    }

    [Fact]
    public void The_parts_of_two_ragdolls_pass_through_each_other_but_still_meet_a_body_that_is_no_ragdolls_part()
    {
        PhysicsScene.Ground();
        Rigidbody[] Rig(string name, float x)
        {
            var body = new GameObject(name);
            body.Transform.Position = new Vector3(x, 0f, 0f);
            // A kinematic root keeps the rig hanging in the air, since its parts are let go from
            // the start.
            body.AddComponent<Rigidbody>().IsKinematic = true;
            return RagdollBuilder.Build(body, _pendulum, mass: 10f, held: false);
        }
        // two rigs hung side by side, their top boxes overlapping by half; a ball dropped onto the first one's top
        var a = Rig("a", 0f);
        var b = Rig("b", 0.2f);
        var recordA = a[0].GameObject.AddComponent<ContactRecorder>();
        var recordB = b[0].GameObject.AddComponent<ContactRecorder>();
        // Its centre is over the first box, x -0.2 to 0.2, and clear of the second, x 0 to 0.4.
        PhysicsScene.Ball("ball", new Vector3(-0.1f, 3f, 0f), radius: 0.2f);

        PhysicsScene.Steps(60);

        Assert.True(recordA.Count("Enter:ball") == 1, $"the ball never landed on the first rig: {string.Join(", ", recordA.Events.Distinct())}");
        // Both rigs use the same part names, so this also rules out contacts between Top and the
        // other parts of its own rig.
        Assert.DoesNotContain(recordA.Events, e => e.Contains(":Top", StringComparison.Ordinal) || e.Contains(":Arm", StringComparison.Ordinal) || e.Contains(":Hand", StringComparison.Ordinal));
        Assert.DoesNotContain(recordB.Events, e => e.Contains(":Top", StringComparison.Ordinal) || e.Contains(":Arm", StringComparison.Ordinal) || e.Contains(":Hand", StringComparison.Ordinal));
    }
}
