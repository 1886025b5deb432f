using System.Numerics;
using Tugtown.Engine;
using VARN;

namespace Tugtown.App.Autoplay;

// the walker: after the guide arrow, straight, as a newcomer walks
internal sealed partial class AutoplayBot
{
    // the walker stops this far from a person whose ring is not full yet (the charm works within 3 units)
    private const float WaitBy = 2.2f;
    // and goes this far past the gate, so that the person in tow, a rope's length behind, is through it
    private const float PastGate = 2.2f;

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
}
