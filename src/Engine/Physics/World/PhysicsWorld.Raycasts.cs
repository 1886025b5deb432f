/*
 * Casts a ray through the world's shape tree and reports the collider it hits. Raycast checks its
 * input, syncs the world and sets the layer mask, which RayPre reads while the tree is searched;
 * RayPost then judges the hits. The mask is shared through a field, so two casts on one world must
 * not overlap.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tugtown.Engine;

public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private int _rayMask;

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        // NaN needs its own test because it fails every comparison. Positive infinity is let
        // through and takes the cast without a length limit.
        if (IsDisposed || !JitterConvert.IsFinite(origin) || !JitterConvert.IsFinite(direction) || maxDistance <= 0f || float.IsNaN(maxDistance))
        {
            return false;
        }
        var len = direction.Length();
        // Too short to give a direction, and dividing by it could yield NaN.
        if (len < 1e-9f)
        {
            return false;
        }
        // At unit length lambda is a distance: for direction (0,0,5), a lambda of 3 is a hit 3
        // units away, not 15.
        var dir = direction / len;
        Sync(0f);
        _rayMask = layerMask;
        bool found;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        if (float.IsPositiveInfinity(maxDistance))
        {
            found = _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), _rayPre, _rayPost, out proxy, out normal, out lambda);
        }
        else
        {
            found = _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        }
        if (!found || proxy is not RigidBodyShape shape || !_records.ShapeOwners.TryGetValue(shape.ShapeId, out var collider))
        {
            return false;
        }
        hit = new RaycastHit
        {
            Point = origin + dir * lambda,
            Normal = normal.ToN(),
            Distance = lambda,
            Collider = collider.Component,
        };
        return true;
    }

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || !_records.ShapeOwners.TryGetValue(shape.ShapeId, out var r))
        {
            return false;
        }
        var c = r.Component;
        // The layer picks one bit of the mask: layer 3 passes if bit 3 (value 8) is set. The & 31
        // keeps the shift within the mask's 32 bits.
        return c.IsLive && (_rayMask & (1 << (c.GameObject.Layer & 31))) != 0;
    }

    // a ray that starts inside a collider does not hit it
    private static bool RayPost(DynamicTree.RayCastResult result) => result.Lambda > 0f;
}
