/*
 * Steps frames by hand to check where the towed end of a rope goes and how a person who follows it
 * moves. Until the person is pulled, the end sits on them; after that it trails the player at no
 * more than the rope's length. Once the pull is on, the tests move only the player: the end reacts
 * to the player, and in the lamp post test the person walks after the end.
 */
using System.Numerics;
using Tugtown.Engine;
using VARN;

namespace Tugtown.Tests.Game.Player;

public class RopeEndTrailTests
{
    public RopeEndTrailTests() => World.Begin();

    private static void Near(Vector3 expected, Vector3 actual, string what)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{what}: expected {expected}, got {actual}");

    [Fact]
    public void The_end_stays_on_the_person_until_pulled_then_trails_the_player_on_the_persons_side()
    {
        var player = new GameObject("player").Transform;
        var person = new GameObject("person").AddComponent<FollowTarget>();
        person.Transform.Position = new Vector3(0f, 0f, 3f);
        var end = new GameObject("end").AddComponent<RopeEndTrail>();
        end.player = player;
        end.distance = 2.2f;
        end.follow = person;
        Frames.Step(0.02);
        Near(person.Transform.Position, end.Transform.Position, "not pulled: on the person");

        person.isFollow = true;
        // The person stands 3 units along +Z from the player, so the end is placed 2.2 along that
        // line.
        Frames.Step(0.02);
        Near(new Vector3(0f, 0f, 2.2f), end.Transform.Position, "pulled: a rope's length toward the person");

        // the player turns round and walks off: the end trails behind, never through the player
        player.Rotation = Rotations.FromEuler(0f, 180f, 0f);
        // The end was at z 2.2, now 7.2 units away, and is drawn in along the line between them to
        // -5 + 2.2 = -2.8. The player's new facing has no part in it.
        player.Position = new Vector3(0f, 0f, -5f);
        Frames.Step(0.02);
        Near(new Vector3(0f, 0f, -2.8f), end.Transform.Position, "trailing behind");
        // The player is now 3 units from the end along X, so the end is dragged 0.8 toward the
        // player, to 3 - 2.2.
        player.Position = new Vector3(3f, 0f, -2.8f);
        Frames.Step(0.02);
        Near(new Vector3(0.8f, 0f, -2.8f), end.Transform.Position, "dragged round the corner");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_person_in_tow_is_led_round_a_lamp_post_along_the_players_way_never_through_it(bool postIsThere)
    {
        // a lamp post's solid part, as the town builds it
        var post = new GameObject("lamp") { Layer = LevelSceneBuilder.SceneryLayer };
        post.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 3f, 0.3f);
        post.Transform.Position = new Vector3(0f, 1.5f, 0f);
        // Switching the post off gives the control case: the same walk with nothing to lead the
        // person round.
        post.SetActive(postIsThere);
        Frames.Step(0.02);
        // The line asked about runs straight through the middle of the post, so it is open only
        // when the post is off.
        Assert.Equal(!postIsThere, RopeEndTrail.IsOpen(new Vector3(-1f, 0f, 0f), new Vector3(1f, 0f, 0f)));
        var player = new GameObject("player").Transform;
        player.Position = new Vector3(-1.2f, 0f, 0f);
        var person = new GameObject("person").AddComponent<FollowTarget>();
        person.Transform.Position = new Vector3(-3.2f, 0f, 0f);
        // Faster than the player's 4 units a second, so the person can keep up with the end.
        person.speed = 4.5f;
        var end = new GameObject("end").AddComponent<RopeEndTrail>();
        end.player = player;
        end.distance = 2f;
        end.follow = person;
        person.targetTrans = end.Transform;
        // One frame runs before the pull, which puts the end on the person as its starting place.
        Frames.Step(0.02);
        person.isFollow = true;

        // round the post: north, east past it, then south down its far side, at 4 units a second
        Vector3[] way = [new(-1.2f, 0f, 1.2f), new(1.5f, 0f, 1.2f), new(1.5f, 0f, -2.5f)];
        var closest = float.MaxValue;
        foreach (var corner in way)
        {
            while (Vector3.Distance(player.Position, corner) > 1e-3f)
            {
                // Moves 0.08 units a frame and lands on the corner without passing it, so the loop
                // is sure to finish.
                player.Position = Mathx.MoveTowards(player.Position, corner, 4f * 0.02f);
                Frames.Step(0.02);
                var p = person.Transform.Position;
                // The larger of the two axis distances fits a square post: its faces lie at 0.15,
                // so the limit of 0.35 below leaves 0.2 between face and person.
                closest = MathF.Min(closest, MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)));
            }
        }
        // Gives the person 1.2 s to settle after the player stops.
        Frames.Run(60, 0.02);

        var ended = person.Transform.Position;
        if (postIsThere)
        {
            // the person's middle keeps a body's half-width from the pole in the post's middle
            Assert.True(closest > 0.35f, $"the person came within {closest} of the post's middle");
        }
        else
        {
            Assert.True(closest < 0.35f, $"with nothing in the way the person cuts the corner ({closest})");
        }
        Assert.InRange(Vector3.Distance(ended, player.Position), 1.5f, 2.1f);
        // The last leg ran toward -Z, so behind the player means a greater Z.
        Assert.True(ended.Z > player.Position.Z, $"the person ends up behind the player ({ended})");
    }
}
