using System.Numerics;
using Tugtown.Engine;
using VARN;

namespace Tugtown.App.Autoplay;

/// <summary>
/// The autoplay player's finger on the joystick: the planner walks towards a goal along the way round houses and
/// water that <see cref="BotMap"/> finds, and turns aside for a moment when the character stands stuck; the
/// walker holds it straight at its goal.
/// </summary>
internal sealed class BotWalker
{
    private readonly BotMap _map = new();
    private readonly ScriptedInput _finger;
    private Vector3 _plannedGoal = new(float.MaxValue);
    private float _replanAt;
    private int _wayIndex;
    private Vector3 _lastPlace;
    private float _lastPlaceAt;
    private Vector2 _detour;
    private float _detourUntil;

    public BotWalker(ScriptedInput finger) => _finger = finger;

    /// <summary>
    /// Every 0.8 s: when the finger holds the joystick but the character has not moved and no person to rope is
    /// within reach, the way turns aside by a random angle for 0.9 s and is planned again.
    /// </summary>
    public void Unstick(float now, Vector3 me, Vehicle? target, Random random)
    {
        if (now - _lastPlaceAt < 0.8f)
        {
            return;
        }
        var moved = Flat(me - _lastPlace).Length();
        if (_finger.IsPointerHeld && moved < 0.3f && now > _detourUntil && (target is null || Flat(target.Transform.Position - me).Length() > 2.5f))
        {
            var angle = (random.Next(2) == 0 ? 1f : -1f) * MathF.PI * (0.4f + 0.2f * (float)random.NextDouble());
            _detour = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            _detourUntil = now + 0.9f;
            _replanAt = now;
        }
        _lastPlace = me;
        _lastPlaceAt = now;
    }

    /// <summary>Pushes the joystick towards the next point on the way to <paramref name="goal"/> (through the gym's door when <paramref name="intoGym"/>).</summary>
    public void Steer(float now, Vector3 me, Vector3 goal, bool intoGym)
    {
        if (!_map.Ready)
        {
            _map.Draw();
        }
        var d = Flat(Waypoint(now, me, goal, intoGym) - me);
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
        Push(dir);
    }

    /// <summary>
    /// Holds the joystick pointed straight at <paramref name="goal"/>, as a newcomer holds a direction: no way
    /// round anything, no turning aside when stuck. Within <paramref name="arrive"/> of it the finger lets go.
    /// </summary>
    public void Straight(Vector3 me, Vector3 goal, float arrive = 0.2f)
    {
        var d = Flat(goal - me);
        if (d.Length() < arrive)
        {
            LetGo();
            return;
        }
        Push(Vector2.Normalize(d));
    }

    /// <summary>Holds the joystick pushed in <paramref name="dir"/> (x to the right, y up the screen).</summary>
    public void Hold(Vector2 dir) => Push(Vector2.Normalize(dir));

    // the finger on the joystick, pushed to its rim in the direction of dir (x to the right, y up the screen)
    private void Push(Vector2 dir)
    {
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

    /// <summary>Takes the finger off the joystick.</summary>
    public void LetGo()
    {
        if (_finger.IsPointerHeld)
        {
            _finger.Release();
        }
    }

    /// <summary>A new town: its map is drawn again.</summary>
    public void Forget() => _map.Forget();

    // the next point on the way around houses and water, or the goal itself once it is in the open
    private Vector3 Waypoint(float now, Vector3 me, Vector3 goal, bool intoGym)
    {
        if (!_map.Ready)
        {
            return goal;
        }
        if (Flat(goal - _plannedGoal).Length() > 1f || now >= _replanAt)
        {
            _map.Find(me, goal, intoGym);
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

    private static float ScaleFactor()
    {
        var canvases = Canvas.Active;
        return canvases.Count > 0 ? canvases[0].ScaleFactor : Math.Max(1, Screen.Height) / 1920f;
    }

    internal static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
