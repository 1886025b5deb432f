/*
 * Checks how the gym takes hold of the player and lets go again. Two tests push a physical body
 * into a trigger tagged GYM and run frames, so the collision itself has to start the entry;
 * another calls VolumeEntered directly to check positions and timing without physics. The last one
 * drives the upgrade effect alone. GymFixture supplies the player, panel and camera the assertions
 * read.
 */
using System.Numerics;
using Tugtown.Engine;
using VARN;

namespace Tugtown.Game.Tests.Gym;

public class GymEntryTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so a fresh engine world is begun before each of
    /// them and no objects or saved values carry over.
    /// </summary>
    public GymEntryTests() => World.Begin();

    /// <summary>The player's body (a floating ball) and the gym's trigger volume a few units ahead of it.</summary>
    private static (GymFixture Gym, Rigidbody Body, GameObject Volume) GymWithBody()
    {
        var gym = new GymFixture();
        var body = gym.Player.GameObject.AddComponent<Rigidbody>();
        body.UseGravity = false;
        gym.Player.GameObject.AddComponent<SphereCollider>().Radius = 0.5f;
        gym.Player.isTakingInput = true;
        var volume = new GameObject("GymDoor") { Tag = "GYM" };
        volume.Transform.Position = new Vector3(0f, 0f, 3f);
        var box = volume.AddComponent<BoxCollider>();
        // One unit deep and centred on z = 3, the box begins at z = 2.5, so a ball of radius 0.5
        // touches it once its centre reaches z = 2.
        box.Size = new Vector3(4f, 4f, 1f);
        box.IsTrigger = true;
        var station = gym.AddStation(PlayerUpgrade.ATTRACTION, "gym_attraction");
        station.GameObject.SetActive(true);
        gym.Level.Objectives.Add(GymFixture.Objective(10, 4, 50));
        return (gym, body, volume);
    }

    private static void WalkIn(Rigidbody body)
    {
        // Half a second at 6 units per second allows 3 units of travel, one more than the ball
        // needs from the origin to touch the volume.
        body.Velocity = new Vector3(0f, 0f, 6f);
        Frames.RunSeconds(0.5);
    }

    [Fact]
    public void Walking_into_the_gym_seats_the_player_with_the_gym_camera_and_opens_the_panel()
    {
        var (gym, body, _) = GymWithBody();
        var log = Log.StartCapture();

        WalkIn(body);

        Assert.Contains(log, e => e.Message == "GymDoor");
        Assert.True(gym.Player.isInGym);
        Assert.True(gym.Panel.ActiveSelf);
        Assert.Equal("Lift to pull harder", gym.Ui.gymObjectiveList[0].description!.Value);
        Assert.False(gym.Player.isTakingInput);
        Assert.True(gym.Camera.isUpgradeCamera);
        // Both angles are wrapped first, so -150 and 210 degrees count as the same heading.
        Assert.Equal(Rotations.Wrap(-150f), Rotations.Wrap(gym.Player.Transform.EulerAngles.Y), 2);
        Log.StopCapture();
    }

    [Fact]
    public void A_player_dragging_somebody_is_kept_out_of_the_gym_with_only_the_name_logged()
    {
        var (gym, body, _) = GymWithBody();
        gym.Player.isRopeAttached = true;
        var log = Log.StartCapture();

        WalkIn(body);

        // The whole log is compared, not searched: a second message would mean the entry went
        // further than noticing the door.
        Assert.Equal(["GymDoor"], log.Select(e => e.Message));
        Assert.False(gym.Player.isInGym || gym.Panel.ActiveSelf || gym.Camera.isUpgradeCamera);
        Assert.True(gym.Player.isTakingInput);
        Log.StopCapture();
    }

    [Fact]
    public void Entering_puts_the_player_at_the_gym_seat_and_closing_puts_it_at_the_stand_after_six_tenths()
    {
        var gym = new GymFixture();
        gym.Level.Objectives.Add(GymFixture.Objective(10, 4, 50));
        var door = new GameObject("Door") { Tag = "GYM" };

        gym.Player.VolumeEntered(door);
        Assert.Equal(gym.GymPos.Position, gym.Player.Transform.Position);

        gym.Close.Press();
        Assert.False(gym.Panel.ActiveSelf);
        Assert.False(gym.Player.isInGym || gym.Camera.isUpgradeCamera);
        Assert.True(gym.Player.isTakingInput);
        // The two waits straddle the 0.6 second move: at 0.55 the player is still on the seat, at
        // 0.65 it is on the stand.
        Frames.RunSeconds(0.55);
        Assert.Equal(gym.GymPos.Position, gym.Player.Transform.Position);
        Frames.RunSeconds(0.1);
        Assert.Equal(gym.GymStandPos.Position, gym.Player.Transform.Position);
    }

    [Fact]
    public void An_upgrade_of_no_kind_marks_the_effect_as_playing_without_showing_one_until_the_reset()
    {
        var gym = new GymFixture();
        gym.Player.PlayGymMenu(PlayerUpgrade.NONE);
        Frames.RunSeconds(1);
        Assert.True(gym.Player.isgymAnim);
        Assert.False(gym.Player.attractionParticle!.ActiveSelf || gym.Player.speedParticle!.ActiveSelf || gym.Player.capacityParticle!.ActiveSelf);

        // NONE shows no effect, so a real kind is played first to give the reset something to
        // hide.
        gym.Player.PlayGymMenu(PlayerUpgrade.MOVEMENT_SPEED);
        gym.Player.ResetGym();

        Assert.False(gym.Player.isgymAnim || gym.Player.speedParticle.ActiveSelf);
    }
}
