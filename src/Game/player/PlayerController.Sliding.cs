using System.Numerics;
using Tugtown.Engine;

namespace VARN;

// How the player meets the town's solid things. The body slides without friction, so against a face met at an
// angle it keeps the part of its speed that runs along the face, and slides off its end. Met head-on, a face
// leaves nothing to slide with and would stop the player dead; so the step after it pushed into something
// small (a lamp post, a bench, a trunk, a bin) the player is steered along the face at its full speed towards
// the thing's nearer side, and holding one direction carries it round and on. A wide thing (a house, a wall,
// the hedge) is gone round only when met head-on near its end; met at an angle the player slides along it, and
// a head-on push into the middle of one stops the player.
public partial class PlayerController
{
    /// <summary>
    /// Solid things no bigger than this (their longest side), or no wider than this across the player's way, are
    /// gone round whichever part is met.
    /// </summary>
    public const float SmallAcross = 3f;

    /// <summary>A wider thing is gone round when the player needs to step at most this far aside to pass its end.</summary>
    public const float CornerReach = 0.6f;

    // a small thing's face is steered along when the way points into it within 60° of straight; a wide thing's
    // only when met head-on, within about 25° (at a wider angle the body slides along it without help)
    private const float IntoSmall = 0.5f;
    private const float HeadOn = 0.9f;
    // clearance kept beyond the body's radius when working out how far aside the way is free
    private const float PassMargin = 0.05f;
    // while steered round, the body keeps pressing a little into the face, so it stays in touch until the end
    private const float Press = 0.3f;
    private const int MaxBlockers = 6;

    private readonly Collider?[] _blockers = new Collider?[MaxBlockers];
    private readonly Vector3[] _blockerNormals = new Vector3[MaxBlockers];
    private int _blockerCount;
    private CapsuleCollider? _capsule;

    // the player stands stuck while it pushes the stick and moves less than this share of the speed it asks for
    private const float StuckShare = 0.1f;
    private Vector3 _pushedFrom;
    private float _pushedSpeed;
    private float _stuckFor;

    /// <summary>
    /// Measures, once a physics step, how far the body got in the step before against the speed the stick asked
    /// for then, and counts the stretch in which it stood stuck; <paramref name="asked"/> is this step's speed
    /// (0 with no input taken).
    /// </summary>
    private void MeasureStuck(float asked)
    {
        if (playerObject is null)
        {
            return;
        }
        var at = playerObject.Transform.Position;
        if (_pushedSpeed > 0f)
        {
            var moved = new Vector2(at.X - _pushedFrom.X, at.Z - _pushedFrom.Z).Length();
            if (moved < StuckShare * _pushedSpeed * Time.DeltaTime)
            {
                _stuckFor += Time.DeltaTime;
                PlayCounts.NoteStuck(_stuckFor);
            }
            else
            {
                _stuckFor = 0f;
            }
        }
        else
        {
            _stuckFor = 0f;
        }
        _pushedFrom = at;
        _pushedSpeed = asked;
    }

    // a static thing touched beside the player in this step (the ground, met from above, is not one)
    private void NoteBlocker(Collision collision)
    {
        if (collision.Rigidbody is not null || _blockerCount >= MaxBlockers)
        {
            return;
        }
        var n = collision.Normal;
        n.Y = 0f;
        var flat = n.Length();
        if (flat < 0.7f)
        {
            return;
        }
        _blockers[_blockerCount] = collision.Collider;
        _blockerNormals[_blockerCount] = n / flat;
        _blockerCount++;
    }

    /// <summary>
    /// The velocity the stick asks for, steered round a small thing that the body was pushed into in the step
    /// before; unchanged when nothing is in the way or the thing is too wide to go round.
    /// </summary>
    private Vector3 Steer(Vector3 velocity)
    {
        var count = _blockerCount;
        _blockerCount = 0;
        var speed = new Vector2(velocity.X, velocity.Z).Length();
        if (count == 0 || speed < 1e-4f || playerObject is null)
        {
            return velocity;
        }
        var dir = new Vector3(velocity.X / speed, 0f, velocity.Z / speed);
        // the face pushed into the most
        var best = -1;
        var bestInto = IntoSmall;
        for (var i = 0; i < count; i++)
        {
            var into = -Vector3.Dot(dir, _blockerNormals[i]);
            if (into > bestInto && Exists(_blockers[i]))
            {
                bestInto = into;
                best = i;
            }
        }
        if (best < 0)
        {
            return velocity;
        }
        var n = _blockerNormals[best];
        var side = SideToPass(_blockers[best]!, playerObject.Transform.Position, dir, bestInto >= HeadOn);
        if (side == 0f)
        {
            return velocity;
        }
        // along the face, towards the chosen side
        var right = new Vector3(dir.Z, 0f, -dir.X);
        var along = new Vector3(-n.Z, 0f, n.X);
        if (Vector3.Dot(along, right) * side < 0f)
        {
            along = -along;
        }
        var steered = (along - n * Press) * speed;
        return new Vector3(steered.X, velocity.Y, steered.Z);
    }

    /// <summary>
    /// Which way to step aside to pass <paramref name="thing"/> walking along <paramref name="dir"/> from
    /// <paramref name="at"/>: +1 to the right, −1 to the left (the nearer side), 0 to keep straight on (the way is
    /// already free, or the thing is wide and either met at an angle or its ends are far).
    /// </summary>
    private float SideToPass(Collider thing, Vector3 at, Vector3 dir, bool headOn)
    {
        var right = new Vector3(dir.Z, 0f, -dir.X);
        var (lo, hi, size) = Across(thing, at, right);
        var radius = BodyRadius() + PassMargin;
        var toRight = hi + radius;
        var toLeft = radius - lo;
        if (toRight <= 0f || toLeft <= 0f)
        {
            return 0f;
        }
        var need = MathF.Min(toRight, toLeft);
        if (hi - lo > SmallAcross && size > SmallAcross && (!headOn || need > CornerReach))
        {
            return 0f;
        }
        return toRight <= toLeft ? 1f : -1f;
    }

    // how far the thing reaches to the right of the player's way (lowest and highest), from its footprint, and
    // the footprint's longest side
    private static (float Lo, float Hi, float Size) Across(Collider thing, Vector3 at, Vector3 right)
    {
        var t = thing.Transform;
        var scale = t.LossyScale;
        if (thing is BoxCollider box)
        {
            var h = box.Size / 2f;
            var size = MathF.Max(MathF.Abs(box.Size.X * scale.X), MathF.Abs(box.Size.Z * scale.Z));
            var lo = float.MaxValue;
            var hi = float.MinValue;
            for (var k = 0; k < 4; k++)
            {
                var corner = box.Center + new Vector3((k & 1) == 0 ? -h.X : h.X, 0f, (k & 2) == 0 ? -h.Z : h.Z);
                var s = Vector3.Dot(t.TransformPoint(corner) - at, right);
                lo = MathF.Min(lo, s);
                hi = MathF.Max(hi, s);
            }
            return (lo, hi, size);
        }
        var r = thing switch
        {
            SphereCollider sphere => sphere.Radius,
            CapsuleCollider capsule => capsule.Radius,
            _ => 0.5f,
        } * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        var c = Vector3.Dot(t.TransformPoint(thing.Center) - at, right);
        return (c - r, c + r, 2f * r);
    }

    private float BodyRadius()
    {
        if (!Exists(_capsule) && playerObject is not null)
        {
            _capsule = playerObject.GetComponent<CapsuleCollider>();
        }
        if (_capsule is null)
        {
            return 0.4f;
        }
        var s = _capsule.Transform.LossyScale;
        return _capsule.Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
    }
}
