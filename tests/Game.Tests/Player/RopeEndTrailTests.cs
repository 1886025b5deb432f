using System.Numerics;
using Tugtown.Engine;
using VARN;

namespace Tugtown.Tests.Game.Player;

public class RopeEndTrailTests
{
    public RopeEndTrailTests() => World.Reset();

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
        Frames.Step(0.02);
        Near(new Vector3(0f, 0f, 2.2f), end.Transform.Position, "pulled: a rope's length toward the person");

        // the player turns round and walks off: the end trails behind, never through the player
        player.Rotation = Rotations.FromEuler(0f, 180f, 0f);
        player.Position = new Vector3(0f, 0f, -5f);
        Frames.Step(0.02);
        Near(new Vector3(0f, 0f, -2.8f), end.Transform.Position, "trailing behind");
        player.Position = new Vector3(3f, 0f, -2.8f);
        Frames.Step(0.02);
        Near(new Vector3(0.8f, 0f, -2.8f), end.Transform.Position, "dragged round the corner");
    }
}
