/*
 * Plays the charm on one person of a booted level: the player is put at a chosen distance, frames
 * are run, and the ring is compared with the person's own timer and flags. The constructor boots
 * world 4 and then starts collecting the PersonReady and NotYet notices, and xUnit builds a new
 * instance for each test, so the lists start empty. The tests shorten or lengthen attractionTime
 * to decide whether readiness can come within the time they run.
 */
using System.Numerics;
using Tugtown.Engine;
using Tugtown.Tests.Game.Levelflow;
using VARN;

namespace Tugtown.Tests.Game.Feedback;

/// <summary>The charm ring and the "not yet" bump, on the people of a real level.</summary>
public class CharmRingTests
{
    private readonly List<Vehicle> _ready = new();
    private readonly List<Vehicle> _notYet = new();
    private readonly ScriptedInput _input;

    public CharmRingTests()
    {
        // world 4 starts at once: no opening view in the way
        RealScenes.Fresh(4, 4);
        _input = ScriptedInput.Attach();
        RealScenes.BootToLevel();
        RealScenes.InNextFrame(Gameplay.Instance!.StartGame);
        Frames.RunSeconds(0.5);
        // Subscribed after the boot and the first half second, so the lists hold only what the
        // test itself causes.
        GameNotices.Current.PersonReady += _ready.Add;
        GameNotices.Current.NotYet += _notYet.Add;
    }

    private static PlayerController Player => PlayerController.Instance!;

    // the person farthest from the others, so that only it reacts to the player
    private static Vehicle Loner(int skip = 0)
    {
        var people = SpawnManager.Instance!.vehicles;
        // One person more than skip is needed, because Min below throws when a person has no
        // others to measure against.
        Assert.True(people.Count > skip + 1, "the level has people");
        // Sorts by the distance to the nearest neighbour, largest first: with nearest neighbours
        // at 3, 8 and 5, the person with 8 comes first.
        return people
            .OrderByDescending(v => people.Where(o => o != v).Min(o => Vector3.Distance(o.Transform.Position, v.Transform.Position)))
            .Skip(skip)
            .First();
    }

    private static void PlayerBeside(Vehicle v, float distance)
    {
        var at = v.Transform.Position + new Vector3(distance, 0f, 0f);
        // Only the place on the ground changes; the player keeps its own height.
        Player.playerObject!.Transform.Position = new Vector3(at.X, Player.playerObject.Transform.Position.Y, at.Z);
    }

    /// <summary>
    /// Inactive objects are searched too, so the ring is found while it is hidden.
    /// </summary>
    private static CharmRing RingOf(Vehicle v) => v.GetComponentInChildren<CharmRing>(includeInactive: true)!;

    [Fact]
    public void The_ring_fills_with_the_attraction_time_is_full_on_the_frame_the_person_is_ready_and_pops_once()
    {
        var v = Loner();
        v.attractionTime = 0.5f;
        var ring = RingOf(v);
        PlayerBeside(v, 2f);
        Frames.Step();
        // The first frame beside the person only brings up the track; the filling starts after it.
        Assert.Equal(0f, ring.Fill);
        Assert.True(ring.Showing, "the track shows while the player is near");

        var last = 0f;
        // The limit of 120 frames ends the loop if readiness never comes, and the check after the
        // loop then fails.
        for (var frame = 0; frame < 120 && !v.isReadyToAttach; frame++)
        {
            Frames.Step();
            // The ready frame is checked apart from the others: the fill must be exactly 1 there,
            // while before it the fill is elapsed time over attraction time.
            if (v.isReadyToAttach)
            {
                Assert.Equal(1f, ring.Fill);
                Assert.Equal([v], _ready);
                Assert.True(ring.readyPop!.IsPlaying, "hearts pop as the person becomes ready");
                Assert.True(last > 0.9f, $"the ring was nearly full the frame before ({last})");
                break;
            }
            Assert.Equal(v.elapsedTime / v.attractionTime, ring.Fill, 4);
            Assert.True(ring.Fill >= last, "the ring only fills while the player stays");
            last = ring.Fill;
        }
        Assert.True(v.isReadyToAttach);

        // readiness stays, and so does the full ring, even when the player walks away
        PlayerBeside(v, 4.5f);
        Frames.RunSeconds(0.5);
        Assert.Equal(1f, ring.Fill);
        Assert.True(ring.Showing);
        Assert.Single(_ready);
    }

    [Fact]
    public void Leaving_before_the_person_is_ready_empties_the_ring_and_far_off_it_goes()
    {
        var v = Loner();
        v.attractionTime = 2f;
        var ring = RingOf(v);
        PlayerBeside(v, 2f);
        Frames.RunSeconds(0.6);
        // 0.6 s of a 2 s charm is a fill of about 0.3.
        Assert.InRange(ring.Fill, 0.2f, 0.35f);
        Assert.True(ring.fill!.GameObject.ActiveInHierarchy);

        // Three distances give three states: at 2 the charm fills, at 4 it is lost but the track
        // stays, and at 12 the whole ring goes.
        PlayerBeside(v, 4f);
        Frames.Step();
        Assert.Equal(0f, ring.Fill);
        Assert.False(ring.fill.GameObject.ActiveInHierarchy, "nothing of the charm is left");
        Assert.True(ring.track!.GameObject.ActiveInHierarchy, "the track still invites the player back");

        PlayerBeside(v, 12f);
        Frames.Step();
        Assert.False(ring.Showing);
        Assert.Empty(_ready);
    }

    [Fact]
    public void A_bump_before_the_person_is_ready_shakes_it_and_throws_no_rope_and_once_ready_it_is_roped()
    {
        var v = Loner();
        v.attractionTime = 1.5f;
        var log = Log.StartCapture();
        var heading = v.Transform.EulerAngles.Y;

        // the player walks into the person and keeps pushing
        PlayerBeside(v, 1.5f);
        // The player stands on the person's +X side, so a stick at -X pushes into it. The bump
        // must come within 1 s, before the 1.5 s charm can finish.
        _input.SetStick(new Vector2(-1f, 0f));
        Assert.True(Frames.RunUntil(() => _notYet.Count > 0, 1), "the bump is noticed");
        Assert.Equal([v], _notYet);
        Assert.True(v.IsShakingNotYet);
        Assert.False(v.isAlreadyCollided);
        Assert.Equal(0, Player.attachedRopeCounter);
        Assert.DoesNotContain(log, e => e.Message == "Cycle COLLISION");
        Frames.RunSeconds(0.1);
        // Compared to one decimal place, so the shake must have turned the person visibly from its
        // first heading.
        Assert.NotEqual(heading, v.Transform.EulerAngles.Y, 1);

        // the shake settles back to where the person faced; still touching, the charm goes on and ropes it
        Assert.True(Frames.RunUntil(() => v.isAlreadyCollided, 2), "once ready, the touch ropes the person");
        Assert.Single(_notYet);
        Assert.Equal(1, Player.attachedRopeCounter);
        Assert.False(RingOf(v).Showing, "a roped person has no ring");
    }

    [Fact]
    public void A_second_bump_right_after_the_first_does_not_shake_again()
    {
        var v = Loner();
        v.attractionTime = 5f;
        v.NotYet();
        v.NotYet();
        Frames.RunSeconds(0.8);
        v.NotYet();
        // Three calls give two notices: the second came at once and was dropped, the third came
        // 0.8 s later and counted.
        Assert.Equal([v, v], _notYet);
        v.isReadyToAttach = true;
        // The same wait as before, so it is readiness and not the recent bump that silences the
        // last call.
        Frames.RunSeconds(0.8);
        v.NotYet();
        Assert.Equal(2, _notYet.Count);
    }
}
