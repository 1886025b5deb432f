/*
 * Builds the animator controllers of the player and the people on first use and hands out the same
 * two instances afterwards. Each builder adds its named states, fills them with motions of single
 * body parts, partly through the shared Idle and Stride helpers, and then calls ArmsDown. The
 * poses are written for hanging arms, and ArmsDown rewrites the arm angles for a skeleton whose
 * arms stretch sideways. That step changes the motions themselves, so it has to come after all
 * states are filled and may run only once per controller.
 */
using System.Numerics;
using Tugtown.Engine;

namespace VARN;

/// <summary>
/// The poses of the player and the people, over the parts of <see cref="CharacterParts"/>: one shared controller
/// each, with the trigger and state names the game's code sets.
/// </summary>
public static class CharacterPoses
{
    /// <summary>
    /// Lazy runs the builder at the first read and keeps its result, so a later change to a state
    /// would reach all characters that share the controller.
    /// </summary>
    private static readonly Lazy<AnimatorController> _player = new(BuildPlayer);
    private static readonly Lazy<AnimatorController> _person = new(BuildPerson);

    /// <summary>Trigger and state names of the player.</summary>
    public static class PlayerStates
    {
        /// <summary>Standing, breathing.</summary>
        public const string Idle = "idle";

        /// <summary>Running.</summary>
        public const string Run = "run";

        /// <summary>Walking while pulling ropes, leaning back.</summary>
        public const string Drag = "drag";

        /// <summary>Seated in the gym.</summary>
        public const string SitIdle = "sitidle";
    }

    /// <summary>Trigger and state names of the people.</summary>
    public static class PersonStates
    {
        /// <summary>Standing, breathing (also where the greetings end).</summary>
        public const string Idle = "idle";

        /// <summary>Falling backwards to the ground and lying there.</summary>
        public const string FallGround = "fallground";

        /// <summary>Blowing a kiss (a greeting).</summary>
        public const string FlyingKiss = "flyingkiss";

        /// <summary>Walking.</summary>
        public const string WalkOnGround = "walkonground";

        /// <summary>Waving (a greeting).</summary>
        public const string Wave = "wave";

        /// <summary>Clapping (a greeting).</summary>
        public const string Clap = "clap";
    }

    /// <summary>The player's states: "idle" (default), "run", "drag", "sitidle".</summary>
    public static AnimatorController Player => _player.Value;

    /// <summary>The people's states: "idle" (default), "fallground", "flyingkiss", "walkonground", "wave", "clap".</summary>
    public static AnimatorController Person => _person.Value;

    // Poses are written for arms that hang at the sides: a positive x turns a hanging limb backwards and leans
    // the chest forward; a positive z lifts a right arm out to the side (a left arm takes a negative z); a
    // forearm bends at the elbow with x. ArmsDown turns them into the skeleton's frames, whose arms stretch
    // out along x at rest.
    private static AnimatorController BuildPlayer()
    {
        var c = new AnimatorController("Player") { DefaultState = PlayerStates.Idle };
        Idle(c.AddState(PlayerStates.Idle));
        Stride(c.AddState(PlayerStates.Run), frequency: 1.6f, legSwing: 38f, armSwing: 32f, lean: 10f, bob: 0.05f);
        var drag = c.AddState(PlayerStates.Drag);
        // An arm swing of 0 makes Stride leave the arms out, because the pulling arms are posed
        // below. The negative lean tips the chest backwards.
        Stride(drag, frequency: 1.1f, legSwing: 26f, armSwing: 0f, lean: -14f, bob: 0.03f);
        // About 70° forward for both arms, at the same frequency as the stride so that they stay
        // in step with the legs; the half-cycle phase makes them tug in turn.
        drag.Rotate(CharacterParts.UpperArmL, new(-70f, 0f, 8f), swing: new(4f, 0f, 0f), frequency: 1.1f)
            .Rotate(CharacterParts.UpperArmR, new(-70f, 0f, -8f), swing: new(4f, 0f, 0f), frequency: 1.1f, phase: 0.5f)
            .Rotate(CharacterParts.LowerArmL, new(-25f, 0f, 0f))
            .Rotate(CharacterParts.LowerArmR, new(-25f, 0f, 0f));
        var sit = c.AddState(PlayerStates.SitIdle);
        // The thighs turn 88° forward and the shins, their children, turn 88° back, so the two
        // cancel out and the shins hang upright. The hips sink by 0.42 to bring the body down to
        // the seat, and the equal ramps keep hips and limbs moving together.
        sit.Move(CharacterParts.Hips, new(0f, -0.42f, -0.1f), ramp: 0.3f)
            .Rotate(CharacterParts.UpperLegL, new(-88f, 0f, -4f), ramp: 0.3f)
            .Rotate(CharacterParts.UpperLegR, new(-88f, 0f, 4f), ramp: 0.3f)
            .Rotate(CharacterParts.LowerLegL, new(88f, 0f, 0f), ramp: 0.3f)
            .Rotate(CharacterParts.LowerLegR, new(88f, 0f, 0f), ramp: 0.3f)
            .Rotate(CharacterParts.UpperArmL, new(-35f, 0f, -6f), ramp: 0.3f)
            .Rotate(CharacterParts.UpperArmR, new(-35f, 0f, 6f), ramp: 0.3f)
            .Rotate(CharacterParts.Chest, new(4f, 0f, 0f), swing: new(2f, 0f, 0f), frequency: 0.4f)
            .Rotate(CharacterParts.Head, Vector3.Zero, swing: new(0f, 8f, 0f), frequency: 0.2f);
        // Must stay last: an arm motion added after this call would keep its hanging-arm angles
        // and point the wrong way.
        ArmsDown(c);
        return c;
    }

    private static AnimatorController BuildPerson()
    {
        var c = new AnimatorController("Person") { DefaultState = PersonStates.Idle };
        Idle(c.AddState(PersonStates.Idle));
        var fall = c.AddState(PersonStates.FallGround);
        fall.BlendIn = 0.1f;
        // The hips are the root of the skeleton, so tipping them by 80° lays the whole body on its
        // back, while the drop of 0.78 takes their joint from a height of 1.0 to 0.22. The arms
        // have the shorter ramp and are spread before the body is down. Unlike the greetings, this
        // state names no next state.
        fall.Move(CharacterParts.Hips, new(0f, -0.78f, -0.35f), ramp: 0.6f)
            .Rotate(CharacterParts.Hips, new(-80f, 0f, 0f), ramp: 0.6f)
            .Rotate(CharacterParts.UpperArmL, new(-20f, 0f, -70f), ramp: 0.4f)
            .Rotate(CharacterParts.UpperArmR, new(-20f, 0f, 70f), ramp: 0.4f)
            .Rotate(CharacterParts.UpperLegL, new(-30f, 0f, -8f), ramp: 0.6f)
            .Rotate(CharacterParts.UpperLegR, new(-15f, 0f, 8f), ramp: 0.6f)
            .Rotate(CharacterParts.LowerLegL, new(30f, 0f, 0f), ramp: 0.6f)
            .Rotate(CharacterParts.Head, new(20f, 0f, 0f), ramp: 0.6f);
        Stride(c.AddState(PersonStates.WalkOnGround), frequency: 0.9f, legSwing: 24f, armSwing: 18f, lean: 3f, bob: 0.025f);
        var wave = c.AddState(PersonStates.Wave);
        wave.Duration = 2.4f;
        wave.Next = PersonStates.Idle;
        // A lift of 150° from hanging becomes 150 - 90 = 60° above the outstretched rest pose. The
        // forearm then sweeps about z, an axis that ArmsDown leaves unchanged for forearms.
        wave.Rotate(CharacterParts.UpperArmR, new(-10f, 0f, 150f), ramp: 0.3f)
            .Rotate(CharacterParts.LowerArmR, Vector3.Zero, swing: new(0f, 0f, 28f), frequency: 2f)
            .Rotate(CharacterParts.Chest, new(0f, 0f, -4f), ramp: 0.3f)
            .Rotate(CharacterParts.Head, new(-6f, 0f, 6f), ramp: 0.3f);
        var clap = c.AddState(PersonStates.Clap);
        clap.Duration = 2f;
        clap.Next = PersonStates.Idle;
        // The y swings have opposite signs but the same frequency and phase, so the arms close and
        // open together. The hips bob at that frequency too, once per clap.
        clap.Rotate(CharacterParts.UpperArmL, new(-55f, 0f, 10f), swing: new(0f, 12f, 0f), frequency: 3f, ramp: 0.2f)
            .Rotate(CharacterParts.UpperArmR, new(-55f, 0f, -10f), swing: new(0f, -12f, 0f), frequency: 3f, ramp: 0.2f)
            .Rotate(CharacterParts.LowerArmL, new(-40f, 0f, 0f), ramp: 0.2f)
            .Rotate(CharacterParts.LowerArmR, new(-40f, 0f, 0f), ramp: 0.2f)
            .Move(CharacterParts.Hips, Vector3.Zero, swing: new(0f, 0.02f, 0f), frequency: 3f);
        var kiss = c.AddState(PersonStates.FlyingKiss);
        kiss.Duration = 2f;
        kiss.Next = PersonStates.Idle;
        // Equal values at 0.4 and 0.9 hold the raised arm still before it swings outwards at 1.3.
        // Arm and head are back at zero by 1.9, before the duration of 2 ends, so the change to
        // idle starts from a hanging arm. Zero means hanging here because ArmsDown converts each
        // key as well.
        kiss.Keys(CharacterParts.UpperArmR, MotionChannel.Rotation,
                new Keyframe(0f, Vector3.Zero), new Keyframe(0.4f, new Vector3(-80f, 0f, -40f)),
                new Keyframe(0.9f, new Vector3(-80f, 0f, -40f)), new Keyframe(1.3f, new Vector3(-115f, 0f, 25f)),
                new Keyframe(1.8f, Vector3.Zero))
            .Keys(CharacterParts.LowerArmR, MotionChannel.Rotation,
                new Keyframe(0f, Vector3.Zero), new Keyframe(0.4f, new Vector3(-100f, 0f, 0f)),
                new Keyframe(0.9f, new Vector3(-100f, 0f, 0f)), new Keyframe(1.3f, new Vector3(-10f, 0f, 0f)),
                new Keyframe(1.8f, Vector3.Zero))
            .Keys(CharacterParts.Head, MotionChannel.Rotation,
                new Keyframe(0f, Vector3.Zero), new Keyframe(0.5f, new Vector3(-8f, 0f, -10f)),
                new Keyframe(1.4f, new Vector3(-12f, 0f, 0f)), new Keyframe(1.9f, Vector3.Zero));
        ArmsDown(c);
        return c;
    }

    /// <summary>
    /// Rewrites the arm rotations of all states in place, from hanging arms to the skeleton's
    /// outstretched ones. A second call on the same controller would turn the upper arms by another
    /// 90°.
    /// </summary>
    private static void ArmsDown(AnimatorController c)
    {
        foreach (var s in c.States)
        {
            var left = false;
            var right = false;
            foreach (var m in s.Motions)
            {
                // Only angles depend on the rest direction of the arm; other channels stay as
                // written.
                if (m.Channel != MotionChannel.Rotation)
                {
                    continue;
                }
                switch (m.Part)
                {
                    case CharacterParts.UpperArmL:
                        // The left arm rests along -x, and +90° about z brings it down; the right
                        // arm needs -90°. An idle offset of -6 becomes 84 here, and 6 becomes -84
                        // on the right. The swing is kept, since adding 90 to it would make the
                        // arm sway by that much.
                        Convert(m, v => v + new Vector3(0f, 0f, 90f), keepSwing: true);
                        left = true;
                        break;
                    case CharacterParts.UpperArmR:
                        Convert(m, v => v + new Vector3(0f, 0f, -90f), keepSwing: true);
                        right = true;
                        break;
                    // an elbow bend about x of a hanging forearm is a turn about y of the stretched-out one
                    case CharacterParts.LowerArmL:
                        // A bend of -55 about x becomes +55 about y on the left and -55 about y on
                        // the right, because the forearms point in opposite directions. This
                        // mapping only swaps axes and signs, so it suits the swing as well.
                        Convert(m, v => new Vector3(v.Y, -v.X, v.Z), keepSwing: false);
                        break;
                    case CharacterParts.LowerArmR:
                        Convert(m, v => new Vector3(-v.Y, v.X, v.Z), keepSwing: false);
                        break;
                }
            }
            // A state that does not mention an upper arm would leave it stretched out sideways, so
            // it gets a plain hanging pose. The left arm needs this in the wave and the flying
            // kiss. The motion is added after the loop, as adding to the list while it is being
            // enumerated is not allowed.
            if (!left)
            {
                s.Rotate(CharacterParts.UpperArmL, new Vector3(0f, 0f, 90f));
            }
            if (!right)
            {
                s.Rotate(CharacterParts.UpperArmR, new Vector3(0f, 0f, -90f));
            }
        }
    }

    /// <summary>
    /// Applies the pose mapping to the offset and each key value, and to the swing only when
    /// keepSwing is false. Key times stay as they are.
    /// </summary>
    private static void Convert(PartMotion m, Func<Vector3, Vector3> pose, bool keepSwing)
    {
        m.Offset = pose(m.Offset);
        if (!keepSwing)
        {
            // a swing is a change, not a pose: only the axes move
            var swing = pose(m.Swing);
            m.Swing = swing;
        }
        var keys = m.Keys;
        for (var i = 0; i < keys.Length; i++)
        {
            keys[i] = keys[i] with { Value = pose(keys[i].Value) };
        }
    }

    /// <summary>
    /// The arm swings have opposite signs, so both arms move away from the body and back together:
    /// at one end of the swing the left is at -4 and the right at 4.
    /// </summary>
    private static void Idle(AnimatorState s)
        => s.Rotate(CharacterParts.Chest, Vector3.Zero, swing: new(2f, 0f, 0f), frequency: 0.45f)
            .Rotate(CharacterParts.Head, Vector3.Zero, swing: new(1.5f, 4f, 0f), frequency: 0.25f)
            .Rotate(CharacterParts.UpperArmL, new(0f, 0f, -6f), swing: new(0f, 0f, 2f), frequency: 0.45f)
            .Rotate(CharacterParts.UpperArmR, new(0f, 0f, 6f), swing: new(0f, 0f, -2f), frequency: 0.45f)
            .Rotate(CharacterParts.LowerArmL, new(-8f, 0f, 0f))
            .Rotate(CharacterParts.LowerArmR, new(-8f, 0f, 0f));

    /// <summary>
    /// One walking cycle, shared by run, drag and walk. The thighs run half a cycle apart. Each
    /// shin's offset equals its swing, so the knee bends between 0 and twice that value and does
    /// not pass straight: a leg swing of 38 gives 30.4 ± 30.4, or 0 to 60.8. The hips bob at double
    /// frequency, once for each of the two steps in a cycle.
    /// </summary>
    private static void Stride(AnimatorState s, float frequency, float legSwing, float armSwing, float lean, float bob)
    {
        s.Rotate(CharacterParts.UpperLegL, Vector3.Zero, swing: new(legSwing, 0f, 0f), frequency: frequency)
            .Rotate(CharacterParts.UpperLegR, Vector3.Zero, swing: new(legSwing, 0f, 0f), frequency: frequency, phase: 0.5f)
            .Rotate(CharacterParts.LowerLegL, new(legSwing * 0.8f, 0f, 0f), swing: new(legSwing * 0.8f, 0f, 0f), frequency: frequency, phase: 0.75f)
            .Rotate(CharacterParts.LowerLegR, new(legSwing * 0.8f, 0f, 0f), swing: new(legSwing * 0.8f, 0f, 0f), frequency: frequency, phase: 0.25f)
            .Rotate(CharacterParts.Chest, new(lean, 0f, 0f), swing: new(0f, 6f, 0f), frequency: frequency)
            .Move(CharacterParts.Hips, Vector3.Zero, swing: new(0f, bob, 0f), frequency: frequency * 2f, phase: 0.25f);
        // Skipped at 0 so that the caller can pose the arms without a second motion on the same
        // part. Each arm shares its phase with the opposite leg, as in a natural gait.
        if (armSwing > 0f)
        {
            s.Rotate(CharacterParts.UpperArmL, new(0f, 0f, -8f), swing: new(armSwing, 0f, 0f), frequency: frequency, phase: 0.5f)
                .Rotate(CharacterParts.UpperArmR, new(0f, 0f, 8f), swing: new(armSwing, 0f, 0f), frequency: frequency)
                .Rotate(CharacterParts.LowerArmL, new(-55f, 0f, 0f))
                .Rotate(CharacterParts.LowerArmR, new(-55f, 0f, 0f));
        }
    }
}
