using System.Numerics;
using VARN;

namespace Tugtown.App.Autoplay;

// the planner: what it walks for next (people to rope, loot near its way, the divider, the gym) and where that leads
internal sealed partial class AutoplayBot
{
    private const float AttemptSeconds = 9f;
    private const float ForgetSeconds = 25f;
    private const float LootDetour = 5f;

    // what it walks for, and since when it has been near its person or its loot
    private BotErrand _errand;
    private Vehicle? _target;
    private float _targetSince;
    private float _atLootSince;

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
}
