using System.Numerics;
using Tugtown.Engine;

namespace VARN;

/// <summary>
/// The point a dragged person is pulled to: while the person is not pulled it stays on the person; once the
/// pull starts it trails the player at a rope's length, on the person's side, like the end of a towed rope.
/// It never swings through the player when the player turns round, so nobody is pulled through the player.
/// Where a solid thing (a house, a trunk, a lamp post, a bench) stands between the person and that point, the
/// end moves back along the way the player walked, to the latest place the person can reach in a straight
/// line, so the person is led round it instead of through it; with no such place the person stays caught.
/// </summary>
public class RopeEndTrail : Component
{
    public Transform? player;
    public float distance = 2.2f;
    public FollowTarget? follow;

    // where the player has walked lately, a crumb every CrumbSpacing units, the newest last
    private const int CrumbCount = 48;
    private const float CrumbSpacing = 0.3f;
    // the rays that look for solid things: at knee height (every solid prop reaches it), down the middle and
    // at both sides, and at least a body's length ahead however short the next step is
    private const float HalfWidth = 0.3f;
    private const float LookAhead = 0.8f;
    private const float LookHeight = 0.45f;
    // the way is looked at every few frames (a person covers a fraction of the look-ahead in between), more
    // often while it leads round something
    private const int LookEvery = 6;
    private const int LookEveryOnDetour = 3;

    private readonly Vector3[] _crumbs = new Vector3[CrumbCount];
    private int _crumbNext;
    private int _crumbCount;
    private Vector3 _place;
    private int _frames;
    private bool _straight = true;
    private Vector3 _detour;
    private Vector3 _lastPlace;

    protected override void Update()
    {
        if (!Exists(player))
        {
            return;
        }
        var center = player!.Position;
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
    public static bool IsOpen(Vector3 from, Vector3 to)
    {
        var d = to - from;
        d.Y = 0f;
        var distance = d.Length();
        if (distance < 1e-4f)
        {
            return true;
        }
        var dir = d / distance;
        var length = Math.Max(distance, LookAhead);
        var side = new Vector3(-dir.Z, 0f, dir.X) * HalfWidth;
        var mask = 1 << LevelSceneBuilder.SceneryLayer;
        var start = new Vector3(from.X, from.Y + LookHeight, from.Z);
        return !Physics.Raycast(start, dir, length, mask) && !Physics.Raycast(start + side, dir, length, mask) && !Physics.Raycast(start - side, dir, length, mask);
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
            _straight = IsOpen(person, place);
            if (!_straight)
            {
                _detour = Detour(person, place.Y);
            }
        }
        return _straight ? place : _detour;
    }

    private Vector3 Detour(Vector3 person, float y)
    {
        for (var k = 1; k <= _crumbCount; k++)
        {
            var crumb = _crumbs[(_crumbNext - k + CrumbCount) % CrumbCount];
            if (IsOpen(person, crumb))
            {
                return new Vector3(crumb.X, y, crumb.Z);
            }
        }
        return person;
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
