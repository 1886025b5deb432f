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
/// One job a file: looking and tapping here; the gym in AutoplayBot.Gym.cs; the planner's errands in
/// AutoplayBot.Errands.cs; the walker's way after the arrow in AutoplayBot.Arrow.cs.
/// </summary>
internal sealed partial class AutoplayBot : Component
{
    private const float ThinkEvery = 0.1f;
    private const float TapPause = 0.35f;
    private const float BuyPause = 1.6f;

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

    // when it looks again, taps again, buys again, and walks again after stepping out of the gym
    private float _nextThink;
    private float _nextTap;
    private float _nextBuy;
    private float _standStillUntil;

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
