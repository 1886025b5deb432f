/*
 * Drives the animator frame by frame and checks what it shows: character poses, blending,
 * triggers, templates, sliding panels and path clips. Most tests get a figure from Character,
 * which builds it at the root and assigns a controller, then set a trigger, let Frames run for a
 * chosen time and read part transforms. Pose and Distance compare a part with an earlier moment,
 * while Hand, Shoulder, Elbowed and ForwardZ turn a pose into positions that can be measured. The
 * times matter, because a check made too early sees a blend and one made too late may see the
 * state after it.
 */
using System.Numerics;
using Tugtown.Engine;
using VARN;

namespace Tugtown.Tests.Game.Characters;

public class CharacterPoseTests
{
    /// <summary>
    /// Static, so the tests of this class share one look, while each figure built from it is new.
    /// </summary>
    private static readonly CharacterLook _look = CharacterLook.Of(new Color(1f, 0.8f, 0.6f), new Color(0.2f, 0.6f, 0.3f), new Color(0.2f, 0.2f, 0.3f));

    public CharacterPoseTests() => World.Begin();

    /// <summary>
    /// The ids are pinned as literals because .NET seeds string.GetHashCode anew in each process,
    /// which would give other values on each run. The row with ü covers a character outside ASCII.
    /// </summary>
    [Theory]
    [InlineData("run", -1843307260)]
    [InlineData("idle", 1042666473)]
    [InlineData("entry", 1763223481)]
    [InlineData("", -2128831035)]
    [InlineData("ü", 1209771617)]
    public void Trigger_ids_are_the_same_in_every_run(string name, int expected)
        => Assert.Equal(expected, Animator.StringToHash(name));

    [Fact]
    public void Names_that_differ_get_different_ids()
    {
        // Both run and Run are listed, so ids must also tell upper case from lower case.
        var names = new[] { "run", "idle", "drag", "sitidle", "fallground", "flyingkiss", "walkonground", "wave", "clap", "entry", "exit", "Run" };
        Assert.Equal(names.Length, names.Select(Animator.StringToHash).Distinct().Count());
    }

    /// <summary>
    /// Each row names the controller, the trigger and a part that the pose must visibly move. A
    /// part that the pose leaves near its idle place would fail the test even if the state itself
    /// works.
    /// </summary>
    public static TheoryData<string, string, string> Triggers => new()
    {
        { "player", "run", CharacterParts.UpperLegL },
        { "player", "drag", CharacterParts.UpperArmR },
        { "player", "sitidle", CharacterParts.UpperLegR },
        { "person", "fallground", CharacterParts.Hips },
        { "person", "flyingkiss", CharacterParts.LowerArmR },
        { "person", "walkonground", CharacterParts.UpperLegL },
        { "person", "wave", CharacterParts.UpperArmR },
        { "person", "clap", CharacterParts.UpperArmL },
    };

    [Theory]
    [MemberData(nameof(Triggers))]
    public void Each_trigger_enters_its_state_and_moves_the_character_away_from_standing(string kind, string trigger, string part)
    {
        var animator = Character(kind == "player" ? CharacterPoses.Player : CharacterPoses.Person);
        Frames.RunSeconds(1.0);
        var limb = animator.FindPart(part)!;
        // Idle sways a little, so this is one moment of standing, and the limit further down has
        // to be larger than that sway.
        var standing = Pose(limb);

        animator.SetTrigger(Animator.StringToHash(trigger));
        // No frame has run since the trigger was set, so the state has to change within SetTrigger
        // itself.
        Assert.Equal(trigger, animator.CurrentStateName);
        Frames.RunSeconds(0.7);

        Assert.Equal(trigger, animator.CurrentStateName);
        // By the measure in Distance, a part that only turns passes 0.1 from about 16 degrees on.
        Assert.True(Distance(standing, Pose(limb)) > 0.1f, $"{trigger} left {part} where it stood");
    }

    [Fact]
    public void Standing_idle_the_arms_hang_at_the_sides_with_the_hands_by_the_hips()
    {
        var animator = Character(CharacterPoses.Person);
        Frames.RunSeconds(0.5);
        foreach (var (hand, shoulder) in new[] { (Hand(animator, left: true), Shoulder(animator, true)), (Hand(animator, false), Shoulder(animator, false)) })
        {
            // A hand 0.29 beyond the elbow and 0.45 to 0.62 below the shoulder means a nearly
            // straight arm; raised or sharply bent arms fall outside the range.
            Assert.InRange(shoulder.Y - hand.Y, 0.45f, 0.62f);
            // The left hand has a negative X and the right a positive one, so the absolute value
            // lets one range serve both sides.
            Assert.InRange(MathF.Abs(hand.X), 0.18f, 0.4f);
            Assert.InRange(hand.Z, -0.1f, 0.2f);
        }
    }

    /// <summary>
    /// The second column only goes into the failure message; what is measured is chosen by trigger
    /// name in the test.
    /// </summary>
    public static TheoryData<string, string> Poses => new()
    {
        { "run", "the hands swing in front of the elbows" },
        { "sitidle", "the knees stick out in front at seat height" },
        { "wave", "the right hand is up above the head" },
        { "flyingkiss", "the right hand comes to the face" },
        { "fallground", "the head is down near the ground" },
        { "drag", "the arms reach forward and the chest leans back" },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Each_pose_looks_like_what_it_names(string trigger, string what)
    {
        // These three triggers are tried on the player's controller and the rest on the person's;
        // a new row for the player has to be added to this pattern as well.
        var controller = trigger is "run" or "sitidle" or "drag" ? CharacterPoses.Player : CharacterPoses.Person;
        var animator = Character(controller);
        Frames.Step();
        animator.SetTrigger(trigger);
        // The kiss is a movement and the hand has to be caught at the face, so it is sampled at
        // 0.6 s, the others at 1.0 s.
        Frames.RunSeconds(trigger == "flyingkiss" ? 0.6 : 1.0);
        // The point is given in the head's own frame, 0.15 above its origin, so it follows the
        // head when the body leans or lies down.
        var head = animator.FindPart(CharacterParts.Head)!.TransformPoint(new Vector3(0f, 0.15f, 0f));
        // Each arm turns the wording of a row into a measurement. The last one stands for drag,
        // the only trigger left over, so a new row without an arm of its own would be judged as
        // drag.
        var ok = trigger switch
        {
            "run" => Elbowed(animator, true) && Elbowed(animator, false),
            "sitidle" => animator.FindPart(CharacterParts.LowerLegL)!.Position is { Z: > 0.3f, Y: < 0.7f and > 0.3f },
            "wave" => Hand(animator, false).Y > head.Y,
            "flyingkiss" => Vector3.Distance(Hand(animator, false), animator.FindPart(CharacterParts.Head)!.TransformPoint(new Vector3(0f, 0.1f, 0.17f))) < 0.15f,
            "fallground" => head.Y < 0.5f,
            _ => Hand(animator, true).Z > 0.3f && Hand(animator, false).Z > 0.3f && head.Z < -0.05f,
        };
        Assert.True(ok, $"{trigger}: {what} (head {head}, hands {Hand(animator, true)} {Hand(animator, false)})");
    }

    [Fact]
    public void The_idle_pose_is_the_default_and_the_other_idle_triggers_go_back_to_it()
    {
        var player = Character(CharacterPoses.Player);
        var person = Character(CharacterPoses.Person);
        // No frame has run yet, so the default state must be current as soon as the controller is
        // assigned.
        Assert.Equal("idle", player.CurrentStateName);
        Assert.Equal("idle", person.CurrentStateName);
        player.SetTrigger("run");
        Frames.RunSeconds(0.5);
        player.SetTrigger("idle");
        Assert.Equal("idle", player.CurrentStateName);
    }

    [Fact]
    public void A_new_pose_blends_in_from_the_pose_shown_before_over_the_blend_time()
    {
        var c = new AnimatorController("Test");
        // The first state added is the one shown without a trigger. It moves nothing, so the part
        // stays at its own height.
        c.AddState("down");
        c.AddState("up").Move("Part", new Vector3(0f, 1f, 0f));
        var root = new GameObject("Root");
        var part = new GameObject("Part", root.Transform).Transform;
        // The controller's movements are added to where the part stands when it is assigned: with
        // a rest height of 2, the move of 1 in the up state ends at 3.
        part.LocalPosition = new Vector3(0f, 2f, 0f);
        var animator = root.AddComponent<Animator>();
        animator.Controller = c;
        Frames.Step(0.05);
        Assert.Equal(2f, part.LocalPosition.Y, 4);

        animator.SetTrigger("up");
        Frames.Step(0.05);
        // One step of 0.05 s covers a third of the way, so the blend lasts 0.15 s and the part
        // stands at 2.333.
        Assert.Equal(2f + 1f / 3f, part.LocalPosition.Y, 3);
        // The second step brings the part to 2.667. The way back must start there and not at 3, so
        // the next step leaves it at 2.444.
        Frames.Step(0.05);
        animator.SetTrigger("down");
        Frames.Step(0.05);
        // from two thirds of the way up, a third of the way back down
        Assert.Equal(2f + 2f / 3f * 2f / 3f, part.LocalPosition.Y, 3);
        // The blend back has 0.1 s left, and 0.2 s carries it past its end.
        Frames.RunSeconds(0.2, 0.05);
        Assert.Equal(2f, part.LocalPosition.Y, 4);
    }

    [Fact]
    public void Setting_the_showing_trigger_every_step_keeps_the_state_running()
    {
        var animator = Character(CharacterPoses.Player);
        animator.SetTrigger("run");
        for (var i = 0; i < 30; i++)
        {
            // Setting the trigger of the state already showing must not restart it, or StateTime
            // would never get beyond a single step.
            animator.SetTrigger("run");
            Frames.Step();
        }
        // Thirty default steps add up to half a second, so a step is a sixtieth.
        Assert.Equal(0.5f, animator.StateTime, 2);
        // One trigger before the loop and thirty in it: repeats are counted even though they
        // change nothing.
        Assert.Equal(31, animator.TriggerCount);
        Assert.Equal(Animator.StringToHash("run"), animator.LastTrigger);
    }

    [Fact]
    public void The_run_swings_the_legs_back_and_forth_in_turn()
    {
        var animator = Character(CharacterPoses.Player);
        animator.SetTrigger("run");
        // Gives the blend from idle time to pass, so that the samples show the run itself.
        Frames.RunSeconds(0.3);
        var left = animator.FindPart(CharacterParts.UpperLegL)!;
        var right = animator.FindPart(CharacterParts.UpperLegR)!;
        var samples = new List<(float L, float R)>();
        for (var i = 0; i < 40; i++)
        {
            Frames.Step();
            samples.Add((ForwardZ(left), ForwardZ(right)));
        }
        Assert.True(samples.Max(s => s.L) - samples.Min(s => s.L) > 0.2f, "the left leg swings");
        // The product is negative when one leg is forward and the other back: 0.3 times −0.3 gives
        // −0.09. The average is used because single samples near the crossing point may be close
        // to zero or positive.
        Assert.True(samples.Average(s => s.L * s.R) < 0f, "the legs swing opposite each other");
    }

    [Fact]
    public void A_greeting_ends_by_going_back_to_idle()
    {
        var animator = Character(CharacterPoses.Person);
        animator.SetTrigger("wave");
        Frames.RunSeconds(2.0);
        Assert.Equal("wave", animator.CurrentStateName);
        // No trigger is set for the return, so the wave state must end by itself somewhere between
        // 2.0 and 2.6 seconds.
        Frames.RunSeconds(0.6);
        Assert.Equal("idle", animator.CurrentStateName);
    }

    [Fact]
    public void A_disabled_animator_holds_its_pose_and_shows_a_trigger_set_meanwhile_once_enabled()
    {
        var animator = Character(CharacterPoses.Person);
        animator.SetTrigger("walkonground");
        Frames.RunSeconds(0.5);
        var parts = CharacterParts.Names.Select(n => animator.FindPart(n)!).ToArray();
        // The tuples hold copies of position and rotation, so later changes to the parts do not
        // reach them.
        var held = parts.Select(Pose).ToArray();

        animator.Enabled = false;
        // A trigger set while the animator is off changes the state name at once, but the parts
        // wait until it is enabled.
        animator.SetTrigger("fallground");
        Frames.RunSeconds(1.0);

        Assert.Equal("fallground", animator.CurrentStateName);
        // The comparison is exact, so even a tiny write to one of the parts during that second
        // would fail it.
        Assert.Equal(held, parts.Select(Pose).ToArray());

        animator.Enabled = true;
        Frames.RunSeconds(1.0);
        var hips = animator.FindPart(CharacterParts.Hips)!;
        Assert.True(hips.LocalPosition.Y < 0.5f, "the person lies on the ground once enabled");
    }

    [Fact]
    public void Parts_moved_by_something_else_stay_where_they_are_while_the_animator_is_off()
    {
        var animator = Character(CharacterPoses.Person);
        Frames.Step();
        animator.Enabled = false;
        var head = animator.FindPart(CharacterParts.Head)!;
        head.LocalPosition = new Vector3(3f, 4f, 5f);
        Frames.RunSeconds(0.5);
        Assert.Equal(new Vector3(3f, 4f, 5f), head.LocalPosition);
    }

    [Fact]
    public void An_unknown_trigger_is_remembered_but_changes_nothing()
    {
        var animator = Character(CharacterPoses.Player);
        animator.SetTrigger("fly");
        Assert.Equal("idle", animator.CurrentStateName);
        // The id is recorded before or without a matching state, so LastTrigger can name something
        // the controller does not know.
        Assert.Equal(Animator.StringToHash("fly"), animator.LastTrigger);
    }

    [Fact]
    public void A_copy_of_a_template_animates_its_own_parts()
    {
        var template = GameObject.CreateTemplate("Person");
        var body = CharacterParts.Build("Body", template.Transform, _look);
        body.GameObject.AddComponent<Animator>().Controller = CharacterPoses.Person;
        // GetChild(0) is the built body, and the part taken from it is the hips, which fallground
        // lowers.
        var templateHead = template.Transform.GetChild(0).GetComponentsInChildren<Transform>(true).First(t => t.GameObject.Name == CharacterParts.Hips);
        var templatePose = Pose(templateHead);

        var one = EngineObject.Instantiate(template).GetComponentInChildren<Animator>()!;
        var two = EngineObject.Instantiate(template).GetComponentInChildren<Animator>()!;
        one.SetTrigger("fallground");
        Frames.RunSeconds(1.0);

        // FindPart has to resolve to the copy's own hips; a reference kept from the template would
        // move the template instead.
        Assert.True(one.FindPart(CharacterParts.Hips)!.IsChildOf(one.Transform));
        Assert.True(one.FindPart(CharacterParts.Hips)!.LocalPosition.Y < 0.5f, "the first copy fell");
        // Both copies ran through the same frames, so a second copy that still stands shows that
        // they share no state.
        Assert.True(two.FindPart(CharacterParts.Hips)!.LocalPosition.Y > 0.8f, "the second copy still stands");
        Assert.Equal(templatePose, Pose(templateHead));
    }

    [Fact]
    public void One_animator_moves_every_look_its_object_carries()
    {
        var player = new GameObject("Player");
        var looks = Enumerable.Range(0, 3).Select(i => CharacterParts.Build("Look" + i, player.Transform, _look)).ToArray();
        // Switched off before the animator is added, so the animator has to find parts on inactive
        // objects too.
        looks[1].GameObject.SetActive(false);
        var animator = player.AddComponent<Animator>();
        animator.Controller = CharacterPoses.Player;
        animator.SetTrigger("sitidle");
        Frames.RunSeconds(1.0);
        foreach (var look in looks)
        {
            // Each look has a part called Hips, so the search starts from the look and not from
            // the player, and includes inactive objects for the middle one.
            var hips = look.GetComponentsInChildren<Transform>(true).First(t => t.GameObject.Name == CharacterParts.Hips);
            Assert.True(hips.LocalPosition.Y < 0.7f, $"{look.Name} sits");
        }
    }

    [Fact]
    public void A_panel_slides_in_on_entry_and_is_switched_off_at_the_end_of_exit()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var panel = new GameObject("Panel", canvas.Transform);
        var rect = panel.AddComponent<RectTransform>().Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(600f, 400f), new(0f, 100f));
        var animator = panel.AddComponent<Animator>();
        animator.Controller = AnimatorControllers.Panel(PanelSlide.FromBottom, startsShown: false);
        // The test adds no CanvasGroup itself; the panel must have one by the time its controller
        // is set.
        var group = panel.GetComponent<CanvasGroup>()!;
        Frames.Step();
        Assert.Equal(0f, group.Alpha);
        Assert.False(CanvasGroup.AllowsInput(panel.Transform), "a hidden panel takes no clicks");

        animator.SetTrigger("entry");
        Frames.Step(0.05);
        // The panel rests at a height of 100, so one frame into the entry it is still more than
        // 1100 below its place.
        Assert.True(rect.AnchoredPosition.Y < -1000f, $"starts below the screen, at {rect.AnchoredPosition}");
        Frames.RunSeconds(0.5);
        Assert.Equal("shown", animator.CurrentStateName);
        // An exact comparison: the slide must end on the position the panel was placed at, not
        // merely close to it.
        Assert.Equal(new Vector2(0f, 100f), rect.AnchoredPosition);
        Assert.Equal(1f, group.Alpha);
        Assert.True(CanvasGroup.AllowsInput(panel.Transform));

        animator.SetTrigger("exit");
        Frames.RunSeconds(0.2);
        // After 0.2 s the exit is under way and partly faded, after 0.4 s it is over and the
        // object is off, so it lasts between the two.
        Assert.True(panel.ActiveSelf);
        Assert.InRange(group.Alpha, 0.01f, 0.99f);
        Frames.RunSeconds(0.2);
        Assert.False(panel.ActiveSelf, "switched off at the end of exit");

        panel.SetActive(true);
        Frames.Step();
        // Switching the object on again starts from the default state, and the rect is back at its
        // place, so a later entry does not start from a leftover offset.
        Assert.Equal("hidden", animator.CurrentStateName);
        Assert.Equal(new Vector2(0f, 100f), rect.AnchoredPosition);
    }

    [Fact]
    public void The_alpha_of_groups_multiplies_down_the_hierarchy()
    {
        var outer = new GameObject("outer");
        outer.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = new GameObject("inner", outer.Transform);
        inner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var leaf = new GameObject("leaf", inner.Transform);
        // The leaf has no group of its own and takes 0.5 times 0.5 from those above it.
        Assert.Equal(0.25f, CanvasGroup.CombinedAlpha(leaf.Transform));
        inner.GetComponent<CanvasGroup>()!.Interactable = false;
        Assert.False(CanvasGroup.AllowsInput(leaf.Transform));
        // A group that is not interactable blocks what lies below it, not its parents.
        Assert.True(CanvasGroup.AllowsInput(outer.Transform));
    }

    [Fact]
    public void A_clip_plays_each_time_its_animator_is_enabled_and_holds_its_end()
    {
        var camera = new GameObject("Camera");
        camera.Transform.Position = new Vector3(0f, 10f, -10f);
        var animator = camera.AddComponent<Animator>();
        // Switched off before the controller is assigned, so that the clip does not start at once.
        animator.Enabled = false;
        // Each key gives a time, an offset and Euler angles. Offsets are added to where the object
        // stood: starting at Z −10, the last key leads to Z 10.
        animator.Controller = AnimatorControllers.Path("Intro",
            (0f, Vector3.Zero, Vector3.Zero),
            (1f, new Vector3(0f, 0f, 20f), new Vector3(0f, 90f, 0f)));
        Frames.RunSeconds(0.5);
        Assert.Equal(new Vector3(0f, 10f, -10f), camera.Transform.Position);

        animator.Enabled = true;
        Frames.RunSeconds(0.5);
        // Halfway the camera is near Z 0; the wide range leaves room for easing between the keys.
        Assert.InRange(camera.Transform.Position.Z, -5f, 5f);
        Frames.RunSeconds(1.0);
        Assert.True(animator.IsStateEnded);
        Assert.Equal(10f, camera.Transform.Position.Z, 3);
        Assert.Equal(90f, camera.Transform.EulerAngles.Y, 1);

        // No frame runs between off and on, so enabling alone has to restart the clip.
        animator.Enabled = false;
        animator.Enabled = true;
        Frames.Step();
        // The clip must count from the first starting place, Z −10. Counting from where it ended
        // would put the camera near Z 10.
        Assert.True(camera.Transform.Position.Z < -9f, "enabling again starts from the beginning");
    }

    [Fact]
    public void A_pose_that_holds_still_is_not_written_again_until_something_else_moves_a_part()
    {
        var animator = Character(CharacterPoses.Person);
        animator.SetTrigger(Animator.StringToHash("fallground"));
        Frames.RunSeconds(1.0);
        var hips = animator.FindPart(CharacterParts.Hips)!;
        var fallen = Pose(hips);
        // Equal poses would not reveal an animator that writes the same values every frame; the
        // change counter does.
        var changes = hips.ChangeCount;

        Frames.RunSeconds(0.5);
        Assert.Equal(changes, hips.ChangeCount);
        Assert.Equal(fallen, Pose(hips));

        // a part moved from outside is put back into the pose on the next frame, then left alone again
        hips.LocalPosition += new Vector3(0f, 1f, 0f);
        Frames.Step(1f / 60f);
        Assert.True(Distance(fallen, Pose(hips)) < 1e-5f, "the pose is shown again");
        var after = hips.ChangeCount;
        Frames.RunSeconds(0.2);
        Assert.Equal(after, hips.ChangeCount);

        // a state that swings keeps moving
        animator.SetTrigger(Animator.StringToHash("idle"));
        Frames.RunSeconds(0.5);
        var chest = animator.FindPart(CharacterParts.Chest)!;
        var swaying = Pose(chest);
        Frames.RunSeconds(0.5);
        // Breathing moves the chest very little, so the limit is far lower than the 0.1 used for
        // whole poses.
        Assert.True(Distance(swaying, Pose(chest)) > 1e-4f, "idle keeps breathing");
    }

    /// <summary>
    /// Builds a figure without a parent, so the world positions of its parts can be held against
    /// fixed numbers. The animator goes on the figure's root, from where it finds the parts by
    /// name.
    /// </summary>
    private static Animator Character(AnimatorController controller)
    {
        var body = CharacterParts.Build("Body", null, _look);
        var animator = body.GameObject.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    private static Vector3 Shoulder(Animator a, bool left) => a.FindPart(left ? CharacterParts.UpperArmL : CharacterParts.UpperArmR)!.Position;

    /// <summary>
    /// The rig has no hand part. The hand is taken as a point 0.29 along the forearm's own X axis,
    /// negative on the left side, so it follows both shoulder and elbow.
    /// </summary>
    private static Vector3 Hand(Animator a, bool left)
        => a.FindPart(left ? CharacterParts.LowerArmL : CharacterParts.LowerArmR)!.TransformPoint(new Vector3(left ? -0.29f : 0.29f, 0f, 0f));

    // a forearm bent forward at the elbow: the hand is ahead of the elbow
    private static bool Elbowed(Animator a, bool left)
        => Hand(a, left).Z > a.FindPart(left ? CharacterParts.LowerArmL : CharacterParts.LowerArmR)!.Position.Z + 0.1f;

    /// <summary>
    /// Local values, so a part counts as moved only when it moves against its parent.
    /// </summary>
    private static (Vector3 Position, Quaternion Rotation) Pose(Transform t) => (t.LocalPosition, t.LocalRotation);

    /// <summary>
    /// Adds the distance between positions to a weighted measure of turn. The absolute value is
    /// needed because a quaternion and its negative are the same rotation. A turn of 90 degrees
    /// gives a dot product of 0.707, so it counts as about 2.93.
    /// </summary>
    private static float Distance((Vector3 Position, Quaternion Rotation) a, (Vector3 Position, Quaternion Rotation) b)
        => Vector3.Distance(a.Position, b.Position) + (1f - MathF.Abs(Quaternion.Dot(a.Rotation, b.Rotation))) * 10f;

    // where a hanging limb points along the body's forward axis (+ forward, − back)
    private static float ForwardZ(Transform limb) => Vector3.Transform(-Vector3.UnitY, limb.LocalRotation).Z;
}
