using System.Numerics;
using Tugtown.Engine;

namespace VARN;

/// <summary>
/// An arrow on the ground beside the player that points to what to do next: the warehouse while someone is on
/// the rope, the gym when the cash covers the cheapest workout still open, and the nearest person who can be
/// roped otherwise. It fades once the player heads that way and is gone close to the target, in the gym and
/// while the player cannot move.
/// </summary>
public class GuideArrow : Component
{
    public PlayerController? player;
    public Transform? warehouse;
    public Transform? gym;
    public MeshRenderer? arrow;
    public MeshRenderer? outline;
    public Color warehouseColor = Color.FromHex("#ffd54f");
    public Color gymColor = Color.FromHex("#b388ff");
    public Color personColor = Color.FromHex("#ff80ab");

    // how far from the player's feet the arrow lies, and how close to the target it goes
    public const float Reach = 3.2f;
    public const float ArriveDistance = 4f;
    // heading within this angle of the target counts as heading that way
    public const float HeadingDegrees = 35f;
    public const float ShownAlpha = 0.9f;
    public const float HeadingAlpha = 0.12f;
    private const float FadePerSecond = 3f;
    private const float MovingSpeed = 0.5f;

    private Material? _material;
    private Material? _outlineMaterial;
    private float _alpha;
    private GuideTarget _target;
    private Rigidbody? _body;

    /// <summary>What the arrow points at now.</summary>
    public GuideTarget Target => _target;

    /// <summary>Where the target stands (ground level), when there is one.</summary>
    public Vector3 TargetPoint { get; private set; }

    /// <summary>How strongly the arrow shows now: 0 (gone) to <see cref="ShownAlpha"/>.</summary>
    public float Alpha => _alpha;

    protected override void Awake()
    {
        if (arrow?.Material is { } m)
        {
            _material = m.Copy();
            arrow.Material = _material;
        }
        if (outline?.Material is { } o)
        {
            _outlineMaterial = o.Copy();
            outline.Material = _outlineMaterial;
        }
        arrow?.GameObject.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (player is null || !Exists(player))
        {
            return;
        }
        var feet = player.GetPlayerTrans().Position;
        var target = Choose(player, feet, out var point);
        if (target != _target)
        {
            _target = target;
            GameNotices.RaiseGuideTargetChanged(target);
        }
        TargetPoint = point;

        var to = new Vector3(point.X - feet.X, 0f, point.Z - feet.Z);
        var distance = to.Length();
        var wanted = 0f;
        if (target != GuideTarget.None && CanWalk(player) && distance > ArriveDistance)
        {
            wanted = HeadingThere(to / distance) ? HeadingAlpha : ShownAlpha;
        }
        _alpha = Approach(_alpha, wanted, FadePerSecond * Time.DeltaTime);
        if (arrow is null)
        {
            return;
        }
        var showing = _alpha > 0.01f && distance > 1e-3f;
        arrow.GameObject.SetActive(showing);
        if (!showing)
        {
            return;
        }
        var dir = to / distance;
        arrow.Transform.Position = new Vector3(feet.X, feet.Y + 0.08f, feet.Z) + dir * Reach;
        arrow.Transform.Rotation = Rotations.FromEuler(0f, Rotations.Heading(dir), 0f);
        if (_material is not null)
        {
            var c = target switch
            {
                GuideTarget.Warehouse => warehouseColor,
                GuideTarget.Gym => gymColor,
                _ => personColor,
            };
            _material.Color = new Color(c.R, c.G, c.B, _alpha);
        }
        if (_outlineMaterial is not null)
        {
            // a dark rim keeps the arrow apart from pale roads and snow
            _outlineMaterial.Color = new Color(0.1f, 0.1f, 0.15f, _alpha * 0.6f);
        }
    }

    /// <summary>
    /// What to point at, by the rule of the arrow: <paramref name="ropeAttached"/> first, then a workout the
    /// cash covers, then a person to charm.
    /// </summary>
    public static GuideTarget Rule(bool ropeAttached, int cash, int cheapestWorkout, bool personAvailable)
    {
        if (ropeAttached)
        {
            return GuideTarget.Warehouse;
        }
        if (cheapestWorkout >= 0 && cash >= cheapestWorkout)
        {
            return GuideTarget.Gym;
        }
        return personAvailable ? GuideTarget.Person : GuideTarget.None;
    }

    /// <summary>
    /// The cost of the cheapest workout of the current world at a station that is not full yet, or −1 when
    /// every station is full or the world has none.
    /// </summary>
    public static int CheapestWorkout()
    {
        var ui = UIManager.Instance;
        var levels = LevelManager.Instance;
        var data = DataManager.Instance;
        if (ui is null || !Exists(levels) || !Exists(data))
        {
            return -1;
        }
        var objectives = data.GetObjectiveList(levels.GetCurrentLevel());
        var cheapest = -1;
        var stations = ui.gymObjectiveList;
        for (var i = 0; i < stations.Count && i < objectives.Count; i++)
        {
            var o = objectives[i];
            // the station's progress as stored: the panel may not have opened yet in this level
            var progress = PlayerPrefs.GetInt(stations[i].GAME_OBJECTIVE_UPDATE_VALUE, 0);
            if (progress < o.divideTotal && (cheapest < 0 || o.deductCoin < cheapest))
            {
                cheapest = o.deductCoin;
            }
        }
        return cheapest;
    }

    /// <summary>The nearest person who can still be charmed and roped, or null.</summary>
    public static Vehicle? NearestPerson(Vector3 from)
    {
        var spawns = SpawnManager.Instance;
        if (!Exists(spawns))
        {
            return null;
        }
        Vehicle? best = null;
        var bestDistance = float.MaxValue;
        foreach (var v in spawns.vehicles)
        {
            if (!Exists(v) || v.isAlreadyCollided || v.isDividerCalled || !v.IsLevelMatched())
            {
                continue;
            }
            var d = Vector3.DistanceSquared(v.Transform.Position, from);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = v;
            }
        }
        return best;
    }

    private GuideTarget Choose(PlayerController p, Vector3 feet, out Vector3 point)
    {
        var person = p.isRopeAttached ? null : NearestPerson(feet);
        var target = Rule(p.isRopeAttached, Currency.Balance(CurrencyType.CASH), CheapestWorkout(), person is not null);
        Vector3? at = target switch
        {
            GuideTarget.Warehouse => warehouse?.Position,
            GuideTarget.Gym => gym?.Position,
            GuideTarget.Person => person!.Transform.Position,
            _ => null,
        };
        point = at ?? feet;
        return at is null ? GuideTarget.None : target;
    }

    // the arrow is for a player who may walk: not in the gym, nor with the input layer taken away
    private static bool CanWalk(PlayerController p) =>
        p.isTakingInput && !p.isInGym && Gameplay.Instance?.inputObject is not { ActiveInHierarchy: false };

    private bool HeadingThere(Vector3 direction)
    {
        _body ??= player!.GetPlayerTrans().GameObject.GetComponent<Rigidbody>();
        if (_body is null)
        {
            return false;
        }
        var v = _body.Velocity;
        var flat = new Vector3(v.X, 0f, v.Z);
        var speed = flat.Length();
        return speed > MovingSpeed && Vector3.Dot(flat / speed, direction) > MathF.Cos(HeadingDegrees * MathF.PI / 180f);
    }

    private static float Approach(float value, float target, float step) =>
        value < target ? MathF.Min(target, value + step) : MathF.Max(target, value - step);
}
