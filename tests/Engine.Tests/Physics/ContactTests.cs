/*
 * Drives small physics scenes for a set number of steps and checks which contact and trigger
 * notices the objects on both sides receive. A ContactRecorder added to an object logs its notices
 * as text such as "Enter:ground:FLOOR" or "Stay:ground", and the tests compare that log with what
 * the geometry should produce. Recorders and changes to colliders are put in place before the
 * steps they are meant to observe, since notices come out of stepping. The tests also cover the
 * library's pair set shrinking after a crowd, and a handler that destroys the object it touched.
 */
using System.Numerics;
using Tugtown.Engine;

namespace Tugtown.Tests.Engine.Physics;

public class ContactTests
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so this runs before every test and every
    /// theory row.
    /// </summary>
    public ContactTests() => World.Begin();

    [Fact]
    public void The_set_of_overlapping_pairs_shrinks_back_after_a_crowd_and_contacts_go_on()
    {
        Assert.True(PairSetTrim.IsAvailable, "the physics library's pair set can be resized");
        PhysicsScene.Ground(size: 60f);
        // Stands far from the crowd, which covers 0 to 5.4 in x and z, so its one pair with the
        // ground lives through the growing and shrinking of the set.
        var resting = PhysicsScene.Ball("resting", new Vector3(20, 0.5f, 20));
        var log = resting.GameObject.AddComponent<ContactRecorder>();
        PhysicsScene.Steps(2);
        var tree = PhysicsWorld.Current!.Jitter.DynamicTree;
        Assert.Equal(PairSetTrim.SmallestSize, tree.HashSetInfo.TotalSize);

        var crowd = new List<Rigidbody>();
        for (var i = 0; i < 200; i++)
        {
            // Two layers of 10 by 10, laid out by integer division: ball 137 gets x = 7 * 0.6 =
            // 4.2, y = 0.5 + 1 * 0.6 = 1.1 and z = 3 * 0.6 = 1.8. The spacing of 0.6 is less than
            // a ball's width of about 1, so neighbours overlap from the start and make many pairs.
            crowd.Add(PhysicsScene.Ball("crowd " + i, new Vector3(i % 10 * 0.6f, 0.5f + i / 100 * 0.6f, i / 10 % 10 * 0.6f)));
        }
        PhysicsScene.Steps(5);
        // Checked before the removal, because a crowd that made few pairs would leave the set
        // small and the shrinking below would prove nothing.
        Assert.True(tree.HashSetInfo.Count > PairSetTrim.SmallestSize / 2, $"the crowd overlaps ({tree.HashSetInfo.Count} pairs)");
        Assert.True(tree.HashSetInfo.TotalSize > PairSetTrim.SmallestSize, "the set grew");

        foreach (var rb in crowd)
        {
            EngineObject.DestroyImmediate(rb.GameObject);
        }
        // the pairs of the removed bodies are let go a few at a time, in an order that moves with the library's hash
        // seed; the set follows them down to within the four times that a trim leaves it (256 or 512 slots here)
        var grown = tree.HashSetInfo.TotalSize;
        PhysicsScene.Steps(500);
        var (size, count) = tree.HashSetInfo;
        Assert.True(size < PairSetTrim.TargetSize(count) * 4 && size < grown, $"{size} slots for {count} pairs (it had grown to {grown})");

        // the pair that was kept still works: the ball stays on the ground and its contact goes on
        var before = log.Count("Stay:ground");
        PhysicsScene.Steps(10);
        // One stay per step and no second enter: a pair lost in the resize would leave a gap in
        // this count.
        Assert.Equal(before + 10, log.Count("Stay:ground"));
        Assert.Equal(0.5f, resting.Transform.Position.Y, 1);
        // A new pair has to be added to the shrunken set as well, so a fresh ball is dropped on an
        // empty part of the ground.
        var dropped = PhysicsScene.Ball("dropped", new Vector3(-20, 3f, -20));
        var droppedLog = dropped.GameObject.AddComponent<ContactRecorder>();
        PhysicsScene.Steps(80);
        Assert.Equal(1, droppedLog.Count("Enter:ground"));
        Assert.Equal(0.5f, dropped.Transform.Position.Y, 1);
    }

    [Fact]
    public void A_ball_resting_on_the_ground_enters_once_then_stays_every_step_on_both_sides()
    {
        var ground = PhysicsScene.Ground();
        ground.Tag = "FLOOR";
        var groundLog = ground.AddComponent<ContactRecorder>();
        // Starts about 0.1 above its resting height, so the first touch happens during the steps.
        var ball = PhysicsScene.Ball("ball", new Vector3(0, 0.6f, 0));
        ball.GameObject.Tag = "LOOT";
        var ballLog = ball.GameObject.AddComponent<ContactRecorder>();

        PhysicsScene.Steps(60);

        Assert.Equal("Enter:ground:FLOOR", ballLog.Events[0]);
        Assert.Equal("Enter:ball:LOOT", groundLog.Events[0]);
        // Count matches on part of an event's text: "Enter" finds "Enter:ground:FLOOR".
        Assert.Equal(1, ballLog.Count("Enter"));
        Assert.Equal(1, groundLog.Count("Enter"));
        Assert.Equal(0, ballLog.Count("Exit"));
        // after the first touch, every further step of touch is one stay notice
        var steps = ballLog.Events.Count;
        PhysicsScene.Steps(10);
        Assert.Equal(steps + 10, ballLog.Events.Count);
        Assert.All(ballLog.Events.Skip(1), e => Assert.Equal("Stay:ground", e));
        Assert.True(ball.IsSleeping || ball.Velocity.Length() < 0.05f, "the ball rests");
        // each side's normal points from the other side toward it
        Assert.True(Vector3.Dot(ballLog.LastNormal, Vector3.UnitY) > 0.99f, $"ball normal {ballLog.LastNormal}");
        Assert.True(Vector3.Dot(groundLog.LastNormal, -Vector3.UnitY) > 0.99f, $"ground normal {groundLog.LastNormal}");
        Assert.InRange(ballLog.LastPoint.Y, -0.05f, 0.05f);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Lifting_a_ball_off_the_ground_sends_one_exit_and_no_more_stays()
    {
        PhysicsScene.Ground();
        var ball = PhysicsScene.Ball("ball", new Vector3(0, 0.5f, 0));
        var log = ball.GameObject.AddComponent<ContactRecorder>();
        PhysicsScene.Steps(5);

        // Moving the ball is not enough: with gravity on or speed left over it could come back
        // down, so both are cleared and the parting is final.
        ball.Transform.Position = new Vector3(0, 5f, 0);
        ball.UseGravity = false;
        ball.Velocity = Vector3.Zero;
        PhysicsScene.Steps(5);

        Assert.Equal(1, log.Count("Exit:ground"));
        Assert.Equal("Exit:ground", log.Events[^1]);
    }

    /// <summary>
    /// The trigger spans y 1.5 to 2.5 and the ball has radius 0.25, so the touch begins near y =
    /// 2.75 and ends near 1.25. There is no ground, and the exact lists also rule out stay and
    /// collision notices.
    /// </summary>
    [Fact]
    public void A_body_falling_through_a_trigger_enters_it_once_exits_once_and_is_not_stopped()
    {
        var gym = PhysicsScene.StaticBox("gym", new Vector3(0, 2f, 0), new Vector3(4, 1, 4), trigger: true);
        var gymLog = gym.AddComponent<ContactRecorder>();
        var ball = PhysicsScene.Ball("player", new Vector3(0, 4f, 0), 0.25f);
        var ballLog = ball.GameObject.AddComponent<ContactRecorder>();

        PhysicsScene.Steps(60);

        Assert.Equal(["TriggerEnter:gym", "TriggerExit:gym"], ballLog.Events);
        Assert.Equal(["TriggerEnter:player", "TriggerExit:player"], gymLog.Events);
        Assert.True(ball.Transform.Position.Y < 0f, "a trigger has no collision response");
    }

    [Fact]
    public void A_body_standing_in_a_trigger_gets_one_entry_and_nothing_more_while_it_stays()
    {
        PhysicsScene.Ground();
        // Spans y 0 to 2, so the resting ball, about 1 high, is wholly inside from the first step.
        PhysicsScene.StaticBox("divider", new Vector3(0, 1f, 0), new Vector3(4, 2, 4), trigger: true);
        var ball = PhysicsScene.Ball("npc", new Vector3(0, 0.5f, 0));
        var log = ball.GameObject.AddComponent<ContactRecorder>();

        PhysicsScene.Steps(200);

        Assert.Equal(1, log.Count("TriggerEnter:divider"));
        Assert.Equal(0, log.Count("TriggerExit"));
    }

    /// <summary>
    /// Without a Rigidbody the mover is a static collider, and two static colliders give no trigger
    /// notice even though one of them is moved.
    /// </summary>
    [Theory]
    [InlineData("dynamic", 1)]
    [InlineData("kinematic", 1)]
    [InlineData("static", 0)]
    public void A_trigger_sees_any_body_moved_into_it_but_not_a_static_collider(string kind, int entries)
    {
        var zone = PhysicsScene.StaticBox("divider", new Vector3(5, 0, 0), new Vector3(2, 2, 2), trigger: true);
        var zoneLog = zone.AddComponent<ContactRecorder>();
        var mover = new GameObject("npc");
        mover.AddComponent<SphereCollider>().Radius = 0.3f;
        if (kind != "static")
        {
            var rb = mover.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            rb.IsKinematic = kind == "kinematic";
        }
        // Moves x from 0 to 5 in steps of 0.1. The zone begins at x = 4 and the sphere's radius is
        // 0.3, so they meet near x = 3.7, and the walk ends at the zone's centre, which is why no
        // exit is expected.
        for (var i = 0; i <= 50; i++)
        {
            mover.Transform.Position = new Vector3(i * 0.1f, 0, 0);
            PhysicsScene.Steps(1);
        }

        Assert.Equal(entries, zoneLog.Count("TriggerEnter:npc"));
        Assert.Equal(0, zoneLog.Count("TriggerExit"));
    }

    /// <summary>
    /// These strings must match the cases in the test below. One that matches none would silence
    /// nothing, and the empty-log checks would fail.
    /// </summary>
    public static TheoryData<string> Silencers => new() { "collider disabled", "object switched off", "other collider disabled", "other object switched off" };

    [Theory]
    [MemberData(nameof(Silencers))]
    public void A_disabled_collider_or_switched_off_object_neither_gets_nor_causes_notices(string silencer)
    {
        var ground = PhysicsScene.Ground();
        var groundLog = ground.AddComponent<ContactRecorder>();
        var trigger = PhysicsScene.StaticBox("zone", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2), trigger: true);
        var triggerLog = trigger.AddComponent<ContactRecorder>();
        var ball = PhysicsScene.Ball("ball", new Vector3(0, 0.5f, 0));
        var ballLog = ball.GameObject.AddComponent<ContactRecorder>();
        // Applied before the first step, so the logs must stay wholly empty. The ball touches both
        // the ground and the zone, so the "other" cases have to silence both.
        switch (silencer)
        {
            case "collider disabled": ball.GetComponent<Collider>()!.Enabled = false; break;
            case "object switched off": ball.GameObject.SetActive(false); break;
            case "other collider disabled":
                ground.GetComponent<Collider>()!.Enabled = false;
                trigger.GetComponent<Collider>()!.Enabled = false;
                break;
            case "other object switched off":
                ground.SetActive(false);
                trigger.SetActive(false);
                break;
        }

        PhysicsScene.Steps(30);

        Assert.Empty(ballLog.Events);
        Assert.Empty(groundLog.Events);
        Assert.Empty(triggerLog.Events);
    }

    [Fact]
    public void Switching_a_touching_collider_off_sends_no_exit_and_switching_it_on_enters_again()
    {
        PhysicsScene.Ground();
        var ball = PhysicsScene.Ball("ball", new Vector3(0, 0.5f, 0));
        var log = ball.GameObject.AddComponent<ContactRecorder>();
        PhysicsScene.Steps(5);
        var collider = ball.GetComponent<Collider>()!;

        collider.Enabled = false;
        // Keeps the ball in place while nothing holds it up, so that it is still touching when the
        // collider comes back on.
        ball.UseGravity = false;
        ball.Velocity = Vector3.Zero;
        var before = log.Events.Count;
        PhysicsScene.Steps(5);
        Assert.Equal(before, log.Events.Count);

        collider.Enabled = true;
        PhysicsScene.Steps(2);
        // The second enter shows that switching off ended the touch, although no exit was sent for
        // it.
        Assert.Equal(2, log.Count("Enter:ground"));
        Assert.Equal(0, log.Count("Exit"));
    }

    [Fact]
    public void A_kinematic_body_inside_a_static_collider_gives_no_notices()
    {
        var wall = PhysicsScene.StaticBox("wall", Vector3.Zero, new Vector3(2, 2, 2));
        var wallLog = wall.AddComponent<ContactRecorder>();
        var npc = PhysicsScene.Ball("npc", new Vector3(0.5f, 0, 0));
        npc.IsKinematic = true;
        var npcLog = npc.GameObject.AddComponent<ContactRecorder>();

        PhysicsScene.Steps(20);
        // Still inside the wall, which reaches 1 from the origin on each side. The exact
        // comparison at the end shows that the wall does not push a kinematic body out.
        npc.Transform.Position = new Vector3(0.2f, 0.1f, 0);
        PhysicsScene.Steps(20);

        Assert.Empty(npcLog.Events);
        Assert.Empty(wallLog.Events);
        Assert.Equal(new Vector3(0.2f, 0.1f, 0), npc.Transform.Position);
    }

    [Fact]
    public void Colliders_on_children_belong_to_the_body_and_contacts_name_the_body_object()
    {
        PhysicsScene.Ground();
        var player = PhysicsScene.Ball("player", new Vector3(0, 3f, 0), 0.3f);
        var log = player.GameObject.AddComponent<ContactRecorder>();
        var npc = new GameObject("npcBody");
        npc.Tag = "CYCLE";
        npc.Transform.Position = new Vector3(0, 0.5f, 0);
        npc.AddComponent<Rigidbody>().IsKinematic = true;
        var part = new GameObject("hips", npc.Transform);
        // Puts the box's centre at y = 0.5 + 0.5 = 1 and its top at 1.25, so a ball of radius 0.3
        // rests near y = 1.55. Falling past it would end well below the 1.2 checked at the end.
        part.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        part.AddComponent<BoxCollider>().Size = new Vector3(1, 0.5f, 1);
        var npcLog = npc.AddComponent<ContactRecorder>();
        var partLog = part.AddComponent<ContactRecorder>();

        PhysicsScene.Steps(60);

        // the collider's object and its body's object both hear of the touch
        Assert.Equal("Enter:player:Untagged", npcLog.Events[0]);
        Assert.Equal("Enter:player:Untagged", partLog.Events[0]);

        Assert.Equal(npc.GetComponent<Rigidbody>(), part.GetComponent<Collider>()!.AttachedRigidbody);
        // The ball's log holds the name and tag of the object with the Rigidbody, not "hips", the
        // object with the collider.
        Assert.Contains("Enter:npcBody:CYCLE", log.Events);
        Assert.True(player.Transform.Position.Y > 1.2f, "the child collider holds the ball up");
    }

    [Fact]
    public void A_notice_handler_may_destroy_the_other_object_without_breaking_the_step()
    {
        PhysicsScene.Ground();
        var loot = PhysicsScene.StaticBox("loot", new Vector3(0, 0.5f, 0), Vector3.One);
        loot.Tag = "LOOT";
        var player = PhysicsScene.Ball("player", new Vector3(0, 2f, 0), 0.3f);
        var picker = player.GameObject.AddComponent<LootPicker>();

        PhysicsScene.Steps(60);

        Assert.Equal(1, picker.Picked);
        Assert.False(loot.IsAlive);
    }

    /// <summary>
    /// Destroys what it touches from inside the notice, while the step that sent it is under way.
    /// The tag check matters because the player falls on to the ground afterwards, and that enter
    /// must not be counted or destroy the ground.
    /// </summary>
    private sealed class LootPicker : Component
    {
        public int Picked;

        protected override void OnCollisionEnter(Collision collision)
        {
            if (collision.GameObject.CompareTag("LOOT"))
            {
                Picked++;
                // Changes the collider during its own notice too, so the step has to cope with
                // both the change and the removal that follows.
                collision.Collider.IsTrigger = true;
                EngineObject.DestroyImmediate(collision.GameObject);
            }
        }
    }
}
