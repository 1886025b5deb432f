/*
 * Exercises the humanoid rig as it switches between held (kinematic, posed by transforms) and limp
 * (driven by physics), and checks that its jointed parts stay together. MakeNpc builds a body with
 * its own capsule and rigidbody, adds the rig, records each part's rest distance and leaves it
 * held. Tests then let parts go, move the body by velocity or by transform, and step physics or
 * whole frames. AssertTogether measures the distance to the joint's parent, while RestPivots and
 * PivotGap measure the stricter drift of a pivot within its parent's frame.
 */
using System.Numerics;
using Tugtown.Engine;
using Tugtown.Tests.Engine.Physics;
using VARN;

namespace Tugtown.Tests.Game.Characters;

public class HumanoidRigTests
{
    public HumanoidRigTests() => World.Begin();

    private sealed class Npc
    {
        public GameObject Body = null!;
        public Collider Main = null!;
        public Rigidbody Rb = null!;
        /// <summary>
        /// Gathered from the body downwards, so both lists begin with the body's own component and
        /// the rig's follow; tests drop it with Skip(1).
        /// </summary>
        public List<Collider> RigColliders = null!;
        public List<Rigidbody> RigBodies = null!;
        /// <summary>
        /// The seven jointed bodies in the builder's order, hips first, which is why Parts[0]
        /// stands for the hips.
        /// </summary>
        public Rigidbody[] Parts = null!;
        /// <summary>
        /// Distance from each part to the body its joint is connected to, taken in the build pose;
        /// the yardstick for AssertTogether.
        /// </summary>
        public Dictionary<Rigidbody, float> RestDistance = new();

        // the switch the game makes: colliders and bodies of the whole rig, then the body's own collider and gravity
        public void DoRagdoll(bool on)
        {
            foreach (var c in RigColliders) { c.Enabled = on; }
            foreach (var r in RigBodies)
            {
                r.IsKinematic = !on;
                r.AngularDrag = 0.95f;
                r.Drag = 0.5f;
            }
            // The loop above has switched Main too, as it is in RigColliders, so this line must
            // come after it or the capsule would stay on while the rig is limp.
            Main.Enabled = !on;
            // Rb was made dynamic in the loop as well; without gravity it moves by the velocity or
            // transform a test gives it and by the pull of the joints.
            Rb.UseGravity = !on;
        }
    }

    private static Npc MakeNpc(Vector3 at)
    {
        var root = new GameObject("npc");
        var body = new GameObject("body", root.Transform);
        body.Tag = "CYCLE";
        body.Transform.Position = at;
        var main = body.AddComponent<CapsuleCollider>();
        main.Radius = 0.3f;
        main.Height = 1.8f;
        main.Center = new Vector3(0, 0.9f, 0);
        var rb = body.AddComponent<Rigidbody>();
        rb.Mass = 5f;
        // Must run before the lists below are gathered, or they would hold the body's own capsule
        // and rigidbody alone.
        var parts = HumanoidRig.Build(body);
        var npc = new Npc
        {
            Body = body,
            Main = main,
            Rb = rb,
            Parts = parts,
            RigColliders = body.GetComponentsInChildren<Collider>(true),
            RigBodies = body.GetComponentsInChildren<Rigidbody>(true),
        };
        foreach (var p in parts)
        {
            var parent = p.GetComponent<CharacterJoint>()!.ConnectedBody!;
            npc.RestDistance[p] = Vector3.Distance(p.Transform.Position, parent.Transform.Position);
        }
        npc.DoRagdoll(false);
        return npc;
    }

    [Fact]
    public void The_rig_has_eleven_parts_in_depth_first_order_seven_of_them_jointed_bodies_with_contacts_where_they_show()
    {
        var npc = MakeNpc(Vector3.Zero);

        string[] order = ["Hips", "Chest", "Head", "UpperArm.L", "LowerArm.L", "UpperArm.R", "LowerArm.R", "UpperLeg.L", "LowerLeg.L", "UpperLeg.R", "LowerLeg.R"];
        var parts = new List<string>();
        Walk(npc.Body.Transform);
        Assert.Equal(order, parts);
        Assert.Equal(["Hips", "Chest", "Head", "UpperArm.L", "UpperArm.R", "UpperLeg.L", "UpperLeg.R"], npc.Parts.Select(p => p.GameObject.Name));
        Assert.Equal(HumanoidRig.BodyCount, npc.Parts.Length);
        Assert.Equal(1 + HumanoidRig.BodyCount, npc.RigBodies.Count);
        Assert.All(npc.Parts, p => Assert.NotNull(p.GetComponent<CharacterJoint>()!.ConnectedBody));
        // boxes on hips and chest, spheres for the head and the hands, capsules for the lower legs
        Assert.Same(npc.Main, npc.RigColliders[0]);
        Assert.Equal(
            ["Hips:BoxCollider", "Chest:BoxCollider", "Head:SphereCollider", "LowerArm.L:SphereCollider", "LowerArm.R:SphereCollider", "LowerLeg.L:CapsuleCollider", "LowerLeg.R:CapsuleCollider"],
            npc.RigColliders.Skip(1).Select(c => $"{c.GameObject.Name}:{c.GetType().Name}"));
        Assert.All(npc.RigColliders.Skip(1), c => Assert.False(c.Enabled, "held: rig colliders off"));
        Assert.All(npc.Parts, p => Assert.True(p.IsKinematic, "held: rig bodies kinematic"));

        // Depth-first: a name is noted before its children are visited, and objects whose name is
        // not in the expected list are passed over but still searched, so extra helper objects do
        // not upset the order.
        void Walk(Transform t)
        {
            foreach (var c in t.Children)
            {
                if (order.Contains(c.GameObject.Name))
                {
                    parts.Add(c.GameObject.Name);
                }
                Walk(c);
            }
        }
    }

    [Fact]
    public void Held_then_free_then_held_keeps_every_part_within_its_joint_distance()
    {
        PhysicsScene.Ground(size: 40f);
        var npc = MakeNpc(new Vector3(0, 0.05f, 0));
        PhysicsScene.Steps(10);
        AssertTogether(npc, "held");

        npc.DoRagdoll(true);
        npc.Rb.Velocity = new Vector3(3, 0, 0);
        PhysicsScene.Steps(100);
        AssertTogether(npc, "free");
        var hipsY = npc.Parts[0].Transform.Position.Y;
        Assert.True(hipsY < 0.9f, $"the free rig slumps under gravity (hips at {hipsY})");

        npc.DoRagdoll(false);
        // Held parts are kinematic, so 50 steps must leave their positions exactly equal, with no
        // tolerance.
        var pose = npc.Parts.Select(p => p.Transform.Position).ToArray();
        PhysicsScene.Steps(50);
        AssertTogether(npc, "held again");
        Assert.Equal(pose, npc.Parts.Select(p => p.Transform.Position).ToArray());
    }

    [Fact]
    public void A_free_rig_dragged_by_its_body_follows_it_in_one_piece()
    {
        PhysicsScene.Ground(size: 200f);
        var npc = MakeNpc(new Vector3(0, 0.05f, 0));
        PhysicsScene.Steps(2);
        npc.DoRagdoll(true);

        for (var i = 0; i < 150; i++)
        {
            npc.Rb.Velocity = new Vector3(6, 0, 0);
            PhysicsScene.Steps(1);
        }

        AssertTogether(npc, "dragged");
        Assert.True(npc.Parts[0].Transform.Position.X > 10f, "the hips came along");
    }

    // moves its object straight toward a point at a constant speed in Update, as the game's follower does
    private sealed class Puller : Component
    {
        public Vector3 Target;
        public float Speed;

        /// <summary>
        /// Writes the transform and leaves the velocity alone, so the body jumps by Speed times the
        /// frame length: 8 / 30, about 0.27, in the coarsest case. The joints have to catch up with
        /// each jump.
        /// </summary>
        protected override void Update() =>
            Transform.Position = Mathx.MoveTowards(Transform.Position, Target, Speed * Time.DeltaTime);
    }

    /// <summary>
    /// The cases mix frame lengths with pull speeds, so physics steps and frames fall together in
    /// different ways; posed starts the rig from a pose beyond the joint limits.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 4f, false)]
    [InlineData(1f / 30f, 8f, false)]
    [InlineData(1f / 144f, 12f, false)]
    [InlineData(1f / 60f, 4f, true)]
    [InlineData(1f / 30f, 8f, true)]
    public void A_limp_rig_whose_body_is_pulled_by_its_transform_keeps_every_joint_closed(float frame, float speed, bool posed)
    {
        PhysicsScene.Ground(size: 400f);
        var npc = MakeNpc(new Vector3(0, 0.05f, 0));
        PhysicsScene.Steps(2);
        if (posed)
        {
            // a held rig shows whatever its animation sets, past the joints' limits too: hips sunk and turned,
            // arms hanging down and the elbows bent further than they may swing
            Part(npc, "Hips").LocalPosition += new Vector3(0f, -0.6f, -0.3f);
            Part(npc, "Hips").LocalRotation = Rotations.FromEuler(-80f, 0f, 0f);
            Part(npc, "UpperArm.L").LocalRotation = Rotations.FromEuler(-20f, 0f, 110f);
            Part(npc, "UpperArm.R").LocalRotation = Rotations.FromEuler(-20f, 0f, -110f);
            Part(npc, "LowerArm.L").LocalRotation = Rotations.FromEuler(0f, 120f, 0f);
            Part(npc, "LowerArm.R").LocalRotation = Rotations.FromEuler(0f, -120f, 0f);
            PhysicsScene.Steps(2);
        }
        // Taken after posing and before release, so the gap counts from where each part is let go,
        // not from the build pose.
        var rest = RestPivots(npc);
        npc.DoRagdoll(true);
        var puller = npc.Body.AddComponent<Puller>();
        puller.Speed = speed;
        // Too far to be reached: the body starts about 108 away and the fastest case covers 12 * 4
        // = 48. The slowest covers 4 * 4 = 16, about 15 of it along X, enough for the hips to pass
        // 10.
        puller.Target = new Vector3(100f, 1.5f, 40f);

        // The worst gap over the whole pull is kept, because a joint that opens for a frame and
        // closes again should fail too.
        var worst = 0f;
        var worstPart = "";
        for (var t = 0f; t < 4f; t += frame)
        {
            Frames.Step(frame);
            for (var i = 0; i < npc.Parts.Length; i++)
            {
                var gap = PivotGap(npc.Parts[i], rest[i]);
                if (gap > worst)
                {
                    worst = gap;
                    worstPart = npc.Parts[i].GameObject.Name;
                }
            }
        }

        Assert.True(worst < 0.05f, $"{worstPart} came {worst:0.000} away from where it was let go");
        Assert.True(npc.Parts[0].Transform.Position.X > 10f, "the hips came along");
    }

    [Fact]
    public void A_limp_rig_whose_body_is_pulled_by_its_transform_keeps_every_joint_closed_after_a_stop()
    {
        PhysicsScene.Ground(size: 400f);
        var npc = MakeNpc(new Vector3(0, 0.05f, 0));
        var rest = RestPivots(npc);
        PhysicsScene.Steps(2);
        npc.DoRagdoll(true);
        var puller = npc.Body.AddComponent<Puller>();
        puller.Speed = 6f;
        // About 6.1 from the start, so at speed 6 the body arrives after roughly one second and
        // stands still for the other two; the gaps are read once at the end.
        puller.Target = new Vector3(6f, 1.2f, 0f);
        for (var t = 0f; t < 3f; t += 1f / 60f)
        {
            Frames.Step(1f / 60f);
        }

        for (var i = 0; i < npc.Parts.Length; i++)
        {
            var gap = PivotGap(npc.Parts[i], rest[i]);
            Assert.True(gap < 0.05f, $"{npc.Parts[i].GameObject.Name} is {gap:0.000} away from its parent");
        }
    }

    // the pivot of each part in its parent's frame, taken in the pose it stands in
    private static Vector3[] RestPivots(Npc npc) =>
        npc.Parts.Select(p => p.GetComponent<CharacterJoint>()!.ConnectedBody!.Transform.InverseTransformPoint(p.Transform.Position)).ToArray();

    /// <summary>
    /// How far the part's pivot has moved within its parent's frame. Turning about the pivot adds
    /// nothing, but sliding around the parent at an unchanged distance does, which RestDistance
    /// could not show.
    /// </summary>
    private static float PivotGap(Rigidbody part, Vector3 restInParent) =>
        Vector3.Distance(part.Transform.Position, part.GetComponent<CharacterJoint>()!.ConnectedBody!.Transform.TransformPoint(restInParent));

    [Fact]
    public void A_copy_of_a_live_rig_gets_joints_of_its_own_and_goes_limp_in_one_piece()
    {
        PhysicsScene.Ground(size: 40f);
        var npc = MakeNpc(new Vector3(0, 0.05f, 0));
        PhysicsScene.Steps(2);
        // The root is copied, not the body, so the copy has the same parent layout and its body is
        // the root's first child.
        var copyRoot = EngineObject.Instantiate(npc.Body.Transform.Parent!.GameObject, new Vector3(5f, 0f, 0f), Quaternion.Identity);
        var copy = new Npc
        {
            Body = copyRoot.Transform.GetChild(0).GameObject,
        };
        copy.Main = copy.Body.GetComponent<Collider>()!;
        copy.Rb = copy.Body.GetComponent<Rigidbody>()!;
        copy.RigColliders = copy.Body.GetComponentsInChildren<Collider>(true);
        copy.RigBodies = copy.Body.GetComponentsInChildren<Rigidbody>(true);
        // Leaves out the rigidbody of the copy's own body; the rest are the rig's parts, hips
        // first.
        copy.Parts = copy.RigBodies.Skip(1).ToArray();
        foreach (var p in copy.Parts)
        {
            var parent = p.GetComponent<CharacterJoint>()!.ConnectedBody!;
            copy.RestDistance[p] = Vector3.Distance(p.Transform.Position, parent.Transform.Position);
        }
        PhysicsScene.Steps(1);
        Assert.All(copy.Parts, p => Assert.True(p.GetComponent<CharacterJoint>()!.IsActive, $"{p.GameObject.Name}'s joint holds"));

        copy.DoRagdoll(true);
        npc.DoRagdoll(true);
        PhysicsScene.Steps(80);
        AssertTogether(copy, "the copy, limp");
        AssertTogether(npc, "the original, limp");
        Assert.True(copy.Parts[0].Transform.Position.X > 3f, "the copy stays where it was put");
    }

    [Fact]
    public void A_rig_switched_off_and_on_again_has_its_joints_back()
    {
        PhysicsScene.Ground(size: 40f);
        var npc = MakeNpc(new Vector3(0, 0.05f, 0));
        PhysicsScene.Steps(2);
        Assert.All(npc.Parts, p => Assert.True(p.GetComponent<CharacterJoint>()!.IsActive));

        // Switching off the parent makes the whole rig inactive, and each joint must let go; after
        // switching on, one physics step is allowed for them to come back.
        npc.Body.Transform.Parent!.GameObject.SetActive(false);
        Assert.All(npc.Parts, p => Assert.False(p.GetComponent<CharacterJoint>()!.IsActive));
        npc.Body.Transform.Parent.GameObject.SetActive(true);
        PhysicsScene.Steps(1);
        Assert.All(npc.Parts, p => Assert.True(p.GetComponent<CharacterJoint>()!.IsActive));

        npc.DoRagdoll(true);
        PhysicsScene.Steps(80);
        AssertTogether(npc, "free after switching back on");
    }

    [Fact]
    public void A_held_rig_carried_away_is_let_go_where_it_stands_and_its_parts_do_not_collide_with_each_other()
    {
        PhysicsScene.Ground(size: 200f);
        var npc = MakeNpc(new Vector3(0, 0.05f, 0));
        PhysicsScene.Steps(5);
        // Carries the held rig 60 * 0.2 = 12 along X by its transform, which is why the hips must
        // later be found beyond 10.
        for (var i = 0; i < 60; i++)
        {
            npc.Body.Transform.Position += new Vector3(0.2f, 0f, 0f);
            PhysicsScene.Steps(1);
        }
        // while held the parts are where their transforms put them
        Assert.All(npc.Parts, p => Assert.True(Vector3.Distance(p.Transform.Position, p.Position) < 1e-4f, $"{p.GameObject.Name} reads {p.Position}, stands at {p.Transform.Position}"));
        // Positions at the moment of release; after one step a part may have moved less than 0.2,
        // so a rig that snapped back to its old place, 12 away, fails.
        var carried = npc.Parts.Select(p => p.Transform.Position).ToArray();

        npc.DoRagdoll(true);
        PhysicsScene.Steps(1);
        for (var i = 0; i < npc.Parts.Length; i++)
        {
            Assert.True(Vector3.Distance(carried[i], npc.Parts[i].Transform.Position) < 0.2f, $"{npc.Parts[i].GameObject.Name} starts from where it was carried");
        }
        PhysicsScene.Steps(60);
        AssertTogether(npc, "let go after carrying");
        Assert.True(npc.Parts[0].Transform.Position.X > 10f, $"the hips stay where the rig was let go ({npc.Parts[0].Transform.Position.X})");

        // the parts touch the ground, never one another
        var recorders = npc.Parts.Select(p => p.GameObject.AddComponent<ContactRecorder>()).ToArray();
        // Lifts the limp rig so that it drops again with the recorders in place; contacts made
        // before they were added are not relied on.
        npc.Body.Transform.Position += new Vector3(0f, 0.5f, 0f);
        PhysicsScene.Steps(60);
        var names = npc.RigColliders.Skip(1).Select(c => c.GameObject.Name).Concat(npc.Parts.Select(p => p.GameObject.Name)).ToHashSet();
        // The second field of each recorded event is compared with object names, so it carries the
        // name of the other object touched.
        var touched = recorders.SelectMany(r => r.Events).Select(e => e.Split(':')[1]).ToHashSet();
        Assert.Contains("ground", touched);
        Assert.Empty(touched.Intersect(names));
    }

    [Theory]
    [InlineData("Head")] // its parent stays held
    [InlineData("Hips")] // the hips: the held body above and the held parts below
    public void One_part_let_go_from_a_held_rig_that_is_carried_along_hangs_on(string name)
    {
        // The index found by name is used on Parts, so MakeNpcParts must keep the builder's order.
        var part = Array.FindIndex(MakeNpcParts, n => n == name);
        PhysicsScene.Ground(size: 200f);
        var npc = MakeNpc(new Vector3(0, 0.05f, 0));
        PhysicsScene.Steps(5);
        var logs = Log.StartCapture();
        var loose = npc.Parts[part];
        // DoRagdoll would free the whole rig; here the colliders of the part and of everything
        // below it go on, while the part alone turns dynamic.
        foreach (var c in loose.GameObject.GetComponentsInChildren<Collider>(true))
        {
            c.Enabled = true;
        }
        loose.IsKinematic = false;
        // 60 * 0.05 = 3 along X, so a part that hangs on ends beyond 2.
        for (var i = 0; i < 60; i++)
        {
            npc.Body.Transform.Position += new Vector3(0.05f, 0f, 0f);
            PhysicsScene.Steps(1);
        }
        Assert.DoesNotContain(logs, l => l.Level == LogLevel.Error);
        AssertTogether(npc, "one part loose");
        Assert.True(npc.Parts[part].Transform.Position.X > 2f, "the loose part came along");
    }

    // the rig's bodies in the order the builder gives them
    private static readonly string[] MakeNpcParts = ["Hips", "Chest", "Head", "UpperArm.L", "UpperArm.R", "UpperLeg.L", "UpperLeg.R"];

    private static Transform Part(Npc npc, string name) =>
        npc.Body.GetComponentsInChildren<Transform>(true).First(t => t.GameObject.Name == name);

    private static void AssertTogether(Npc npc, string phase)
    {
        foreach (var p in npc.Parts)
        {
            var parent = p.GetComponent<CharacterJoint>()!.ConnectedBody!;
            var d = Vector3.Distance(p.Transform.Position, parent.Transform.Position);
            Assert.True(float.IsFinite(d), $"{phase}: {p.GameObject.Name} is not a number");
            // Allows a tenth of the rest distance plus 0.05: a part resting 0.4 away may reach
            // 0.49. Only stretching fails; a part closer than at rest passes.
            Assert.True(d <= npc.RestDistance[p] * 1.1f + 0.05f, $"{phase}: {p.GameObject.Name} is {d:0.000} from its parent, rest {npc.RestDistance[p]:0.000}");
        }
    }
}
