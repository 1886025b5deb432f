/*
 * Checks that the person and player templates have the objects, references and proportions the
 * game code reaches for, and that the showcase scenes run cleanly. Templates are registered first,
 * then loaded by name and instantiated, and the checks run on the instance. Much of the game finds
 * things by position in the hierarchy, such as the first child for the body, so a change to a
 * template's child order shows up here.
 */
using System.Numerics;
using Tugtown.Engine;
using VARN;

namespace Tugtown.Tests.Game.Npc;

public class TemplateShapeTests
{
    public TemplateShapeTests()
    {
        World.Begin();
        GameTemplates.RegisterAll();
    }

    public static TheoryData<string, NPCItemType> People()
    {
        var data = new TheoryData<string, NPCItemType>();
        foreach (var (name, type) in NpcTemplates.All)
        {
            data.Add(name, type);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(People))]
    public void Every_person_has_the_shape_the_game_expects(string name, NPCItemType type)
    {
        var template = Resources.Load<GameObject>(name)!;
        var root = EngineObject.Instantiate(template);
        // The body is the root's first child, and the rope hook is the body's first child. Other
        // code walks the same path, so new children must go after these.
        var body = root.Transform.GetChild(0).GameObject;
        Assert.Equal("CYCLE", body.Tag);
        var v = body.GetComponent<Vehicle>()!;
        Assert.Equal(type, v.itemType);
        Assert.NotNull(body.Transform.GetChild(0).GameObject.GetComponent<GrapplingHook>());
        Assert.Same(body.Transform.GetChild(0).GameObject, v.ropeObject);
        Assert.Same(body.GetComponent<Collider>(), v.mainCollider);
        Assert.NotNull(body.GetComponent<Rigidbody>());
        Assert.True(v.rigColliders.Length >= 1 + HumanoidRig.BodyCount, $"{v.rigColliders.Length} colliders");
        Assert.True(v.rigRigidbodies.Length >= 1 + HumanoidRig.BodyCount, $"a person has its own body and the rig's {HumanoidRig.BodyCount} ({v.rigRigidbodies.Length})");
        Assert.True(v.attractionTime > 0f, $"a person takes time to win over ({v.attractionTime})");
        Assert.NotNull(v.heartParticle);
        Assert.NotNull(v.followTarget);
        Assert.NotNull(v.animator);
        Assert.NotSame(v.currentMAT, v.blinkMAT);

        // the look is sized to the rig: the head's mesh is a head, not a balloon that swallows the hat
        var capsule = (CapsuleCollider)v.mainCollider!;
        var head = root.GetComponentsInChildren<MeshRenderer>(true).First(r => r.GameObject.Name == CharacterParts.Head + " mesh");
        // World heights are compared, so scaling along the hierarchy is included. For a capsule 2
        // units high, the head may be 0.3 to 0.5 high.
        Assert.InRange(head.Transform.LossyScale.Y / capsule.Height, 0.15f, 0.25f);

        // standing: animated on the main collider, the rig held
        Assert.True(v.mainCollider!.Enabled);
        Assert.All(v.rigColliders.Skip(1), c => Assert.False(c.Enabled));

        // a trigger relay listens on a collider that is on both standing and limp
        var relays = body.GetComponentsInChildren<TriggerEvent>(true);
        Assert.All(relays, r => Assert.Same(v, r.vehicle));
        // One relay on an enabled collider is enough. The ragdoll switch turns the main collider
        // off and the rig's on, so the relay that listens may differ between the two states.
        bool Listening() => relays.Any(r => r.GetComponent<Collider>() is { Enabled: true });
        Assert.True(Listening(), "standing");
        v.DoRagdoll(true);
        Assert.True(Listening(), "limp");
    }

    [Fact]
    public void The_player_has_five_looks_each_bigger_than_the_last_and_only_the_first_shown()
    {
        var root = EngineObject.Instantiate(Resources.Load<GameObject>(PlayerTemplate.Name)!);
        var p = root.GetComponent<PlayerController>()!;
        Assert.Same(p, PlayerController.Instance);
        Assert.Same(root, p.playerObject);
        Assert.Equal(5, p.playerUpgradeObjects.Count);
        // These are the heights of the heads, taken as a measure of each look's size.
        var scales = p.playerUpgradeObjects.Select(l => HeadHeight(l.Transform)).ToArray();
        Assert.Equal(scales.Order(), scales);
        // Sorted order alone would let two looks be equally tall; together with five distinct
        // values, it means each is taller than the one before.
        Assert.Equal(5, scales.Distinct().Count());
        for (var i = 0; i < 5; i++)
        {
            var head = p.playerUpgradeObjects[i].GetComponentsInChildren<MeshRenderer>(true).First(r => r.GameObject.Name == CharacterParts.Head + " mesh");
            // The expected body height is 1.8 times the look's scale, so at a scale of 1 the head
            // must be 0.27 to 0.45 high.
            Assert.InRange(head.Transform.LossyScale.Y / (1.8f * PlayerTemplate.LookScales[i]), 0.15f, 0.25f);
        }
        Assert.All(p.playerUpgradeObjects, l => Assert.True(l.Transform.IsChildOf(root.Transform)));
        Assert.Equal([true, false, false, false, false], p.playerUpgradeObjects.Select(l => l.ActiveSelf));
        Assert.Equal((Animator.StringToHash("run"), Animator.StringToHash("idle"), Animator.StringToHash("drag"), Animator.StringToHash("sitidle")), (p.RUN, p.IDLE, p.DRAG, p.SIT));
        Assert.All(new[] { p.attractionParticle, p.capacityParticle, p.speedParticle }, e => Assert.False(e!.ActiveSelf));
        Assert.NotNull(root.GetComponent<RopeCollider>());
        Assert.NotNull(p.playerUpgradeParticle);

        // the blink reaches every look's parts
        p.skinnedMeshRenderer!.Material = p.blinkMAT;
        // Hidden looks are included, since four of the five are inactive here and must still take
        // the material.
        Assert.All(root.GetComponentsInChildren<MeshRenderer>(true).Where(r => p.playerUpgradeObjects.Any(l => r.Transform.IsChildOf(l.Transform))),
            r => Assert.Same(p.blinkMAT, r.Material));
        p.skinnedMeshRenderer.Material = p.currentMAT;
        // The search covers the whole player, so a blink material left behind on any mesh is
        // caught.
        Assert.DoesNotContain(root.GetComponentsInChildren<MeshRenderer>(true), r => r.Material == p.blinkMAT);
    }

    /// <summary>
    /// Returns the world height of the first transform with the exact head name, inactive ones
    /// included. A look without a head gives 0, and the order or distinctness check would then fail
    /// unless it were only the first look.
    /// </summary>
    private static float HeadHeight(Transform look)
    {
        foreach (var t in look.GameObject.GetComponentsInChildren<Transform>(true))
        {
            if (t.GameObject.Name == CharacterParts.Head)
            {
                return t.Position.Y;
            }
        }
        return 0f;
    }

    [Fact]
    public void One_animator_on_the_player_takes_the_triggers_for_every_look()
    {
        var root = EngineObject.Instantiate(Resources.Load<GameObject>(PlayerTemplate.Name)!);
        var p = root.GetComponent<PlayerController>()!;
        Assert.Same(root.GetComponent<Animator>(), p.animator);
        // Index 4 is the last look. The idle trigger must arrive at the root's own animator,
        // although the look shown has changed.
        p.UpdateCharacter(4);
        Frames.Run(2, 0.02);
        Assert.Equal(p.IDLE, p.animator!.LastTrigger);
    }

    [Theory]
    [InlineData(ShowcaseScenes.Looks)]
    [InlineData(ShowcaseScenes.Roped)]
    [InlineData(ShowcaseScenes.People)]
    public void The_showcase_scenes_run_without_failures(string scene)
    {
        // Capture starts before the scene loads, so failures during loading are seen as well.
        var log = Log.StartCapture();
        SceneManager.SetBuildList([.. ShowcaseScenes.Entries]);
        SceneManager.LoadScene(scene);
        Frames.RunSeconds(4.5);
        // Failures are looked for in the log by the text " failed: ", so this check depends on
        // that wording staying the same.
        Assert.DoesNotContain(log, e => e.Message.Contains(" failed: ", StringComparison.Ordinal));
        if (scene == ShowcaseScenes.Roped)
        {
            // Instances carry the template's name with "(Clone)" added, and the Vehicle is on the
            // first child.
            var person = GameObject.Find("NPC_Mogul(Clone)")!.Transform.GetChild(0).GetComponent<Vehicle>()!;
            Assert.True(person.isAlreadyCollided && person.followTarget!.isFollow);
        }
    }
}
