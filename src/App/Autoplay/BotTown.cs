using System.Numerics;
using Tugtown.Engine;
using VARN;

namespace Tugtown.App.Autoplay;

/// <summary>
/// The town as the autoplay player sees it: where the character stands, where the people stand and which of
/// them hang on a rope, where loot lies, and where the gate to the warehouse and the gym are.
/// </summary>
internal sealed class BotTown
{
    private const float LookEvery = 0.2f;

    private readonly List<Vehicle> _people = new();
    private readonly List<Loot> _loot = new();
    private float _nextLook = float.NegativeInfinity;
    private bool _placesKnown;

    public Vector3 Player { get; private set; }

    public Vector3? Divider { get; private set; }

    public Vector3? Warehouse { get; private set; }

    public Vector3? Gym { get; private set; }

    /// <summary>People who hang on a rope behind the character.</summary>
    public int TowedCount { get; private set; }

    /// <summary>Looks again; false when no town is in view (the splash, the loader).</summary>
    public bool Look()
    {
        var player = PlayerController.Instance;
        if (!EngineObject.Exists(player) || !player.GameObject.ActiveInHierarchy)
        {
            return false;
        }
        Player = player.GetPlayerTrans().Position;
        var now = Time.Now;
        if (now < _nextLook)
        {
            return true;
        }
        _nextLook = now + LookEvery;
        if (!_placesKnown)
        {
            Divider = GameObject.FindWithTag("DIVIDER")?.Transform.Position;
            Warehouse = GameObject.FindWithTag("WAREHOUSE")?.Transform.Position;
            Gym = GameObject.FindWithTag("GYM")?.Transform.Position;
            _placesKnown = Divider is not null;
        }
        World.Current.FindAll(_people);
        World.Current.FindAll(_loot);
        var towed = 0;
        foreach (var v in _people)
        {
            if (OnRope(v))
            {
                towed++;
            }
        }
        TowedCount = towed;
        return true;
    }

    public void Forget()
    {
        _people.Clear();
        _loot.Clear();
        _placesKnown = false;
        _nextLook = float.NegativeInfinity;
        Divider = Warehouse = Gym = null;
    }

    /// <summary>True while <paramref name="person"/> stands about in the town, free to be roped.</summary>
    public bool IsFree(Vehicle person)
    {
        if (!EngineObject.Exists(person) || !person.GameObject.ActiveInHierarchy || OnRope(person))
        {
            return false;
        }
        // one that is on its way into the warehouse, or shrinking there, is gone
        return !(Warehouse is { } w && Flat(person.Transform.Position - w).Length() < 6f) && person.Transform.LocalScale.X > 0.5f;
    }

    public bool AnyFreePerson(Vector3 me, float within, Dictionary<Vehicle, float> givenUp, float now)
    {
        foreach (var v in _people)
        {
            if (IsFree(v) && !GivenUp(v, givenUp, now) && Flat(v.Transform.Position - me).Length() <= within)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>A free person near <paramref name="me"/>: the nearest, or, when two stand about as near, one picked by <paramref name="random"/>.</summary>
    public Vehicle? ChooseFreePerson(Vector3 me, Dictionary<Vehicle, float> givenUp, float now, Random random)
    {
        Vehicle? best = null, second = null;
        float bestD = float.MaxValue, secondD = float.MaxValue;
        foreach (var v in _people)
        {
            if (!IsFree(v) || GivenUp(v, givenUp, now))
            {
                continue;
            }
            var d = Flat(v.Transform.Position - me).Length();
            if (d < bestD)
            {
                second = best;
                secondD = bestD;
                best = v;
                bestD = d;
            }
            else if (d < secondD)
            {
                second = v;
                secondD = d;
            }
        }
        if (second is not null && secondD < bestD * 1.3f + 1f && random.Next(3) == 0)
        {
            return second;
        }
        return best;
    }

    /// <summary>The nearest loot within <paramref name="within"/> of <paramref name="me"/>, or null.</summary>
    public Vector3? NearestLoot(Vector3 me, float within, List<(Vector3 At, float Until)> givenUp, float now)
    {
        for (var i = givenUp.Count - 1; i >= 0; i--)
        {
            if (givenUp[i].Until <= now)
            {
                givenUp.RemoveAt(i);
            }
        }
        Vector3? best = null;
        var bestD = within;
        foreach (var l in _loot)
        {
            if (!EngineObject.Exists(l) || !l.GameObject.ActiveInHierarchy || Taken(l))
            {
                continue;
            }
            var d = Flat(l.Transform.Position - me).Length();
            if (d <= bestD && !Near(l.Transform.Position, givenUp))
            {
                bestD = d;
                best = l.Transform.Position;
            }
        }
        return best;
    }

    // picked-up loot stops being solid on the spot and vanishes a moment later
    private static bool Taken(Loot l) => l.GetComponent<Collider>() is { } c && c.IsTrigger;

    // a rope is drawn from the person to the character
    private static bool OnRope(Vehicle person)
    {
        var hook = person.GetComponentInChildren<GrapplingHook>();
        return hook?.ropeRenderer is { } r && EngineObject.Exists(r) && r.Renderer.Enabled;
    }

    private static bool Near(Vector3 p, List<(Vector3 At, float Until)> list)
    {
        foreach (var (at, _) in list)
        {
            if (Vector3.DistanceSquared(at, p) < 0.25f)
            {
                return true;
            }
        }
        return false;
    }

    private static bool GivenUp(Vehicle v, Dictionary<Vehicle, float> givenUp, float now) =>
        givenUp.TryGetValue(v, out var until) && now < until;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
