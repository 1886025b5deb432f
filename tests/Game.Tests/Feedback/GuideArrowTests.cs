/*
 * Checks the guide arrow in a running world 4 by changing what its choice depends on, namely cash,
 * the gym's stations, the rope and the player's place and heading, and then reading its target and
 * alpha. The constructor boots and starts the level, finds the one GuideArrow and records later
 * target changes. The small helpers work out the expected person, price and position from the live
 * level, so the tests do not fix those values themselves.
 */
using System.Numerics;
using Tugtown.Engine;
using Tugtown.Tests.Game.Levelflow;
using VARN;

namespace Tugtown.Tests.Game.Feedback;

/// <summary>The arrow on the ground in a real level: where it points, and when it fades.</summary>
public class GuideArrowTests
{
    private readonly ScriptedInput _input;
    private readonly GuideArrow _guide;
    private readonly List<GuideTarget> _changes = new();

    public GuideArrowTests()
    {
        RealScenes.Fresh(4, 4);
        _input = ScriptedInput.Attach();
        RealScenes.BootToLevel();
        RealScenes.InNextFrame(Gameplay.Instance!.StartGame);
        Frames.RunSeconds(0.5);
        _guide = World.Current.FindAll<GuideArrow>().Single();
        // Subscribed after the arrow has settled on its first target, so that first choice is not
        // in the list.
        GameNotices.Current.GuideTargetChanged += _changes.Add;
    }

    private static PlayerController Player => PlayerController.Instance!;

    private static Vector3 Feet => Player.GetPlayerTrans().Position;

    /// <summary>
    /// The 4 is the world the constructor boots; the two must change together.
    /// </summary>
    private static int Cheapest => DataManager.Instance!.GetObjectiveList(4).Min(o => o.deductCoin);

    /// <summary>
    /// A transaction adds to the balance, so the difference is booked: with 30 in hand, Cash(0)
    /// books -30.
    /// </summary>
    private static void Cash(int amount) => Currency.Transaction(CurrencyType.CASH, amount - Currency.Balance(CurrencyType.CASH));

    /// <summary>
    /// Compares X and Z only, since the arrow guides along the ground and heights may differ.
    /// </summary>
    private static void Flat(Vector3 expected, Vector3 actual, string what)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 1e-3f && MathF.Abs(expected.Z - actual.Z) < 1e-3f, $"{what}: {expected} != {actual}");
    }

    /// <summary>
    /// Roped people are left out. It throws if nobody is free.
    /// </summary>
    private static Vehicle NearestFreePerson() => SpawnManager.Instance!.vehicles
        .Where(v => !v.isAlreadyCollided)
        .OrderBy(v => Vector3.Distance(v.Transform.Position, Feet))
        .First();

    [Fact]
    public void The_arrow_points_to_the_warehouse_with_someone_on_the_rope_to_the_gym_when_the_cash_covers_a_workout_and_else_to_the_nearest_person()
    {
        Cash(0);
        Frames.Step();
        Assert.Equal(GuideTarget.Person, _guide.Target);
        Flat(NearestFreePerson().Transform.Position, _guide.TargetPoint, "the nearest person");

        // Tests both sides of the limit: one coin short keeps the person, the exact price turns
        // the arrow to the gym.
        Cash(Cheapest - 1);
        Frames.Step();
        Assert.Equal(GuideTarget.Person, _guide.Target);

        Cash(Cheapest);
        Frames.Step();
        Assert.Equal(GuideTarget.Gym, _guide.Target);
        Flat(GameObject.FindWithTag("GYM")!.Transform.Position, _guide.TargetPoint, "the gym's door");

        // with every station full there is nothing to buy: the person again, however much cash
        foreach (var station in UIManager.Instance!.gymObjectiveList.Zip(DataManager.Instance!.GetObjectiveList(4)))
        {
            // Zip pairs stations and objectives by their place in the lists, and each station's
            // stored progress is set to its own full total.
            PlayerPrefs.SetInt(station.First.GAME_OBJECTIVE_UPDATE_VALUE, station.Second.divideTotal);
        }
        Cash(100000);
        Frames.Step();
        Assert.Equal(GuideTarget.Person, _guide.Target);

        var person = NearestFreePerson();
        person.isReadyToAttach = true;
        // Reports the touch directly on a person marked ready, which ropes it without any walking.
        Player.TouchContinued(person.GameObject);
        Assert.True(Player.isRopeAttached);
        Frames.Step();
        Assert.Equal(GuideTarget.Warehouse, _guide.Target);
        Flat(GameObject.FindWithTag("DIVIDER")!.Transform.Position, _guide.TargetPoint, "the gate before the warehouse");

        // One entry per change: the repeated checks on the same person target add none.
        Assert.Equal([GuideTarget.Gym, GuideTarget.Person, GuideTarget.Warehouse], _changes);
    }

    [Fact]
    public void The_arrow_shows_while_the_player_stands_fades_once_the_player_heads_that_way_and_is_gone_in_the_gym()
    {
        Cash(0);
        Frames.RunSeconds(0.6);
        var arrow = _guide.arrow!;
        Assert.Equal(GuideArrow.ShownAlpha, _guide.Alpha, 3);
        Assert.True(arrow.GameObject.ActiveInHierarchy);
        var to = _guide.TargetPoint - Feet;
        // The height is dropped before normalizing, so the arrow's distance is measured along the
        // ground.
        var dir = Vector3.Normalize(new Vector3(to.X, 0f, to.Z));
        Flat(Feet + dir * GuideArrow.Reach, arrow.Transform.Position, "the arrow lies on the way to the target");

        // walking the other way keeps it up; walking towards the target fades it
        _input.SetStick(new Vector2(-dir.X, -dir.Z));
        Frames.RunSeconds(0.4);
        Assert.Equal(GuideArrow.ShownAlpha, _guide.Alpha, 3);
        // The player has walked for 0.4 s, so the direction is worked out again; the old one might
        // no longer count as heading for the target.
        to = _guide.TargetPoint - Feet;
        dir = Vector3.Normalize(new Vector3(to.X, 0f, to.Z));
        _input.SetStick(new Vector2(dir.X, dir.Z));
        Frames.RunSeconds(0.5);
        Assert.Equal(GuideArrow.HeadingAlpha, _guide.Alpha, 3);
        _input.SetStick(Vector2.Zero);
        Frames.RunSeconds(0.5);
        Assert.Equal(GuideArrow.ShownAlpha, _guide.Alpha, 3);

        Player.playerObject!.Transform.Position = GameObject.FindWithTag("GYM")!.Transform.Position;
        Frames.RunSeconds(0.5);
        Assert.True(Player.isInGym);
        // In the gym the alpha must be exactly 0 and the object switched off, not just faint.
        Assert.Equal(0f, _guide.Alpha);
        Assert.False(arrow.GameObject.ActiveInHierarchy);
    }
}
