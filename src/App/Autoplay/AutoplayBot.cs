using System.Numerics;
using Tugtown.Engine;
using VARN;

namespace Tugtown.App.Autoplay;

/// <summary>
/// The player of <c>--autoplay</c>. It plays as a person would, with a finger on the screen: it taps the
/// buttons it reads (the consent answer, the start screen, the tutorial, the gym's workouts, the upgrade and
/// the new world), and walks with the joystick to people, stays by them until they can be roped, pulls them
/// through the divider, picks up loot near its way, and visits the gym when the cash counter shows enough for
/// a workout it has seen. It looks at the screen and the town only (<see cref="BotEyes"/>, <see cref="BotTown"/>);
/// its choices come from its own seeded random source, so one seed makes the same choices.
/// The walker (<see cref="BotKind.Walker"/>) plays like a newcomer instead: it follows the guide arrow,
/// holding the joystick straight at what the arrow points to (no way round anything, no loot hunting), waits
/// by a person until the ring is full, walks through the gate, and buys the cheapest workout it can.
/// </summary>
internal sealed class AutoplayBot : Component
{
    private const float ThinkEvery = 0.1f;
    private const float TapPause = 0.35f;
    private const float BuyPause = 1.6f;
    private const float AttemptSeconds = 9f;
    private const float ForgetSeconds = 25f;
    private const float LootDetour = 5f;
    // the walker stops this far from a person whose ring is not full yet (the charm works within 3 units)
    private const float WaitBy = 2.2f;
    // and goes this far past the gate, so that the person in tow, a rope's length behind, is through it
    private const float PastGate = 2.2f;

    // a game found paused (the window lost its focus) is resumed first
    private static readonly string[] _pressInOrder = ["RESUME", "Close X", "Awesome! I support that :)", "PLAY", "UPGRADE", "LET'S GO", "COLLECT", "TRY AGAIN"];

    private readonly List<Button> _buttons = new();
    private readonly BotTown _town = new();
    private readonly BotMemory _memory = new();
    private BotWalker _walker = null!;
    private ScriptedInput _finger = null!;
    private Random _random = new(0);
    private Scene? _scene;
    private BotKind _kind;
    private GuideArrow? _guide;
    // the walker at the gate: since when it stands past it with somebody still in tow, and whether it steps back
    private float _pastGateSince = float.NaN;
    private bool _backFromGate;
    // the walker held up by a wall: since when it has not got anywhere, and the way along the wall it takes
    private const float WallPatience = 0.6f;
    private Vector3 _walkedFrom;
    private float _walkedSince;
    private Vector2 _alongWall;
    private float _alongWallUntil = float.NegativeInfinity;

    // when it looks again, taps again, buys again, and walks again after stepping out of the gym
    private float _nextThink;
    private float _nextTap;
    private float _nextBuy;
    private float _standStillUntil;

    // what it walks for, and since when it has been near its person or its loot
    private BotErrand _errand;
    private Vehicle? _target;
    private float _targetSince;
    private float _atLootSince;

    /// <summary>The seed of the bot's own choices.</summary>
    public int Seed { get; private set; }

    /// <summary>Taps the bot has made.</summary>
    public int Taps { get; private set; }

    /// <summary>Which bot plays.</summary>
    public BotKind Kind => _kind;

    public static AutoplayBot Install(int seed, BotKind kind = BotKind.Planner)
    {
        var go = new GameObject("Autoplay");
        DontDestroyOnLoad(go);
        var bot = go.AddComponent<AutoplayBot>();
        bot.Seed = seed;
        bot._kind = kind;
        bot._random = new Random(seed);
        bot._finger = ScriptedInput.Attach();
        bot._walker = new BotWalker(bot._finger);
        return bot;
    }

    protected override void Update()
    {
        var now = Time.Now;
        if (now < _nextThink || _finger.Pending > 0)
        {
            return;
        }
        _nextThink = now + ThinkEvery;
        // the last world opens again after itself: a new load of the same name is a new town too
        var scene = SceneManager.GetActiveScene();
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            NewScene();
        }
        if (AnswerScreens(now))
        {
            return;
        }
        if (!_town.Look())
        {
            _walker.LetGo();
            return;
        }
        Play(now);
    }

    // --- screens ---

    private bool AnswerScreens(float now)
    {
        // a panel over the gym (the upgrade, the new world) is answered first: it hides the gym's buttons
        foreach (var label in _pressInOrder)
        {
            if (BotEyes.FindButton(label, out var at))
            {
                Tap(now, at);
                return true;
            }
        }
        if (BotEyes.SeesText("GYM"))
        {
            BotEyes.FindButtons("BUY", _buttons);
            if (_buttons.Count > 0)
            {
                Gym(now);
                return true;
            }
        }
        if (BotEyes.SeesText("TAP TO PLAY"))
        {
            Tap(now, new Vector2(Screen.Width * 0.5f, Screen.Height * 0.45f));
            return true;
        }
        return false;
    }

    private void Gym(float now)
    {
        _memory.GymSeen = true;
        if (now < _nextBuy)
        {
            return;
        }
        LearnFromLastWorkout();
        // the price to save up for next time: the best workout seen so far, or the cheapest before any is known
        int? cheapest = null, wanted = null;
        var bestGain = float.MinValue;
        foreach (var b in _buttons)
        {
            if (BotEyes.BarBeside(b) is >= 0.999f || BotEyes.NumberIn(b) is not { } price)
            {
                continue;
            }
            cheapest = cheapest is null ? price : Math.Min(cheapest.Value, price);
            if (_memory.GainPerCash.TryGetValue(RowName(b), out var gain) && gain > bestGain)
            {
                bestGain = gain;
                wanted = price;
            }
        }
        _memory.CheapestWorkout = _kind == BotKind.Walker ? cheapest : wanted ?? cheapest;
        var choice = _kind == BotKind.Walker ? CheapestWorkout() : ChooseWorkout();
        if (choice is not null && BotEyes.Reachable(choice, out var at))
        {
            if (BotEyes.RowShows(choice, "CAPACITY"))
            {
                // one more rope may be worth a try now
                _memory.RopeLimit++;
            }
            _memory.LastWorkout = (RowName(choice), BotEyes.NumberIn(choice) ?? 0, BotEyes.ReadBar("StrengthBar") ?? 0f);
            Tap(now, at);
            _nextBuy = now + BuyPause;
            return;
        }
        if (BotEyes.FindButton("X", out var close))
        {
            Tap(now, close);
            _nextBuy = now + BuyPause;
            // the character takes a moment to step out of the gym; walking at once would lead back in
            _standStillUntil = now + 1.2f;
        }
    }

    // how much the strength bar grew for the cash of the last workout, as a person watching the bar learns it
    private void LearnFromLastWorkout()
    {
        if (_memory.LastWorkout is not { } last || last.Price <= 0)
        {
            return;
        }
        _memory.LastWorkout = null;
        if (BotEyes.ReadBar("StrengthBar") is { } fill && fill > last.Fill)
        {
            _memory.GainPerCash[last.Row] = (fill - last.Fill) / last.Price;
        }
    }

    // the workout that filled the bar most per coin so far, saved up for when it costs more than the cash;
    // ones not tried yet are tried when they can be paid for (which first, the seed decides)
    private Button? ChooseWorkout()
    {
        Button? best = null;
        var bestGain = float.MinValue;
        foreach (var b in _buttons)
        {
            if (BotEyes.BarBeside(b) is >= 0.999f)
            {
                continue;
            }
            var known = _memory.GainPerCash.TryGetValue(RowName(b), out var gain);
            if (!known)
            {
                if (!b.Interactable)
                {
                    continue;
                }
                gain = 1e9f + _random.Next(1000);
            }
            if (gain > bestGain)
            {
                bestGain = gain;
                best = b;
            }
        }
        return best is not null && best.Interactable && BotEyes.Reachable(best, out _) ? best : null;
    }

    // the walker's choice: the cheapest workout it can pay for now
    private Button? CheapestWorkout()
    {
        Button? best = null;
        var bestPrice = int.MaxValue;
        foreach (var b in _buttons)
        {
            if (!b.Interactable || BotEyes.BarBeside(b) is >= 0.999f || BotEyes.NumberIn(b) is not { } price || price >= bestPrice)
            {
                continue;
            }
            best = b;
            bestPrice = price;
        }
        return best is not null && BotEyes.Reachable(best, out _) ? best : null;
    }

    private static string RowName(Button b) => b.Transform.Parent?.GameObject.Name ?? b.GameObject.Name;

    // --- walking ---

    private void Play(float now)
    {
        if (now < _standStillUntil)
        {
            _walker.LetGo();
            return;
        }
        if (_kind == BotKind.Walker)
        {
            FollowTheArrow(now);
            return;
        }
        var me = _town.Player;
        var towed = _town.TowedCount;
        if (towed > _memory.RopeLimit)
        {
            _memory.RopeLimit = towed;
        }
        _walker.Unstick(now, me, _target, _random);
        var (errand, goal) = NextErrand(now, me, towed);
        _errand = errand;
        if (goal is { } at)
        {
            _walker.Steer(now, me, at, intoGym: errand == BotErrand.GoingToGym);
        }
        else if (errand == BotErrand.None)
        {
            _walker.LetGo();
        }
    }

    // the walker: straight at what the arrow on the ground points to
    private void FollowTheArrow(float now)
    {
        if (!EngineObject.Exists(_guide))
        {
            _guide = World.Current.FindAll<GuideArrow>().FirstOrDefault();
        }
        var me = _town.Player;
        if (_guide is null)
        {
            _walker.LetGo();
            return;
        }
        if (_guide.Target != GuideTarget.Warehouse)
        {
            _pastGateSince = float.NaN;
            _backFromGate = false;
        }
        switch (_guide.Target)
        {
            case GuideTarget.Person:
                // the person the arrow points at stands where it points; the ring under them shows the charm
                var person = GuideArrow.NearestPerson(me);
                var ringFull = person is not null && person.CharmProgress >= 1f;
                if (!ringFull && Flat(_guide.TargetPoint - me).Length() <= WaitBy)
                {
                    _walker.LetGo();
                }
                else
                {
                    Head(now, me, _guide.TargetPoint, 0f);
                }
                break;
            case GuideTarget.Warehouse:
                ThroughTheGate(now, me, _guide.TargetPoint);
                break;
            case GuideTarget.Gym:
                Head(now, me, _guide.TargetPoint, 0f);
                break;
            default:
                _walker.LetGo();
                break;
        }
    }

    // to the gate and a rope's length past it, so that whoever is in tow goes through; when they have not
    // after a moment there, a few steps back out and in again
    private void ThroughTheGate(float now, Vector3 me, Vector3 gate)
    {
        var inside = _town.Warehouse ?? gate;
        var into = Flat(inside - gate);
        var dir = into.LengthSquared() > 1e-4f ? Vector2.Normalize(into) : Vector2.UnitY;
        var step = new Vector3(dir.X, 0f, dir.Y);
        var past = gate + step * PastGate;
        var before = gate - step * 4f;
        if (_backFromGate)
        {
            if (Flat(before - me).Length() < 0.5f)
            {
                _backFromGate = false;
            }
            Head(now, me, before, 0.2f);
            return;
        }
        if (Flat(past - me).Length() < 0.4f)
        {
            if (float.IsNaN(_pastGateSince))
            {
                _pastGateSince = now;
            }
            else if (now - _pastGateSince > 1.5f)
            {
                _backFromGate = true;
                _pastGateSince = float.NaN;
            }
        }
        Head(now, me, past, 0.2f);
    }

    // straight at the goal; held up by a wall on the way (a house, the gym, the warehouse: nothing small, which
    // the character goes round by itself), the walker does what a newcomer does and walks along the wall
    // towards its nearer end until the goal is in the open again
    private void Head(float now, Vector3 me, Vector3 goal, float arrive)
    {
        // the gym's door opens the gym to whoever walks in: on the way elsewhere the walker steps round it
        if (_guide?.Target != GuideTarget.Gym && _town.Gym is { } gym && GymAhead(me, goal, gym) is { } round)
        {
            _walker.Hold(round);
            return;
        }
        if (now < _alongWallUntil)
        {
            if (WallBetween(me, goal) is null)
            {
                _alongWallUntil = float.NegativeInfinity;
            }
            else
            {
                _walker.Hold(_alongWall);
                return;
            }
        }
        if (Flat(me - _walkedFrom).Length() > 0.4f || !_finger.IsPointerHeld)
        {
            _walkedFrom = me;
            _walkedSince = now;
        }
        else if (now - _walkedSince > WallPatience && WallBetween(me, goal) is { } wall)
        {
            _alongWall = AlongWall(wall, me, goal);
            _alongWallUntil = now + 4f;
            _walkedSince = now;
            _walker.Hold(_alongWall);
            return;
        }
        _walker.Straight(me, goal, arrive);
    }

    // when the gym's door mat lies just ahead on the way, the way round it (to the side it is not on), else null
    private static Vector2? GymAhead(Vector3 me, Vector3 goal, Vector3 gym)
    {
        var way = Flat(goal - me);
        var length = way.Length();
        if (length < 1e-3f)
        {
            return null;
        }
        way /= length;
        var to = Flat(gym - me);
        var ahead = Vector2.Dot(to, way);
        var right = new Vector2(way.Y, -way.X);
        var aside = Vector2.Dot(to, right);
        if (ahead < -1f || ahead > Math.Min(length, 3.5f) || MathF.Abs(aside) > 2.6f)
        {
            return null;
        }
        return aside >= 0f ? -right : right;
    }

    // the solid thing of the town just ahead on the way to the goal, as the screen shows it, or null
    private static Collider? WallBetween(Vector3 me, Vector3 goal)
    {
        var d = goal - me;
        d.Y = 0f;
        var length = d.Length();
        if (length < 1e-3f)
        {
            return null;
        }
        var start = new Vector3(me.X, 0.45f, me.Z);
        return Physics.Raycast(start, d / length, out var hit, Math.Min(length, 1.5f), 1 << LevelSceneBuilder.SceneryLayer) ? hit.Collider : null;
    }

    // along the wall towards the end nearer the way to the goal
    private static Vector2 AlongWall(Collider wall, Vector3 me, Vector3 goal)
    {
        var way = Vector2.Normalize(Flat(goal - me));
        var right = new Vector2(way.Y, -way.X);
        var (lo, hi) = (float.MaxValue, float.MinValue);
        if (wall is BoxCollider box)
        {
            var h = box.Size / 2f;
            for (var k = 0; k < 4; k++)
            {
                var corner = wall.Transform.TransformPoint(box.Center + new Vector3((k & 1) == 0 ? -h.X : h.X, 0f, (k & 2) == 0 ? -h.Z : h.Z));
                var s = Vector2.Dot(Flat(corner - me), right);
                (lo, hi) = (MathF.Min(lo, s), MathF.Max(hi, s));
            }
        }
        return hi <= -lo ? right : -right;
    }

    // the errand for this look and where it leads; an errand without a goal (a person just given up on)
    // leaves the finger as it is until the next look
    private (BotErrand Errand, Vector3? Goal) NextErrand(float now, Vector3 me, int towed)
    {
        var delivering = _errand is BotErrand.Delivering or BotErrand.BackingOut;
        if (towed > 0 && (delivering || towed >= _memory.RopeLimit || !_town.AnyFreePerson(me, 14f, _memory.GivenUp, now)))
        {
            _target = null;
            var backingOut = _errand == BotErrand.BackingOut;
            var point = DeliveryPoint(me, ref backingOut);
            return (backingOut ? BotErrand.BackingOut : BotErrand.Delivering, point);
        }

        if (towed == 0 && WantsGym() && _town.Gym is { } gym)
        {
            _target = null;
            return (BotErrand.GoingToGym, gym);
        }

        if (_town.NearestLoot(me, LootDetour, _memory.LootGivenUp, now) is { } loot && Fetch(now, me, loot) is { } near)
        {
            return (BotErrand.Fetching, near);
        }

        if (_target is null || !_town.IsFree(_target))
        {
            _target = _town.ChooseFreePerson(me, _memory.GivenUp, now, _random);
            _targetSince = now;
        }
        if (_target is null)
        {
            return _town.NearestLoot(me, 60f, _memory.LootGivenUp, now) is { } far && Fetch(now, me, far) is { } farGoal
                ? (BotErrand.Fetching, farGoal)
                : (BotErrand.None, null);
        }
        var there = _target.Transform.Position;
        if (Flat(there - me).Length() > 3f)
        {
            _targetSince = now;
        }
        else if (now - _targetSince > AttemptSeconds)
        {
            // this one will not come (a world too high, or the rope limit reached): leave it for a while
            _memory.GivenUp[_target] = now + ForgetSeconds;
            if (towed > 0)
            {
                _memory.RopeLimit = towed;
            }
            _target = null;
            return (BotErrand.Chasing, null);
        }
        return (BotErrand.Chasing, there);
    }

    // walks over a piece of loot (the point just past it); one that stays put under the feet is left alone for a while
    private Vector3? Fetch(float now, Vector3 me, Vector3 loot)
    {
        var d = Flat(loot - me);
        if (d.Length() > 1.2f)
        {
            _atLootSince = now;
        }
        else if (now - _atLootSince > 1.2f)
        {
            _memory.LootGivenUp.Add((loot, now + ForgetSeconds));
            return null;
        }
        var through = d.LengthSquared() > 1e-4f ? Vector2.Normalize(d) : Vector2.UnitY;
        return loot + new Vector3(through.X, 0f, through.Y);
    }

    private bool WantsGym()
    {
        var cash = BotEyes.ReadNumber("CashText");
        if (cash is null)
        {
            return false;
        }
        return _memory.GymSeen ? _memory.CheapestWorkout is { } price && cash >= price : cash >= 1;
    }

    // through the divider to the warehouse side, lined up in front of it first; when the people in tow
    // have not followed through by the time the far side is reached, back out and go through again
    private Vector3 DeliveryPoint(Vector3 me, ref bool backingOut)
    {
        var divider = _town.Divider ?? me;
        var inside = _town.Warehouse ?? divider;
        var into = Flat(inside - divider);
        var dir = into.LengthSquared() > 1e-4f ? Vector2.Normalize(into) : Vector2.UnitY;
        var along = Vector2.Dot(Flat(me - divider), dir);
        var across = Flat(me - divider) - dir * along;
        var step = new Vector3(dir.X, 0f, dir.Y);
        var before = divider - step * 5f;
        var beyond = divider + step * 4f;
        if (backingOut)
        {
            if (Flat(before - me).Length() < 1f)
            {
                backingOut = false;
            }
            return before;
        }
        if (along < -0.5f && across.Length() > 1.5f)
        {
            return before;
        }
        if (Flat(beyond - me).Length() < 1f)
        {
            backingOut = true;
            return before;
        }
        return beyond;
    }

    private void Tap(float now, Vector2 at)
    {
        if (now < _nextTap)
        {
            return;
        }
        _walker.LetGo();
        _finger.NextFrame().Tap(at);
        Taps++;
        _nextTap = now + TapPause;
    }

    private void NewScene()
    {
        // the window's own mouse joins the input when the window opens; the device added last tells where
        // the pointer is, and that must be the bot's finger
        InputSystem.Current.RemoveDevice(_finger);
        InputSystem.Current.AddDevice(_finger);
        _finger.Clear();
        _memory.Forget();
        _target = null;
        _errand = BotErrand.None;
        _town.Forget();
        _walker.Forget();
        _guide = null;
        _pastGateSince = float.NaN;
        _backFromGate = false;
    }

    private static Vector2 Flat(Vector3 v) => BotWalker.Flat(v);
}
