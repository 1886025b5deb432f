/*
 * Drives the player controller in a built scene and checks its velocity, heading, animator
 * triggers, speed upgrades and looks. The constructor builds world 3, adds a probe that records
 * the body's velocity in each fixed step, and turns input on, so a test starts with a live
 * joystick. A test then sets the stick or the player's state, runs whole steps and reads the
 * newest recording, because the body's own velocity may already have been changed by physics.
 */
using System.Numerics;
using Tugtown.Engine;
using VARN;

namespace Tugtown.Tests.Game.Player;

public class PlayerMovementTests
{
    private readonly PlayScene _s;
    /// <summary>
    /// Gains one entry per fixed step. The tests read the last one, so at least one step has to run
    /// first or the index throws.
    /// </summary>
    private readonly List<Vector3> _velocities = new();

    public PlayerMovementTests()
    {
        World.Begin();
        _s = PlayScene.Build(world: 3);
        // measures what the controller set in each step, before physics acts on it
        new GameObject("probe").AddComponent<StepProbe>().OnFixed = () => _velocities.Add(_s.Body.Velocity);
        _s.Player.ActivateDynamicJoystick();
    }

    /// <summary>
    /// Yaw in degrees of the visible child object, not of the player's root: 0 faces +Z and 90
    /// faces +X.
    /// </summary>
    private float Heading => _s.Player.playerObject!.Transform.EulerAngles.Y;

    /// <summary>
    /// The heading is the stick's angle from forward, wrapped into 0 to 360. For (-0.6, 0.8) that
    /// is atan2(-0.6, 0.8) = -36.87, read as 323.13.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 90f, "run")]
    [InlineData(0f, -1f, 180f, "run")]
    [InlineData(0f, 1f, 0f, "run")]
    [InlineData(-0.6f, 0.8f, 323.13f, "run")]
    public void The_stick_sets_speed_and_heading(float x, float y, float heading, string trigger)
    {
        _s.Stick(x, y);
        PlayScene.Run(1);
        // Stick x goes to world X and stick y to world Z; the vertical part stays 0.
        var expected = new Vector3(x, 0f, y) * _s.Player.movementSpeed * (float)PlayScene.Step * _s.Player.playerMovement;
        Assert.True(Vector3.Distance(expected, _velocities[^1]) < 1e-5f, $"velocity {_velocities[^1]}, expected {expected}");
        Assert.Equal(heading, Heading, 1);
        Assert.Equal(Animator.StringToHash(trigger), _s.Animator.LastTrigger);
    }

    [Fact]
    public void Full_right_gives_speed_over_ground_of_speed_times_dt_times_multiplier()
    {
        _s.Stick(1f, 0f);
        PlayScene.Run(1);
        // Written as plain numbers, 1.2 in all, so a change to the built scene's speed of 3 or
        // multiplier of 20 shows up here, while the theory above would follow it.
        Assert.Equal(3f * 0.02f * 20f, _velocities[^1].X, 5);
        Assert.Equal(0f, _velocities[^1].Y);
    }

    [Fact]
    public void At_rest_the_trigger_is_idle_in_every_step_the_velocity_exactly_zero_and_the_heading_kept()
    {
        _s.Stick(1f, 0f);
        PlayScene.Run(1);
        _s.Stick(0f, 0f);
        PlayScene.Run(1);
        // A velocity the controller did not set: the zero checked below can then only come from
        // the controller writing it in a step with the stick at rest.
        _s.Body.Velocity = new Vector3(1f, 2f, 3f);
        var before = _s.Animator.TriggerCount;
        PlayScene.Run(5);
        // The trigger is set again in each step, not just when the state changes, so five steps
        // count five.
        Assert.Equal(5, _s.Animator.TriggerCount - before);
        Assert.Equal(_s.Player.IDLE, _s.Animator.LastTrigger);
        Assert.Equal(Vector3.Zero, _velocities[^1]);
        Assert.Equal(90f, Heading, 1);
    }

    [Fact]
    public void With_a_rope_attached_a_deflected_stick_drags()
    {
        // The rope flag alone turns running into dragging; half a deflection is enough to trigger
        // it.
        _s.Player.isRopeAttached = true;
        _s.Stick(0f, 0.5f);
        var before = _s.Animator.TriggerCount;
        PlayScene.Run(3);
        Assert.Equal(3, _s.Animator.TriggerCount - before);
        Assert.Equal(_s.Player.DRAG, _s.Animator.LastTrigger);
    }

    [Fact]
    public void Without_input_the_body_keeps_its_velocity_and_the_reset_stick_reads_idle()
    {
        _s.Stick(1f, 0f);
        _s.Player.DeactivateDynamicJoystick();
        // Turning input off stops the body at once, before any step runs, and hides the joystick.
        Assert.Equal(Vector3.Zero, _s.Body.Velocity);
        Assert.False(_s.Joystick.GameObject.ActiveSelf);
        // Set by hand after input went off. It must come through the next step unchanged, which
        // shows that the controller then leaves the velocity alone, while the idle trigger shows
        // the earlier full right no longer counts.
        _s.Body.Velocity = new Vector3(0f, -1f, 2f);
        PlayScene.Run(1);
        Assert.Equal(new Vector3(0f, -1f, 2f), _velocities[^1]);
        Assert.Equal(_s.Player.IDLE, _s.Animator.LastTrigger);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void In_the_gym_the_player_sits_unless_an_effect_plays_and_never_moves(bool gymAnim, bool sits)
    {
        _s.Player.isInGym = true;
        _s.Player.isgymAnim = gymAnim;
        _s.Stick(1f, 0f);
        _s.Body.Velocity = Vector3.Zero;
        var before = _s.Animator.TriggerCount;
        PlayScene.Run(4);
        // Sitting is triggered in each of the four steps, whereas a playing gym effect leaves the
        // animator without any trigger from the controller.
        Assert.Equal(sits ? 4 : 0, _s.Animator.TriggerCount - before);
        if (sits)
        {
            Assert.Equal(_s.Player.SIT, _s.Animator.LastTrigger);
        }
        Assert.Equal(Vector3.Zero, _velocities[^1]);
        Assert.Equal(0f, Heading, 3);
    }

    /// <summary>
    /// Each call adds 0.1 to the speed and 1 to the multiplier, capped at 7 and 50. Three calls
    /// take 5 and 20 to 5.3 and 23, and a single call from 6.95 and 49.5 would overshoot both caps,
    /// so it lands on them.
    /// </summary>
    [Theory]
    [InlineData(6.95f, 49.5f, 1, 7f, 50f)]
    [InlineData(5f, 20f, 3, 5.3f, 23f)]
    [InlineData(6f, 40f, 100, 7f, 50f)]
    public void The_speed_upgrade_raises_both_figures_up_to_their_caps(float speed, float multiplier, int times, float expectedSpeed, float expectedMultiplier)
    {
        _s.Player.movementSpeed = speed;
        _s.Player.playerMovement = multiplier;
        for (var i = 0; i < times; i++)
        {
            _s.Player.IncreaseSpeedWithUpdate();
        }
        Assert.Equal(expectedSpeed, _s.Player.movementSpeed, 4);
        Assert.Equal(expectedMultiplier, _s.Player.playerMovement, 4);
    }

    [Fact]
    public void Level_start_on_world_three_takes_the_record_and_shows_only_the_third_look()
    {
        // The constructor turned input on, so it goes off first; otherwise the checks below would
        // pass without the activation doing anything.
        _s.Player.DeactivateDynamicJoystick();
        var record = new PlayerStatsStuct { name = "w3", attractionTime = 2, maxMoveSpeed = 6.5f, maxRopes = 3, decreaseSpeedValue = 0.2f, unlockedValue = 900 };
        _s.Player.GameStartActivation(record);
        Assert.True(_s.Player.isTakingInput);
        Assert.True(_s.Joystick.GameObject.ActiveSelf);
        Assert.Equal(record, _s.Player.playerCurrentDataSet);
        Assert.Equal(3, _s.Levels.currentLevel);
        Assert.Equal([false, false, true, false, false], _s.Player.playerUpgradeObjects.Select(o => o.ActiveSelf));
    }

    [Fact]
    public void The_upgrade_hides_every_look_for_a_frame_plays_the_effect_and_shows_the_new_look_after_0_3_s()
    {
        // The argument is an index into the looks, counted from 0, so 4 means the fifth look.
        _s.Player.UpdateCharacter(4);
        var looks = _s.Player.playerUpgradeObjects;
        _s.Player.UpgradeCharactertoNEW(4);
        Assert.All(looks, l => Assert.False(l.ActiveSelf));
        Assert.False(_s.Player.playerUpgradeParticle!.IsPlaying);

        PlayScene.Run(1);
        Assert.True(_s.Player.playerUpgradeParticle.IsPlaying, "played at the end of the frame");
        Assert.All(looks, l => Assert.False(l.ActiveSelf));

        // One step of 0.02 s has already run, so 0.3 s have passed since the call but just 0.28 s
        // since the effect began. The look is still hidden, which shows that the wait counts from
        // the effect; two more steps carry it past the end.
        PlayScene.RunSeconds(0.28);
        Assert.False(looks[4].ActiveSelf, "not before 0.3 s");
        PlayScene.Run(2);
        Assert.Equal([false, false, false, false, true], looks.Select(o => o.ActiveSelf));
    }

    [Fact]
    public void Position_helpers_move_and_report_the_body()
    {
        _s.Player.SetPlayerPos(new Vector3(1f, 2f, 3f));
        Assert.Equal(new Vector3(1f, 2f, 3f), _s.Player.GetPlayerTrans().Position);
    }
}
