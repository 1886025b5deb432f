using System.Numerics;
using Tugtown.Engine;

namespace VARN;

/// <summary>
/// The point a dragged person is pulled to: while the person is not pulled it stays on the person; once the
/// pull starts it trails the player at a rope's length, on the person's side, like the end of a towed rope.
/// It never swings through the player when the player turns round, so nobody is pulled through the player.
/// </summary>
public class RopeEndTrail : Component
{
    public Transform? player;
    public float distance = 2.2f;
    public FollowTarget? follow;

    private Vector3 _place;

    protected override void Update()
    {
        if (!Exists(player))
        {
            return;
        }
        if (follow is not null && Exists(follow) && !follow.isFollow)
        {
            _place = follow.Transform.Position;
            Transform.Position = _place;
            return;
        }
        var center = player!.Position;
        // the place is kept here, not read back, so that nothing else can carry the end round
        var away = _place - center;
        away.Y = 0f;
        if (away.LengthSquared() < 1e-8f)
        {
            away = -player.Forward;
        }
        _place = center + Vector3.Normalize(away) * distance;
        Transform.Position = _place;
    }
}
