/*
 * Keeps rope particles out of the static colliders around them. Gathering queries the physics tree
 * with one box per rope, copies each collider found into a world-space shape, and stores all
 * ropes' shapes in one shared list with a range per rope. The collision pass then moves each free
 * particle out of the shapes in its rope's range and takes away part of its sliding. Gathering has
 * to come first, and the rope list must keep its order until the ranges are used, because a range
 * is found by the rope's index. Friction reads the previous positions, so prediction must have
 * stored them in the same small step.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tugtown.Engine;

// collisions of the particles with the static colliders near each rope
public sealed partial class RopeSolver
{
    private enum ShapeKind
    {
        Box,
        Sphere,
        Capsule,
    }

    /// <summary>
    /// A world-space copy of one collider, taken when shapes are gathered, so a collider that moves
    /// later is not noticed until the next gathering. Boxes use Half and Inverse, spheres Radius,
    /// capsules Radius with AxisA and AxisB; Min and Max bound the shape for quick rejection.
    /// </summary>
    private struct StaticShape
    {
        public ShapeKind Kind;
        public Vector3 Center;
        public Quaternion Rotation;
        public Quaternion Inverse;
        public Vector3 Half;
        public Vector3 AxisA;
        public Vector3 AxisB;
        public float Radius;
        public Vector3 Min;
        public Vector3 Max;
    }

    private void GatherShapes(PhysicsWorld? physics, float dt)
    {
        _shapes.Clear();
        if (_shapeRanges.Length < _ropes.Count)
        {
            // The old ranges need no copying, since the loop below rewrites the entry of every
            // rope.
            _shapeRanges = new (int, int)[Math.Max(_ropes.Count, _shapeRanges.Length * 2)];
        }
        for (var r = 0; r < _ropes.Count; r++)
        {
            var first = _shapes.Count;
            if (physics is { IsDisposed: false })
            {
                GatherShapes(physics, _ropes[r], dt);
            }
            // Written even when nothing was gathered: a count of 0 replaces the range of an
            // earlier step and makes the collision pass return at once.
            _shapeRanges[r] = (first, _shapes.Count - first);
        }
    }

    // the static colliders near one rope, found once per fixed step
    private void GatherShapes(PhysicsWorld physics, Rope rope, float dt)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var idx = rope.IndexList;
        for (var k = 0; k < idx.Count; k++)
        {
            var i = idx[k];
            // Reach covers the distance the particle can travel in the step at its present speed,
            // plus a margin. With radius 0.05, speed 6 and dt 0.02 it is 0.05 + 0.12 + 0.05 =
            // 0.22.
            var reach = _radius[i] + _vel[i].Length() * dt + 0.05f;
            min = Vector3.Min(min, _pos[i] - new Vector3(reach));
            max = Vector3.Max(max, _pos[i] + new Vector3(reach));
        }
        // The count is tested separately because an empty rope leaves min and max at the largest
        // float values, which still pass as finite.
        if (idx.Count == 0 || !JitterConvert.IsFinite(min) || !JitterConvert.IsFinite(max))
        {
            return;
        }
        var box = new JBoundingBox(min.ToJ(), max.ToJ());
        _query.Clear();
        physics.Jitter.DynamicTree.Query(_query, in box);
        for (var q = 0; q < _query.Count; q++)
        {
            if (_query[q] is not RigidBodyShape shape || !physics.TryGetCollider(shape.ShapeId, out var c))
            {
                continue;
            }
            if (c.IsTrigger || c.Owner is not null || !c.IsLive)
            {
                continue;
            }
            _shapes.Add(Describe(c));
        }
        _query.Clear();
    }

    /// <summary>
    /// Turns a collider into its world-space shape, with the object's scale already applied, so the
    /// push tests need only rotation and translation.
    /// </summary>
    private static StaticShape Describe(Collider c)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        var abs = new Vector3(MathF.Abs(scale.X), MathF.Abs(scale.Y), MathF.Abs(scale.Z));
        var s = new StaticShape
        {
            Center = t.TransformPoint(c.Center),
            Rotation = Quaternion.Normalize(t.Rotation * c.ShapeTurn),
        };
        s.Inverse = Quaternion.Inverse(s.Rotation);
        switch (c)
        {
            case BoxCollider b:
                s.Kind = ShapeKind.Box;
                s.Half = b.Size * abs * 0.5f;
                // Half extents must not be negative, since they serve as the bounds -h to h when a
                // point is clamped to the box.
                s.Half = new Vector3(MathF.Abs(s.Half.X), MathF.Abs(s.Half.Y), MathF.Abs(s.Half.Z));
                // The bounds of a turned box are the summed absolute extents of its three turned
                // half axes. Half (1, 1, 1) turned 45 degrees about Y reaches about 1.41 along X
                // and Z.
                var ext = Vector3.Abs(Vector3.Transform(new Vector3(s.Half.X, 0, 0), s.Rotation))
                    + Vector3.Abs(Vector3.Transform(new Vector3(0, s.Half.Y, 0), s.Rotation))
                    + Vector3.Abs(Vector3.Transform(new Vector3(0, 0, s.Half.Z), s.Rotation));
                s.Min = s.Center - ext;
                s.Max = s.Center + ext;
                break;
            case SphereCollider sp:
                s.Kind = ShapeKind.Sphere;
                s.Radius = sp.Radius * MathF.Max(abs.X, MathF.Max(abs.Y, abs.Z));
                s.Min = s.Center - new Vector3(s.Radius);
                s.Max = s.Center + new Vector3(s.Radius);
                break;
            case CapsuleCollider cap:
                s.Kind = ShapeKind.Capsule;
                var along = cap.Direction switch { 0 => abs.X, 2 => abs.Z, _ => abs.Y };
                var across = cap.Direction switch { 0 => MathF.Max(abs.Y, abs.Z), 2 => MathF.Max(abs.X, abs.Y), _ => MathF.Max(abs.X, abs.Z) };
                s.Radius = cap.Radius * across;
                // Height includes the round ends, so the radius comes off the half height: height
                // 2 and radius 0.5 at scale 1 give 0.5. A capsule shorter than its own width gets
                // 0 and acts as a sphere.
                var half = MathF.Max(0f, cap.Height * along * 0.5f - s.Radius);
                var axis = Vector3.Transform(Vector3.UnitY, s.Rotation) * half;
                s.AxisA = s.Center - axis;
                s.AxisB = s.Center + axis;
                s.Min = Vector3.Min(s.AxisA, s.AxisB) - new Vector3(s.Radius);
                s.Max = Vector3.Max(s.AxisA, s.AxisB) + new Vector3(s.Radius);
                break;
        }
        return s;
    }

    /// <summary>
    /// Runs on the predicted positions. The position is read again for each shape, so a later shape
    /// in the range works on what earlier ones left.
    /// </summary>
    private void Collide(Rope rope, (int First, int Count) range)
    {
        if (range.Count == 0)
        {
            return;
        }
        var idx = rope.IndexList;
        for (var k = 0; k < idx.Count; k++)
        {
            var i = idx[k];
            // pinned particles go where their pins hold them, even inside a collider
            if (_invMass[i] <= 0f || _pinCount[i] > 0 || (_filter[i] != 0 && ((_filter[i] >> 16) & 1) == 0))
            {
                // A filter of 0 does not exclude a particle; any other value needs bit 16 set, so
                // 0x10000 collides and 0x1 is skipped.
                continue;
            }
            var r = _radius[i];
            for (var q = range.First; q < range.First + range.Count; q++)
            {
                var sh = _shapes[q];
                var p = _pos[i];
                if (p.X + r < sh.Min.X || p.X - r > sh.Max.X || p.Y + r < sh.Min.Y || p.Y - r > sh.Max.Y || p.Z + r < sh.Min.Z || p.Z - r > sh.Max.Z)
                {
                    continue;
                }
                if (!Push(in sh, p, r, out var pushed, out var normal))
                {
                    continue;
                }
                // friction: take away part of the sliding since the last small step
                var move = pushed - _prev[i];
                var tangent = move - Vector3.Dot(move, normal) * normal;
                // Shortening the slide also slows the particle, because its velocity is later
                // derived from this position. A slide of 0.1 with a friction of 0.5 would keep
                // 0.05.
                _pos[i] = pushed - tangent * Friction;
            }
        }
    }

    /// <summary>
    /// Treats the particle as a point and the shape as grown by the radius r. On false, result is
    /// still p and the normal is up.
    /// </summary>
    private static bool Push(in StaticShape s, Vector3 p, float r, out Vector3 result, out Vector3 normal)
    {
        result = p;
        normal = Vector3.UnitY;
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                return PushFromPoint(p, s.Center, s.Radius + r, ref result, ref normal);
            case ShapeKind.Capsule:
                {
                    var ab = s.AxisB - s.AxisA;
                    var len2 = ab.LengthSquared();
                    // Parameter of the nearest point on the capsule's axis, held between its ends;
                    // an axis of no length uses AxisA and avoids a division by zero.
                    var t = len2 > 1e-12f ? Math.Clamp(Vector3.Dot(p - s.AxisA, ab) / len2, 0f, 1f) : 0f;
                    return PushFromPoint(p, s.AxisA + ab * t, s.Radius + r, ref result, ref normal);
                }
            default:
                {
                    var local = Vector3.Transform(p - s.Center, s.Inverse);
                    var h = s.Half;
                    var clamped = Vector3.Clamp(local, -h, h);
                    // A difference means the centre is outside the box, and the clamped point is
                    // the nearest one on its surface. With half 1, r 0.1 and local X 1.05, the gap
                    // of 0.05 is below r and X becomes 1.1.
                    if (clamped != local)
                    {
                        var d = local - clamped;
                        var dist = d.Length();
                        if (dist >= r || dist < 1e-9f)
                        {
                            return false;
                        }
                        var n = d / dist;
                        local = clamped + n * r;
                        normal = Vector3.Transform(n, s.Rotation);
                    }
                    else
                    {
                        // inside: out through the nearest face
                        var dx = h.X - MathF.Abs(local.X);
                        var dy = h.Y - MathF.Abs(local.Y);
                        var dz = h.Z - MathF.Abs(local.Z);
                        Vector3 n;
                        // The smallest depth wins, and ties go to Y, then X. With half (1, 0.2, 1)
                        // and local (0.5, 0.1, 0) the depths are 0.5, 0.1 and 1, so the particle
                        // leaves through the top at 0.2 + r.
                        if (dy <= dx && dy <= dz)
                        {
                            n = new Vector3(0, local.Y >= 0 ? 1 : -1, 0);
                            local.Y = n.Y * (h.Y + r);
                        }
                        else if (dx <= dz)
                        {
                            n = new Vector3(local.X >= 0 ? 1 : -1, 0, 0);
                            local.X = n.X * (h.X + r);
                        }
                        else
                        {
                            n = new Vector3(0, 0, local.Z >= 0 ? 1 : -1);
                            local.Z = n.Z * (h.Z + r);
                        }
                        normal = Vector3.Transform(n, s.Rotation);
                    }
                    result = s.Center + Vector3.Transform(local, s.Rotation);
                    return true;
                }
        }
    }

    private static bool PushFromPoint(Vector3 p, Vector3 c, float reach, ref Vector3 result, ref Vector3 normal)
    {
        var d = p - c;
        var dist = d.Length();
        if (dist >= reach)
        {
            return false;
        }
        // At the very centre there is no direction to push along, so up is used.
        normal = dist > 1e-9f ? d / dist : Vector3.UnitY;
        result = c + normal * reach;
        return true;
    }
}
