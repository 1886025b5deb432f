/*
 * Finds the colliders that overlap each trigger, once per fixed step after the simulation has
 * moved the bodies and before Dispatch runs. The tree query gives candidates by bounding box, an
 * exact shape test confirms them, and Touch receives each confirmed pair.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Tugtown.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Scratch list shared by the queries; it is emptied before each one, so results don't carry
    /// over between triggers.
    /// </summary>
    private readonly List<IDynamicTreeProxy> _query = new(64);

    /// <summary>The overlaps of the trigger colliders, found by a query of each trigger's bounds (triggers have no contacts).</summary>
    private void CollectTriggers()
    {
        var triggers = _records.Triggers;
        for (var t = 0; t < triggers.Count; t++)
        {
            var tr = triggers[t];
            var trigger = tr.Component;
            if (tr.Shape is not { } ts || !trigger.IsLive)
            {
                continue;
            }
            var tb = ts.RigidBody;
            _query.Clear();
            var box = ts.WorldBoundingBox;
            _world.DynamicTree.Query(_query, in box);
            for (var i = 0; i < _query.Count; i++)
            {
                if (_query[i] is not RigidBodyShape os || os == ts || !_records.ShapeOwners.TryGetValue(os.ShapeId, out var otherRecord))
                {
                    continue;
                }
                var other = otherRecord.Component;
                // Skipping other triggers also means a pair is found from one side only.
                if (other.IsTrigger || !other.IsLive)
                {
                    continue;
                }
                // a trigger needs a body on at least one side, and never reports its own body's colliders
                if ((tr.Owner is null && otherRecord.Owner is null) || (tr.Owner is not null && tr.Owner == otherRecord.Owner))
                {
                    continue;
                }
                var ob = os.RigidBody;
                var tPos = tb.Position;
                var oPos = ob.Position;
                var tOri = tb.Orientation;
                var oOri = ob.Orientation;
                // Boxes can meet where shapes don't: spheres of radius 1 centred 1.5 apart on two
                // axes are about 2.12 apart.
                if (!NarrowPhase.Overlap(in ts, in os, in tOri, in oOri, in tPos, in oPos))
                {
                    continue;
                }
                // The smaller id goes first and the colliders follow that order: trigger 9 and
                // other 4 give Touch(4, 9, other, trigger, true).
                var k1 = Math.Min(ts.ShapeId, os.ShapeId);
                var k2 = Math.Max(ts.ShapeId, os.ShapeId);
                if (k1 == ts.ShapeId)
                {
                    Touch(k1, k2, trigger, other, true);
                }
                else
                {
                    Touch(k1, k2, other, trigger, true);
                }
            }
        }
        _query.Clear();
    }
}
