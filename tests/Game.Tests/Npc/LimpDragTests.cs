/*
 * Drags a limp person over flat ground and checks that no body part drifts away from the part it
 * is jointed to. Each row lets one kind of person settle into one pose, records where the joints
 * sit, then switches the ragdoll on and has the body follow a distant target. The largest gap seen
 * at each joint is kept over all frames, so a joint that opens briefly and closes again still
 * fails.
 */
using System.Numerics;
using Tugtown.Engine;
using VARN;

namespace Tugtown.Tests.Game.Npc;

public class LimpDragTests
{
    public LimpDragTests()
    {
        World.Begin();
        GameTemplates.RegisterAll();
    }

    /// <summary>
    /// Pairs each person template with each pose trigger, so a failure names both.
    /// </summary>
    public static TheoryData<string, string> PeopleAndPoses()
    {
        var data = new TheoryData<string, string>();
        foreach (var (name, _) in NpcTemplates.All)
        {
            foreach (var pose in new[] { "idle", "wave", "clap", "flyingkiss", "fallground" })
            {
                data.Add(name, pose);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(PeopleAndPoses))]
    public void A_limp_person_followed_along_keeps_every_joint_closed(string name, string pose)
    {
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        // The box is 1 high and centred at -0.5, which puts its top at height 0.
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        var target = new GameObject("target");
        target.Transform.Position = new Vector3(60f, 1.2f, 25f);
        var root = EngineObject.Instantiate(Resources.Load<GameObject>(name)!);
        root.Transform.Position = new Vector3(0f, NpcTemplates.SpawnHeight, 0f);
        var body = root.Transform.GetChild(0).GameObject;
        var v = body.GetComponent<Vehicle>()!;
        var joints = body.GetComponentsInChildren<CharacterJoint>(true);
        // the person goes limp from whatever pose it was showing: arms down, bent in a greeting, or fallen over
        v.animator!.SetTrigger(Animator.StringToHash(pose));
        // 90 frames are 1.5 s, time for the pose to take hold before it is measured.
        for (var i = 0; i < 90; i++)
        {
            Frames.Step(1f / 60f);
        }
        // where each part hangs on its parent when it is let go
        var rest = joints.Select(j => j.ConnectedBody!.Transform.InverseTransformPoint(j.Transform.Position)).ToArray();

        // The rest points are in the parent's local space and must be taken before this switch,
        // while the animation still holds the parts in place.
        v.DoRagdoll(true);
        v.followTarget!.targetTrans = target.Transform;
        v.followTarget.isFollow = true;

        var worst = new float[joints.Count];
        for (var i = 0; i < 240; i++)
        {
            Frames.Step(1f / 60f);
            for (var k = 0; k < joints.Count; k++)
            {
                // Turning the rest point back into world space cancels the parent's own movement
                // and rotation, so only separation counts as a gap.
                var gap = Vector3.Distance(joints[k].Transform.Position, joints[k].ConnectedBody!.Transform.TransformPoint(rest[k]));
                worst[k] = MathF.Max(worst[k], gap);
            }
        }

        var open = joints.Select((j, k) => (j.GameObject.Name, Gap: worst[k])).Where(x => x.Gap >= 0.05f).ToList();
        Assert.True(open.Count == 0, string.Join(", ", open.Select(x => $"{x.Name} came {x.Gap:0.000} away from its parent")));
        // Without this, a body that never moved would pass with its joints closed.
        Assert.True(body.Transform.Position.X > 10f, "the body was pulled along");
    }
}
