/*
 * Checks the camera's follow and fixed views, and three small behaviours: moving to a target,
 * turning, and raising an animation event. Time advances only through explicit frame steps, so
 * each expected position can be worked out from the frame length. Rig builds the camera scene and
 * runs one frame, during which the camera takes its offset from the player; tests then move the
 * player or set a view flag and step again. The later tests add a lens and a screen size, on which
 * the ground limits and the framing depend.
 */
using System.Numerics;
using Tugtown.Engine;
using VARN;

namespace Tugtown.Tests.Game.Player;

public class CameraAndSmallBehaviourTests
{
    /// <summary>
    /// xUnit creates a new instance for every test case, so each one begins with its own
    /// World.Begin.
    /// </summary>
    public CameraAndSmallBehaviourTests() => World.Begin();

    private static (CameraFollow cam, Transform player, Transform gym, Transform completion) Rig()
    {
        var player = new GameObject("player").Transform;
        var gym = new GameObject("gym view").Transform;
        gym.Position = new Vector3(50f, 20f, 50f);
        // Turned on purpose to angles the camera must not take over; the fixed-view test expects
        // 45° down whatever the mark's rotation.
        gym.Rotation = Rotations.FromEuler(10f, 90f, 0f);
        var completion = new GameObject("completion view").Transform;
        completion.Position = new Vector3(-40f, 30f, 0f);
        var camGo = new GameObject("camera");
        camGo.Transform.Position = new Vector3(0f, 10f, -8f);
        var cam = camGo.AddComponent<CameraFollow>();
        cam.targetPlayer = player;
        cam.upgradeCamTrans = gym;
        cam.levelComCamTrans = completion;
        // The targets must be set and the player still at the origin when this frame runs, as it
        // fixes the offset at (0, 10, -8). Moving the player earlier would change that offset.
        Frames.Step(0.02);
        return (cam, player, gym, completion);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, string what, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"{what}: expected {expected}, got {actual}");

    [Fact]
    public void The_offset_is_taken_on_the_first_frame_and_a_half_second_frame_lands_on_it()
    {
        var (cam, player, _, _) = Rig();
        Assert.Equal(new Vector3(0f, 10f, -8f), cam.offset);
        player.Position = new Vector3(5f, 0f, 5f);
        // The goal is the player plus the offset: (5, 0, 5) + (0, 10, -8) = (5, 10, -3).
        Frames.Step(0.5);
        AssertNear(new Vector3(5f, 10f, -3f), cam.Transform.Position, "smoothing 5 × 0.5 clamps to 1");
        AssertNear(new Vector3(60f, 0f, 0f), cam.Transform.EulerAngles, "follow view looks down at 60°", 1e-3f);
    }

    [Fact]
    public void At_a_fiftieth_of_a_second_the_camera_closes_a_tenth_of_the_gap()
    {
        var (cam, player, _, _) = Rig();
        player.Position = new Vector3(10f, 0f, 0f);
        // The share of the gap closed is 5 × 0.02 = 0.1, so x goes from 0 to 1.
        Frames.Step(0.02);
        AssertNear(new Vector3(1f, 10f, -8f), cam.Transform.Position, "10 % of 10 units");
    }

    /// <summary>
    /// The last row sets both flags and expects the gym mark, which fixes the priority between
    /// them.
    /// </summary>
    [Theory]
    [InlineData(true, false, 50f, 20f, 50f)]
    [InlineData(false, true, -40f, 30f, 0f)]
    [InlineData(true, true, 50f, 20f, 50f)]
    public void A_fixed_view_glides_at_three_per_second_and_the_gym_view_wins(bool gym, bool completion, float x, float y, float z)
    {
        var (cam, _, _, _) = Rig();
        cam.isUpgradeCamera = gym;
        cam.isLevelCompletionCam = completion;
        var before = cam.Transform.Position;
        var target = new Vector3(x, y, z);
        // From (0, 10, -8) the completion view reaches (-12, 16, -5.6) in this frame, three tenths
        // of the way.
        Frames.Step(0.1);
        AssertNear(Vector3.Lerp(before, target, 0.3f), cam.Transform.Position, "3 × 0.1 of the gap");
        AssertNear(new Vector3(45f, 0f, 0f), cam.Transform.EulerAngles, "rotation set at once, not the mark's", 1e-3f);

        cam.BackToPlayerPos();
        Assert.False(cam.isUpgradeCamera || cam.isLevelCompletionCam);
    }

    /// <summary>
    /// In the first row a frame could cover 2 × 0.02 = 0.04, more than the gap of 0.01, so the move
    /// must be cut short. In the second, 2 × 0.25 = 0.5 of the 3 units is covered.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 2f, 0.02, 0.01f)]
    [InlineData(3f, 2f, 0.25, 0.5f)]
    public void FollowTarget_moves_at_its_speed_and_stops_exactly_on_the_target(float gap, float speed, double dt, float afterOneFrame)
    {
        var target = new GameObject("target").Transform;
        target.Position = new Vector3(gap, 0f, 0f);
        var follower = new GameObject("follower").AddComponent<FollowTarget>();
        follower.targetTrans = target;
        follower.speed = speed;
        // isFollow is not set yet, so this frame must leave the follower in place.
        Frames.Step(dt);
        Assert.Equal(Vector3.Zero, follower.Transform.Position);

        follower.isFollow = true;
        Frames.Step(dt);
        AssertNear(new Vector3(afterOneFrame, 0f, 0f), follower.Transform.Position, "one frame of travel");
        // Eleven moving frames at 0.5 could cover 5.5 units, well past the gap of 3. The exact
        // comparison below fails on any overshoot or jitter.
        Frames.Run(10, dt);
        Assert.Equal(target.Position, follower.Transform.Position);
    }

    [Fact]
    public void Rotate_turns_a_hundred_degrees_a_second_about_the_vertical_only()
    {
        var go = new GameObject("coin");
        go.Transform.EulerAngles = new Vector3(10f, 20f, 30f);
        go.AddComponent<Rotate>();
        Frames.Step(0.02); // first frame: Start takes the angles, Update already turns
        // With the frame above this makes 50 × 0.02 = 1 second, so the yaw goes from 20° to 120°.
        Frames.Run(49, 0.02);
        AssertNear(new Vector3(10f, 120f, 30f), go.Transform.EulerAngles, "after 50 frames of 0.02 s", 1e-2f);
    }

    [Fact]
    public void AnimEvent_raises_the_scene_listeners()
    {
        var hits = 0;
        var e = new GameObject("anim").AddComponent<AnimEvent>();
        e.OnAnimationEvent.AddSceneListener(() => hits++);
        // The listener runs within this call, so no frame is needed before reading hits.
        e.AnimEventCalled();
        Assert.Equal(1, hits);
    }

    /// <summary>
    /// The lens spans 30° either side of the 60° pitch. The bottom edge looks straight down, so the
    /// camera stops at z = -42; the top edge lands 27 / tan 30° = 46.77 ahead, so it stops at 42 -
    /// 46.77 = -4.77. Sideways the view is widest at the top edge: 46.77 × tan 30° × 540 / 960 =
    /// 15.19, which leaves 30 - 15.19 = 14.81.
    /// </summary>
    [Theory]
    // player at (x, z) → where the camera comes to rest, for ground of ±30 by ±42 seen at 60° from 27 up and 15.5 back
    [InlineData(0f, 0f, 0f, -15.5f)]
    [InlineData(0f, 40f, 0f, -4.77f)]
    [InlineData(0f, -41f, 0f, -42f)]
    [InlineData(29f, 0f, 14.81f, -15.5f)]
    public void The_follow_view_stops_at_the_edge_of_the_ground(float x, float z, float camX, float camZ)
    {
        Screen.Width = 540;
        Screen.Height = 960;
        var (cam, player, _, _) = Rig();
        var lens = cam.GameObject.AddComponent<Camera>();
        lens.FieldOfView = 60f;
        cam.offset = new Vector3(0f, 27f, -15.5f);
        cam.groundBounds = (new Vector2(-30f, -42f), new Vector2(30f, 42f));
        player.Position = new Vector3(x, 0f, z);
        // Half a second makes the smoothing land at once, so the limited position is compared and
        // not a point on the way.
        Frames.Step(0.5);
        AssertNear(new Vector3(camX, 27f, camZ), cam.Transform.Position, $"player at ({x}, {z})", 0.02f);

        // a view wider than the ground is centred on it
        cam.groundBounds = (new Vector2(-5f, -42f), new Vector2(5f, 42f));
        // The view is about 30 units wide at its far edge against 10 of ground, so x settles at 0
        // even with the player at 29.
        Frames.Step(0.5);
        Assert.Equal(0f, cam.Transform.Position.X, 3);

        // the gym view keeps its own place
        cam.isUpgradeCamera = true;
        // 3 × 1 clamps to 1, so one frame arrives at the mark, which lies outside the ground
        // bounds.
        Frames.Step(1);
        AssertNear(new Vector3(50f, 20f, 50f), cam.Transform.Position, "gym view");
    }

    // the player (1.8 units tall) in pixels, and how far ahead of and behind it the view's top and bottom edges
    // meet the ground, with the level's camera (27 up, 15.5 back, 60° lens) following it on a screen of w × h
    private static (float Pixels, float Ahead, float Behind) Framed(int w, int h)
    {
        Screen.Width = w;
        Screen.Height = h;
        var (cam, player, _, _) = Rig();
        var lens = cam.GameObject.AddComponent<Camera>();
        lens.FieldOfView = 60f;
        cam.offset = new Vector3(0f, 27f, -15.5f);
        player.Position = Vector3.Zero;
        Frames.Step(0.5);
        // Screen y grows upwards, so head minus feet is positive.
        var pixels = lens.WorldToScreenPoint(new Vector3(0f, 1.8f, 0f)).Y - lens.WorldToScreenPoint(Vector3.Zero).Y;
        float Edge(float y)
        {
            lens.ScreenPointToRay(new Vector2(w / 2f, y), out var origin, out var dir);
            // Follows the ray down to y = 0. The player stands at z = 0, so the z found is already
            // the distance from it.
            return origin.Z + dir.Z * (-origin.Y / dir.Y);
        }
        // The top row of pixels is h - 1 and the bottom row is 0. The bottom edge meets the ground
        // at negative z, hence the sign change.
        return (pixels, Edge(h - 1f), -Edge(0f));
    }

    /// <summary>
    /// The first row has the upright window's height, so its factor of 2 cannot come from extra
    /// pixels. The other rows scale with height: 2 × 648 / 691 is about 1.88, and 2 × 972 / 691
    /// about 2.81.
    /// </summary>
    [Theory]
    // a landscape screen's window, against the upright 388 x 691 window that a 1366 x 768 screen had
    [InlineData(1228, 691, 2f)]
    [InlineData(1152, 648, 2f * 648f / 691f)]
    [InlineData(1728, 972, 2f * 972f / 691f)]
    public void A_wide_window_shows_the_player_twice_as_tall_with_the_rope_behind_and_the_way_ahead_in_view(int w, int h, float times)
    {
        var upright = Framed(388, 691);
        var wide = Framed(w, h);
        // The range allows 1% below the factor and 15% above it; the two checks below keep the
        // closer view from cutting off the rope or the way ahead.
        Assert.InRange(wide.Pixels / upright.Pixels, times * 0.99f, times * 1.15f);
        Assert.True(wide.Behind > 7f, $"the person on the rope (6 units behind) stays in view: the view ends {wide.Behind} behind");
        Assert.True(wide.Ahead > 15f, $"the way ahead: {wide.Ahead} units in view");
    }
}
