using System.Numerics;
using Tugtown.Engine;

namespace VARN;

/// <summary>
/// The point a dragged person is pulled to: while the person is not pulled it stays on the person; once the
/// pull starts it trails the player at a rope's length, on the person's side, like the end of a towed rope.
/// It never swings through the player when the player turns round, so nobody is pulled through the player.
/// Where a solid thing (a house, a trunk, a lamp post, a bench, a tree crown that hangs low) stands between the person and that point, the
/// end moves back along the way the player walked, to the latest place the person can reach in a straight
/// line, so the person is led round it instead of through it; with no such place the person stays caught for a
/// moment, and is then pulled straight on rather than left behind.
/// </summary>
public class RopeEndTrail : Component
{
    public Transform? player;
    public float distance = 2.2f;
    public FollowTarget? follow;

    // where the player has walked lately, a crumb every CrumbSpacing units, the newest last
    private const int CrumbCount = 48;
    private const float CrumbSpacing = 0.3f;
    // the rays that look for solid things: at knee height over the ground the player walks on (every solid
    // prop reaches it, and a limp body is carried higher than a standing one's feet), across a limp body's
    // width (its arms and legs lie out beside it), and at least a body's length ahead however short the next
    // step is
    private const float HalfWidth = 0.45f;
    private const float LookAhead = 0.8f;
    private const float LookHeight = 0.45f;
    // the way is looked at every other frame (a person covers a fifth of the look-ahead in between): looked at
    // more rarely, a person dragged at a slant past a trunk's corner clipped into it between two looks, and one
    // inside a trunk finds no way out
    private const int LookEvery = 2;
    private const int LookEveryOnDetour = 2;

    private readonly Vector3[] _crumbs = new Vector3[CrumbCount];
    private int _crumbNext;
    private int _crumbCount;
    private Vector3 _place;
    private int _frames;
    private bool _straight = true;
    private Vector3 _detour;
    private Vector3 _lastPlace;
    private float _canopySide;
    private float _caughtSince = float.NaN;
    // a standing body's half-width, and how long a person may stay caught before it is pulled on regardless
    private const float StandingHalfWidth = 0.3f;
    private const float CaughtSeconds = 1f;
    private bool _onCrumb;

    protected override void Update()
    {
        if (!Exists(player))
        {
            return;
        }
        var center = player.Position;
        DropCrumb(center);
        if (follow is not null && Exists(follow) && !follow.isFollow)
        {
            _place = follow.Transform.Position;
            Transform.Position = _place;
            return;
        }
        // the place is kept here, not read back, so that nothing else can carry the end round
        var away = _place - center;
        away.Y = 0f;
        if (away.LengthSquared() < 1e-8f)
        {
            away = -player.Forward;
        }
        _place = center + Vector3.Normalize(away) * distance;
        Transform.Position = follow is not null && Exists(follow) ? Reachable(follow.Transform.Position, _place) : _place;
    }

    /// <summary>
    /// True when nothing solid of the town stands on the straight way from <paramref name="from"/> towards
    /// <paramref name="to"/>, a body wide and at least a body's length long.
    /// </summary>
    public static bool IsOpen(Vector3 from, Vector3 to) => NothingSolid(from, to) && CanopyOver(from, to) is null;

    // no solid thing on the way: five rays a quarter of the width apart, so that nothing as thin as a lamp
    // post slips between two of them
    private static bool NothingSolid(Vector3 from, Vector3 to, float halfWidth = HalfWidth)
    {
        if (!Way(from, to, out var dir, out var length))
        {
            return true;
        }
        var side = new Vector3(-dir.Z, 0f, dir.X) * (halfWidth / 2f);
        var mask = 1 << LevelSceneBuilder.SceneryLayer;
        // the person's body rides higher once limp: the look goes from the ground below it, which is the ground
        // the way leads over
        var start = new Vector3(from.X, MathF.Min(from.Y, to.Y) + LookHeight, from.Z);
        return !Physics.Raycast(start, dir, length, mask)
            && !Physics.Raycast(start + side, dir, length, mask) && !Physics.Raycast(start - side, dir, length, mask)
            && !Physics.Raycast(start + 2f * side, dir, length, mask) && !Physics.Raycast(start - 2f * side, dir, length, mask);
    }

    // a tree crown low over the way, which a dragged person's limbs would reach into
    private static Canopy? CanopyOver(Vector3 from, Vector3 to) =>
        Way(from, to, out var dir, out var length) ? Canopy.Crossed(from, dir, length, HalfWidth) : null;

    private static bool Way(Vector3 from, Vector3 to, out Vector3 dir, out float length)
    {
        var d = to - from;
        d.Y = 0f;
        var distance = d.Length();
        if (distance < 1e-4f)
        {
            dir = Vector3.Zero;
            length = 0f;
            return false;
        }
        dir = d / distance;
        length = Math.Max(distance, LookAhead);
        return true;
    }

    // the trailing place when the person can walk straight to it, else the latest crumb of the player's way
    // that it can, else where the person stands
    private Vector3 Reachable(Vector3 person, Vector3 place)
    {
        var gap = place - person;
        gap.Y = 0f;
        var moved = place - _lastPlace;
        moved.Y = 0f;
        _lastPlace = place;
        if (_straight && gap.LengthSquared() < 0.01f && moved.LengthSquared() < 1e-6f)
        {
            // standing at the end, which stands still: nothing to walk through
            return place;
        }
        if (_frames++ % (_straight ? LookEvery : LookEveryOnDetour) == 0)
        {
            // the crowns first: that look is arithmetic, the rays are not
            var canopy = CanopyOver(person, place);
            _straight = canopy is null && NothingSolid(person, place);
            if (canopy is null)
            {
                _canopySide = 0f;
            }
            if (canopy is not null && RoundCanopy(person, place, canopy, ref _canopySide) is { } round)
            {
                _detour = round;
                _onCrumb = false;
            }
            else if (!_straight)
            {
                _detour = Detour(person, place.Y);
                _onCrumb = true;
            }
        }
        return _straight ? place : _detour;
    }

    // the way round a low crown between the person and the place: along the line that just touches the crown's
    // edge on the side the way passes it, so that the person goes on round it step by step; null when something
    // solid stands there
    private static Vector3? RoundCanopy(Vector3 person, Vector3 place, Canopy canopy, ref float side)
    {
        var d = place - person;
        d.Y = 0f;
        var dir = Vector3.Normalize(d);
        var centre = canopy.Transform.Position;
        var to = new Vector3(centre.X - person.X, 0f, centre.Z - person.Z);
        var distance = to.Length();
        var clear = canopy.radius + HalfWidth + 0.1f;
        var left = new Vector3(-dir.Z, 0f, dir.X);
        // the crown stands to the left of the way: go round its right, and the other way round; once a side is
        // taken it is kept until the way is straight again
        if (side == 0f)
        {
            side = Vector3.Dot(to, left) >= 0f ? -1f : 1f;
        }
        var sign = side;
        Vector3 towards;
        if (distance <= clear)
        {
            // at the crown's edge already: straight out from it and round
            var outward = -to / MathF.Max(distance, 1e-4f);
            towards = Vector3.Normalize(outward + new Vector3(-outward.Z, 0f, outward.X) * sign);
        }
        else
        {
            // the tangent from the person to the crown's edge on that side
            var angle = MathF.Asin(clear / distance) * sign;
            var (sin, cos) = MathF.SinCos(angle);
            var c = to / distance;
            towards = new Vector3(c.X * cos - c.Z * sin, 0f, c.X * sin + c.Z * cos);
        }
        var target = person + towards * LookAhead;
        target.Y = place.Y;
        return NothingSolid(person, target) ? target : null;
    }

    // a crumb of the player's way that the person walks to is kept until it is reached or blocked: looking
    // for the latest open one costs a look along the way for every crumb
    private bool StillOnCrumb(Vector3 person)
    {
        if (!_onCrumb)
        {
            return false;
        }
        var left = _detour - person;
        left.Y = 0f;
        return left.LengthSquared() > CrumbSpacing * CrumbSpacing && NothingSolid(person, _detour);
    }

    // the latest crumb the person can walk to, a limp body wide; pressed against something (a bench's end, a
    // trunk), where every way a body wide grazes it, the latest it can a standing body wide; and caught for
    // longer than a moment even so, the place itself: better dragged past a corner than left behind for good
    private Vector3 Detour(Vector3 person, float y)
    {
        for (var pass = 0; pass < 2; pass++)
        {
            var width = pass == 0 ? HalfWidth : StandingHalfWidth;
            for (var k = 1; k <= _crumbCount; k++)
            {
                var crumb = _crumbs[(_crumbNext - k + CrumbCount) % CrumbCount];
                // the player's own way: where it leads under a low crown the person follows rather than stays caught
                if (NothingSolid(person, crumb, width))
                {
                    _caughtSince = float.NaN;
                    return new Vector3(crumb.X, y, crumb.Z);
                }
            }
        }
        if (float.IsNaN(_caughtSince))
        {
            _caughtSince = Time.Now;
        }
        return Time.Now - _caughtSince > CaughtSeconds ? new Vector3(_place.X, y, _place.Z) : person;
    }

    private void DropCrumb(Vector3 at)
    {
        if (_crumbCount > 0)
        {
            var last = _crumbs[(_crumbNext - 1 + CrumbCount) % CrumbCount];
            var step = at - last;
            step.Y = 0f;
            if (step.LengthSquared() < CrumbSpacing * CrumbSpacing)
            {
                return;
            }
        }
        _crumbs[_crumbNext] = at;
        _crumbNext = (_crumbNext + 1) % CrumbCount;
        _crumbCount = Math.Min(CrumbCount, _crumbCount + 1);
    }
}
