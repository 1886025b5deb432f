/*
 * Plays the first world through scripted input and checks that it leads into the second. The test
 * method goes through the stages in order: start screens, deliveries if asked for, gym workouts,
 * upgrade, new world. Click taps buttons, while RopeSomebody and Deliver move the player with
 * Walk, which follows the points from Route and hands Steer a direction for the next frame. The
 * held pointer is shared state: Steer presses it and records it in _held and _stickCentre, and
 * ReleaseStick has to run before a tap or a wait, or the player walks on.
 */
using System.Numerics;
using Tugtown.Engine;
using Tugtown.Tests.Game.Levelflow;
using VARN;

namespace Tugtown.Tests.Game.Ui;

/// <summary>
/// The first world played from the start screen into the second with scripted input only: taps on the screens'
/// buttons where they show, and the joystick pushed towards people, the warehouse and the gym along the town's
/// streets.
/// </summary>
public class WorldLoopTests
{
    private const double Dt = 1.0 / 60.0;

    // the main street runs along x = 0, the cross streets along these z
    private static readonly float[] CrossStreets = [-12f, 7f];
    /// <summary>
    /// Ground points are written as (x, z), so Y here is the world's Z. The warehouse lies 2 beyond
    /// the 31 at which NearestStreet ends the main street, so a route there finishes with a short
    /// stretch past it.
    /// </summary>
    private static readonly Vector2 Warehouse = new(0f, 33f);
    private static readonly Vector2 GymStreet = new(15f, -12f);
    private static readonly Vector2 GymDoor = new(15f, -7.5f);

    private readonly List<LogEntry> _log;
    private readonly ScriptedInput _input;
    private Vector2 _stickCentre;
    private bool _held;

    public WorldLoopTests()
    {
        _log = RealScenes.Fresh();
        // A fixed seed makes the draws from Rng the same on each run, so a walk that fails can be
        // repeated.
        Rng.SetSeed(7);
        _input = ScriptedInput.Attach();
    }

    private static UIManager Ui => UIManager.Instance!;

    private static PlayerController Player => PlayerController.Instance!;

    private static Vector2 PlayerAt => Flat(Player.GetPlayerTrans().Position);

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>
    /// With 0 deliveries the gym is paid wholly from the top-up; with 2, what they earned counts
    /// first and just the rest is added.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void The_first_world_is_played_from_the_start_screen_into_the_second(int deliveries)
    {
        RealScenes.BootToLevel();
        Assert.Equal("Level1", SceneManager.GetActiveScene().Name);

        Click(Ui.tapButton!, "the start screen");
        Assert.True(Frames.RunUntil(() => Ui.tutObject!.ActiveSelf, 1, Dt), "the first start shows the tutorial");
        Click(Ui.playButton!, "the tutorial's play button");
        Assert.True(Frames.RunUntil(() => Player.isTakingInput, 2, Dt), "play begins");
        Assert.True(RealScenes.Logged(_log, "LEvel StartTED 1"));
        Frames.RunSeconds(3, Dt);

        for (var n = 1; n <= deliveries; n++)
        {
            var person = RopeSomebody();
            Assert.True(person is not null, $"delivery {n}: somebody is roped; people at "
                + string.Join(", ", SpawnManager.Instance!.vehicles.Select(v => $"{v.Transform.Position} ready {v.isReadyToAttach}")) + $"; player at {Player.GetPlayerTrans().Position}");
            Deliver(person);
        }

        // what the deliveries did not earn of the gym's whole price comes from savings
        var objectives = DataManager.Instance!.GetObjectiveList(1);
        // The last workout may be a part of one, hence the rounding up: a total of 50 at 20 a
        // workout is 2.5, so 3 workouts, and at 10 coins each the price is 30. Without the cast to
        // double the division would drop the half and give 2.
        var workouts = objectives.Sum(o => (int)Math.Ceiling(o.divideTotal / (double)o.earnedPlayerStrength));
        var price = objectives.Sum(o => o.deductCoin * (int)Math.Ceiling(o.divideTotal / (double)o.earnedPlayerStrength));
        // Max keeps a balance above the price as it is, since a negative amount would take money
        // away.
        Currency.Transaction(CurrencyType.CASH, Math.Max(0, price - Currency.Balance(CurrencyType.CASH)));

        Assert.True(Walk([.. Route(PlayerAt, GymStreet), GymDoor], 0.5f, () => Ui.gymPanel!.ActiveSelf), $"the gym opens; player at {PlayerAt}");
        ReleaseStick();
        var purchases = 0;
        // Allows one purchase more than expected and then ends: with 8 workouts it stops at 9, and
        // the equality below reports the surplus instead of the loop running on.
        while (!Ui.playerUpgradePanel!.ActiveSelf && purchases <= workouts)
        {
            // Buys at the first station until its button goes off, then moves to the next; with
            // none left on and no upgrade panel, the case fails here.
            var station = Ui.gymObjectiveList.FirstOrDefault(s => s.button!.Interactable);
            Assert.True(station is not null, $"a station can be bought after {purchases} workouts");
            Click(station!.button!, "a station's buy button");
            purchases++;
            Frames.RunSeconds(0.8, Dt);
        }
        var strength = StrengthManager.Instance!;
        Assert.Equal(workouts, purchases);
        Assert.Equal(strength.maxStrenght, strength.currentStrength);
        Assert.Equal(1f, strength.strenghtBAR!.barImage!.FillAmount, 3);
        Assert.All(Ui.gymObjectiveList, s => Assert.False(s.button!.Interactable));

        Click(Ui.upgradeNextButton!, "the upgrade button");
        Assert.True(Frames.RunUntil(() => Ui.newWorldPanel!.ActiveSelf, 5, Dt), "the new-world panel follows the upgrade");
        Assert.True(Player.playerUpgradeObjects[1].ActiveSelf, "the player wears the second world's look");
        // Taken before the click, because the stations belong to the scene that is about to be
        // left.
        var keys = Ui.gymObjectiveList.Select(s => s.GAME_OBJECTIVE_UPDATE_VALUE).ToList();
        Click(Ui.newWorldButton!, "the new-world button");
        Frames.Run(3, Dt);

        Assert.Equal("Level2", SceneManager.GetActiveScene().Name);
        Assert.False(PlayerPrefs.HasKey("current_stregth"));
        Assert.All(keys, k => Assert.False(PlayerPrefs.HasKey(k), k + " is gone"));
        Assert.Equal(2, PlayerPrefs.GetInt("Game_Level_Con"));
        Assert.Equal("Level 2", Ui.levelNumberText!.Value);
        // a tap right on the heels of the last one would count as its double; a person's next tap comes later
        Frames.RunSeconds(Selectable.ArmSeconds, Dt);
        Click(Ui.tapButton!, "the second world's start screen");
        Assert.True(RealScenes.Logged(_log, "LEvel StartTED 2"));
        // The first world's tap stored the tutorial flag, so here one tap on the start screen
        // begins play.
        Assert.False(Ui.tutObject!.ActiveSelf);
    }

    // ---- playing

    private Vehicle? RopeSomebody()
    {
        // Sorted by the way along the streets, not the straight line. The order is fixed once from
        // where the player stands now, while each person's position is read again when their turn
        // comes.
        var people = SpawnManager.Instance!.vehicles.Where(v => v.IsAlive && !v.isAlreadyCollided)
            .OrderBy(v => Length(Route(PlayerAt, Flat(v.Transform.Position)))).ToList();
        foreach (var person in people)
        {
            if (!Walk(Route(PlayerAt, Flat(person.Transform.Position)), 1.6f, maxSeconds: 30))
            {
                continue;
            }
            ReleaseStick();
            if (!Frames.RunUntil(() => person.isReadyToAttach, 6, Dt))
            {
                continue;
            }
            // roping needs the bodies to keep touching: walk into the person
            if (Walk([Flat(person.Transform.Position)], 0.1f, () => person.isAlreadyCollided, 4))
            {
                ReleaseStick();
                Assert.True(Frames.RunUntil(() => person.followTarget!.isFollow, 3, Dt), "the roped person is pulled after the player");
                return person;
            }
        }
        // Reached when each candidate failed at one of the three steps: the walk there, the 6 s
        // wait to become ready, or the 4 s of walking into them.
        return null;
    }

    private void Deliver(Vehicle person)
    {
        var cash = Currency.Balance(CurrencyType.CASH);
        // Since a condition is passed, Walk succeeds just when the divider was called; getting to
        // the warehouse without it counts as a failure.
        Assert.True(Walk(Route(PlayerAt, Warehouse), 0.8f, () => person.isDividerCalled, 60),
            $"dragged through the divider; person at {person.Transform.Position}, player at {PlayerAt}");
        ReleaseStick();
        Assert.True(Frames.RunUntil(() => !person.IsAlive, 4, Dt), "the delivered person vanishes");
        Assert.True(Currency.Balance(CurrencyType.CASH) > cash, "the delivery pays");
        Assert.Equal(0, Player.attachedRopeCounter);
    }

    // ---- the screen

    private void Click(Button button, string what)
    {
        // Checked before the tap so that a failure names the button. The stick is let go next,
        // because the tap uses the same scripted pointer.
        Assert.True(button.IsActiveAndEnabled && button.Interactable, what + " can be pressed");
        ReleaseStick();
        Assert.True(_input.TapOn(button), what + " shows on the screen");
        Frames.Run(3, Dt);
    }

    // the joystick is held in the lower middle of the screen, its knob pushed the way to go
    private void Steer(Vector2 direction)
    {
        var stick = Player.dynamicJoystick!;
        var scale = stick.GetComponentInParent<Canvas>()!.ScaleFactor;
        // The game can drop the stick while the pointer is still down here; then the press is
        // released and made anew, which takes one frame more than a plain move.
        if (!_held || !stick.IsPressed)
        {
            ReleaseStick();
            // Canvas units times the scale factor give screen pixels: at a scale of 0.5 the press
            // lands on (270, 260) and the knob is pushed 67.5 pixels.
            _stickCentre = new Vector2(540f, 520f) * scale;
            _input.Press(_stickCentre).NextFrame();
            Frames.Step(Dt);
            _held = true;
        }
        var reach = 0.9f * 150f * scale;
        // Normalising needs a direction that is not zero. Walk sees to that by steering just while
        // the point is still outside its arrival distance.
        _input.MoveTo(_stickCentre + Vector2.Normalize(direction) * reach).NextFrame();
        Frames.Step(Dt);
    }

    private void ReleaseStick()
    {
        if (_held)
        {
            _input.Release().NextFrame();
            Frames.Step(Dt);
            _held = false;
        }
    }

    /// <summary>Walks along <paramref name="route"/> until its end is within <paramref name="near"/> or <paramref name="done"/> holds.</summary>
    private bool Walk(List<Vector2> route, float near, Func<bool>? done = null, double maxSeconds = 40)
    {
        // Time is counted in passes of the loop, not by the game's clock: a pass that merely takes
        // up the next point runs no frame.
        var i = 0;
        var checkAt = 0.0;
        var checkFrom = PlayerAt;
        var sidestep = 0.0;
        var side = 1f;
        for (var t = 0.0; t < maxSeconds; t += Dt)
        {
            if (done?.Invoke() == true)
            {
                return true;
            }
            var to = route[i] - PlayerAt;
            var last = i == route.Count - 1;
            // Points on the way count as reached within 0.8, which cuts the corners a little; the
            // caller's distance holds for the last one.
            if (to.Length() < (last ? near : 0.8f))
            {
                if (last)
                {
                    // Arriving is a success only without a condition; with one, the end of the
                    // route means that it did not come true in time.
                    return done is null;
                }
                i++;
                continue;
            }
            // caught on a tree or a post: step aside for a moment, one way and then the other
            if (t - checkAt > 1.0)
            {
                // Less than 0.5 covered in about a second counts as caught. If that is seen at t =
                // 2, the sidestep lasts until 2.6 and the next look comes after 3.
                if (Vector2.Distance(PlayerAt, checkFrom) < 0.5f)
                {
                    sidestep = t + 0.6;
                    side = -side;
                }
                checkAt = t;
                checkFrom = PlayerAt;
            }
            // The swapped pair is a quarter turn, with a fifth of the forward way mixed in. For
            // (0, 5) ahead, the first sidestep (side is then -1) steers to (5, 1), the second to
            // (-5, 1).
            Steer(t < sidestep ? new Vector2(-to.Y, to.X) * side + to * 0.2f : to);
        }
        return false;
    }

    /// <summary>A way to <paramref name="to"/> along the streets, leaving them only for the last stretch.</summary>
    private static List<Vector2> Route(Vector2 from, Vector2 to)
    {
        // From (10, -11) to the warehouse: the start is 1 off the cross street at -12, the goal is
        // on the main street, so the points are (10, -12), (0, -12), (0, 31), (0, 33). On one and
        // the same street the crossings are left out.
        var (fromStreet, fromPoint) = NearestStreet(from);
        var (toStreet, toPoint) = NearestStreet(to);
        var route = new List<Vector2> { fromPoint };
        if (fromStreet != toStreet)
        {
            if (fromStreet >= 0)
            {
                route.Add(new Vector2(0f, CrossStreets[fromStreet]));
            }
            if (toStreet >= 0)
            {
                route.Add(new Vector2(0f, CrossStreets[toStreet]));
            }
        }
        route.Add(toPoint);
        route.Add(to);
        return route;
    }

    // -1 is the main street, otherwise the index of the cross street
    private static (int Street, Vector2 Point) NearestStreet(Vector2 p)
    {
        var best = (Street: -1, Point: new Vector2(0f, Math.Clamp(p.Y, -40f, 31f)));
        var bestDistance = MathF.Abs(p.X);
        for (var i = 0; i < CrossStreets.Length; i++)
        {
            var d = MathF.Abs(p.Y - CrossStreets[i]);
            // Strictly less, so a tie stays with the main street or the earlier cross street: (5,
            // 2) is 5 from both x = 0 and z = 7 and goes to the main street.
            if (d < bestDistance)
            {
                bestDistance = d;
                best = (i, new Vector2(Math.Clamp(p.X, -28f, 28f), CrossStreets[i]));
            }
        }
        return best;
    }

    private static float Length(List<Vector2> route)
    {
        var length = 0f;
        // Begins at the player, because a route's first point is the nearest one on a street and
        // not where the player stands.
        var at = PlayerAt;
        foreach (var p in route)
        {
            length += Vector2.Distance(at, p);
            at = p;
        }
        return length;
    }
}
