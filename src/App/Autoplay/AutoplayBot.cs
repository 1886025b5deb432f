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
/// </summary>
internal sealed class AutoplayBot : Component
{
    private const float ThinkEvery = 0.1f;
    private const float TapPause = 0.35f;
    private const float BuyPause = 1.6f;
    private const float AttemptSeconds = 9f;
    private const float ForgetSeconds = 25f;
    private const float LootDetour = 5f;

    // a game found paused (the window lost its focus) is resumed first
    private static readonly string[] _pressInOrder = ["RESUME", "Close X", "Awesome! I support that :)", "PLAY", "UPGRADE", "LET'S GO", "COLLECT", "TRY AGAIN"];

    private readonly List<Button> _buttons = new();
    private readonly Dictionary<Vehicle, float> _givenUp = new();
    private readonly List<(Vector3 At, float Until)> _lootGivenUp = new();
    private float _atLootSince;
    private readonly BotTown _town = new();
    private readonly BotMap _map = new();
    private Vector3 _plannedGoal = new(float.MaxValue);
    private float _replanAt;
    private int _wayIndex;
    private ScriptedInput _finger = null!;
    private Random _random = new(0);
    private float _nextThink;
    private float _nextTap;
    private float _nextBuy;
    private Scene? _scene;

    private Vehicle? _target;
    private float _targetSince;
    private int _ropeLimit = 1;
    private int? _cheapestWorkout;
    private bool _delivering;
    private Vector3 _lastPlace;
    private float _lastPlaceAt;
    private Vector2 _detour;
    private float _detourUntil;
    private bool _gymSeen;
    private bool _goingToGym;
    private bool _backingOut;
    private (string Row, int Price, float Fill)? _lastWorkout;
    private readonly Dictionary<string, float> _gainPerCash = new(StringComparer.Ordinal);
    private float _standStillUntil;

    /// <summary>The seed of the bot's own choices.</summary>
    public int Seed { get; private set; }

    /// <summary>Taps the bot has made.</summary>
    public int Taps { get; private set; }

    public static AutoplayBot Install(int seed)
    {
        var go = new GameObject("Autoplay");
        DontDestroyOnLoad(go);
        var bot = go.AddComponent<AutoplayBot>();
        bot.Seed = seed;
        bot._random = new Random(seed);
        bot._finger = ScriptedInput.Attach();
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
            LetGo();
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
        _gymSeen = true;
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
            if (_gainPerCash.TryGetValue(RowName(b), out var gain) && gain > bestGain)
            {
                bestGain = gain;
                wanted = price;
            }
        }
        _cheapestWorkout = wanted ?? cheapest;
        var choice = ChooseWorkout();
        if (choice is not null && BotEyes.Reachable(choice, out var at))
        {
            if (BotEyes.RowShows(choice, "CAPACITY"))
            {
                // one more rope may be worth a try now
                _ropeLimit++;
            }
            _lastWorkout = (RowName(choice), BotEyes.NumberIn(choice) ?? 0, BotEyes.ReadBar("StrengthBar") ?? 0f);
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
        if (_lastWorkout is not { } last || last.Price <= 0)
        {
            return;
        }
        _lastWorkout = null;
        if (BotEyes.ReadBar("StrengthBar") is { } fill && fill > last.Fill)
        {
            _gainPerCash[last.Row] = (fill - last.Fill) / last.Price;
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
            var known = _gainPerCash.TryGetValue(RowName(b), out var gain);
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

    private static string RowName(Button b) => b.Transform.Parent?.GameObject.Name ?? b.GameObject.Name;

    // --- walking ---

    private void Play(float now)
    {
        if (now < _standStillUntil)
        {
            LetGo();
            return;
        }
        var me = _town.Player;
        var towed = _town.TowedCount;
        if (towed > _ropeLimit)
        {
            _ropeLimit = towed;
        }
        Unstick(now, me);
        _goingToGym = false;

        if (towed > 0 && (_delivering || towed >= _ropeLimit || !_town.AnyFreePerson(me, 14f, _givenUp, now)))
        {
            _delivering = true;
            _target = null;
            Steer(now, DeliveryPoint(me));
            return;
        }
        _delivering = false;
        _backingOut = false;

        _goingToGym = towed == 0 && WantsGym() && _town.Gym is not null;
        if (_goingToGym)
        {
            _target = null;
            Steer(now, _town.Gym!.Value);
            return;
        }

        if (_town.NearestLoot(me, LootDetour, _lootGivenUp, now) is { } loot && Fetch(now, me, loot))
        {
            return;
        }

        if (_target is null || !_town.IsFree(_target))
        {
            _target = _town.ChooseFreePerson(me, _givenUp, now, _random);
            _targetSince = now;
        }
        if (_target is null)
        {
            if (_town.NearestLoot(me, 60f, _lootGivenUp, now) is { } far && Fetch(now, me, far))
            {
                return;
            }
            else
            {
                LetGo();
            }
            return;
        }
        var there = _target.Transform.Position;
        if (Flat(there - me).Length() > 3f)
        {
            _targetSince = now;
        }
        else if (now - _targetSince > AttemptSeconds)
        {
            // this one will not come (a world too high, or the rope limit reached): leave it for a while
            _givenUp[_target] = now + ForgetSeconds;
            if (towed > 0)
            {
                _ropeLimit = towed;
            }
            _target = null;
            return;
        }
        Steer(now, there);
    }

    // walks over a piece of loot; one that stays put under the feet is left alone for a while
    private bool Fetch(float now, Vector3 me, Vector3 loot)
    {
        var d = Flat(loot - me);
        if (d.Length() > 1.2f)
        {
            _atLootSince = now;
        }
        else if (now - _atLootSince > 1.2f)
        {
            _lootGivenUp.Add((loot, now + ForgetSeconds));
            return false;
        }
        var through = d.LengthSquared() > 1e-4f ? Vector2.Normalize(d) : Vector2.UnitY;
        Steer(now, loot + new Vector3(through.X, 0f, through.Y));
        return true;
    }

    private bool WantsGym()
    {
        var cash = BotEyes.ReadNumber("CashText");
        if (cash is null)
        {
            return false;
        }
        return _gymSeen ? _cheapestWorkout is { } price && cash >= price : cash >= 1;
    }

    // through the divider to the warehouse side, lined up in front of it first; when the people in tow
    // have not followed through by the time the far side is reached, back out and go through again
    private Vector3 DeliveryPoint(Vector3 me)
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
        if (_backingOut)
        {
            if (Flat(before - me).Length() < 1f)
            {
                _backingOut = false;
            }
            return before;
        }
        if (along < -0.5f && across.Length() > 1.5f)
        {
            return before;
        }
        if (Flat(beyond - me).Length() < 1f)
        {
            _backingOut = true;
            return before;
        }
        return beyond;
    }

    private void Unstick(float now, Vector3 me)
    {
        if (now - _lastPlaceAt < 0.8f)
        {
            return;
        }
        var moved = Flat(me - _lastPlace).Length();
        if (_finger.IsPointerHeld && moved < 0.3f && now > _detourUntil && (_target is null || Flat(_target.Transform.Position - me).Length() > 2.5f))
        {
            var angle = (_random.Next(2) == 0 ? 1f : -1f) * MathF.PI * (0.4f + 0.2f * (float)_random.NextDouble());
            _detour = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            _detourUntil = now + 0.9f;
            _replanAt = now;
        }
        _lastPlace = me;
        _lastPlaceAt = now;
    }

    private void Steer(float now, Vector3 goal)
    {
        var me = _town.Player;
        if (!_map.Ready)
        {
            _map.Draw();
        }
        var d = Flat(Waypoint(now, me, goal) - me);
        if (d.LengthSquared() < 0.04f)
        {
            LetGo();
            return;
        }
        var dir = Vector2.Normalize(d);
        if (now < _detourUntil)
        {
            // turn the way aside by the detour's angle
            dir = new Vector2(dir.X * _detour.X - dir.Y * _detour.Y, dir.X * _detour.Y + dir.Y * _detour.X);
        }
        var anchor = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.3f);
        var reach = 150f * ScaleFactor() * 0.98f;
        if (!_finger.IsPointerHeld)
        {
            if (!BotEyes.JoystickAt(anchor))
            {
                return;
            }
            _finger.Press(anchor).NextFrame();
        }
        _finger.MoveTo(anchor + dir * reach);
    }

    // the next point on the way around houses and water, or the goal itself once it is in the open
    private Vector3 Waypoint(float now, Vector3 me, Vector3 goal)
    {
        if (!_map.Ready)
        {
            return goal;
        }
        if (Flat(goal - _plannedGoal).Length() > 1f || now >= _replanAt)
        {
            _map.Find(me, goal, _goingToGym);
            _plannedGoal = goal;
            _replanAt = now + 1.5f;
            _wayIndex = 0;
        }
        var way = _map.Way;
        if (way.Count < 2)
        {
            return goal;
        }
        while (_wayIndex < way.Count - 1 && Flat(way[_wayIndex] - me).Length() < 1.2f)
        {
            _wayIndex++;
        }
        return _wayIndex >= way.Count - 1 ? goal : way[_wayIndex];
    }

    private void LetGo()
    {
        if (_finger.IsPointerHeld)
        {
            _finger.Release();
        }
    }

    private void Tap(float now, Vector2 at)
    {
        if (now < _nextTap)
        {
            return;
        }
        LetGo();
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
        _givenUp.Clear();
        _lootGivenUp.Clear();
        _target = null;
        _delivering = false;
        _backingOut = false;
        _ropeLimit = 1;
        _cheapestWorkout = null;
        _gymSeen = false;
        _lastWorkout = null;
        _gainPerCash.Clear();
        _town.Forget();
        _map.Forget();
    }

    private static float ScaleFactor()
    {
        var canvases = Canvas.Active;
        return canvases.Count > 0 ? canvases[0].ScaleFactor : Math.Max(1, Screen.Height) / 1920f;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
