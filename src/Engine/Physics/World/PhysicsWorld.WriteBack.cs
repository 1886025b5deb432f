using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tugtown.Engine;

public sealed partial class PhysicsWorld
{
    // the bodies to write back this step by depth: parents are written before their children, so a child's world
    // pose lands where it belongs
    private List<BodyRecord>[] _byDepth = [new(64), new(64), new(64), new(64)];

    /// <summary>Writes the awake dynamic bodies and the kinematic bodies that were moved to their transforms.</summary>
    private void WriteBack()
    {
        var deepest = -1;
        foreach (var b in _world.RigidBodies.Active)
        {
            if (b.Tag is BodyRecord r && b.MotionType == MotionType.Dynamic && !r.Component.IsKinematic)
            {
                deepest = Math.Max(deepest, Bucket(r));
            }
        }
        foreach (var r in _kinematicWrites)
        {
            // a kinematic body arrives where its transform already is; only a moved one is written
            if (r.IsLive && r.WriteKinematic && r.Stamp == JitterConvert.ChainStamp(r.Component.Transform))
            {
                deepest = Math.Max(deepest, Bucket(r));
            }
        }
        _kinematicWrites.Clear();
        for (var d = 0; d <= deepest; d++)
        {
            var bucket = _byDepth[d];
            for (var i = 0; i < bucket.Count; i++)
            {
                Write(bucket[i]);
            }
            bucket.Clear();
        }
    }

    private int Bucket(BodyRecord r)
    {
        var d = r.Depth;
        if (d >= _byDepth.Length)
        {
            var grown = new List<BodyRecord>[d + 1];
            Array.Copy(_byDepth, grown, _byDepth.Length);
            for (var i = _byDepth.Length; i < grown.Length; i++)
            {
                grown[i] = new List<BodyRecord>(16);
            }
            _byDepth = grown;
        }
        _byDepth[d].Add(r);
        return d;
    }

    private static void Write(BodyRecord r)
    {
        var b = r.Body;
        var t = r.Component.Transform;
        var p = b.Position.ToN();
        var q = b.Orientation.ToN();
        if (!JitterConvert.IsFinite(p) || !float.IsFinite(q.W))
        {
            // a blown-up body is put back where its transform is
            b.Position = t.Position.ToJ();
            b.Orientation = t.Rotation.ToJ();
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            return;
        }
        t.SetPositionAndRotation(p, q);
        r.Stamp = JitterConvert.ChainStamp(t);
        // colliders of a moved body keep their geometry in it (nothing else moved since the sync looked at
        // them): only their stamps move, the ones on objects below the body's too
        foreach (var c in r.Colliders)
        {
            if (c.Shape is not null)
            {
                var ct = c.Component.Transform;
                c.Stamp = ct == t ? r.Stamp : JitterConvert.ChainStamp(ct);
            }
        }
    }
}
