using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Tugtown.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The key is ordered: (3,7) and (7,3) are different entries, so a pair must be reported in the
    /// same order each step.
    /// </summary>
    private readonly Dictionary<(ulong, ulong), ContactPair> _pairs = new(128);
    private readonly Stack<ContactPair> _pairPool = new(64);
    private readonly List<Notice> _notices = new(64);

    /// <summary>The touching pairs of the step, from the simulation's contact data.</summary>
    private void CollectContacts()
    {
        var contacts = _world.RawData.Contacts;
        for (var i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            // a point the step solved but that broke as the bodies moved on (a body sliding along another further
            // than the break threshold in one step, as a walking player does) still touched this step: its
            // solver bit stays set where its validity bit is cleared
            if ((cd.UsageMask & (ContactData.MaskContactAll | SolvedAll)) == 0)
            {
                continue;
            }
            if (!_records.ShapeOwners.TryGetValue(cd.Key.Key1, out var a) || !_records.ShapeOwners.TryGetValue(cd.Key.Key2, out var b))
            {
                continue;
            }
            var pair = Touch(cd.Key.Key1, cd.Key.Key2, a.Component, b.Component, false);
            // the library rubs a pair with the larger of its bodies' frictions; against something static a body
            // rubs with its own friction, so that a slippery one slides along the scenery (from the next step on:
            // this one is solved). Two bodies keep the library's rule
            if (a.Owner is null || b.Owner is null)
            {
                var friction = MathF.Min(FrictionOf(a), FrictionOf(b));
                if (cd.Friction != friction)
                {
                    cd.Friction = friction;
                }
            }
            ref var c0 = ref FirstContact(ref cd);
            var b1 = cd.Body1.Data.Position.ToN();
            var point = b1 + c0.RelativePosition1.ToN();
            var normal = c0.Normal.ToN();
            // the normal points from body 1 toward body 2 (a positive impulse pushes body 2 along it)
            var aBody = a.Owner?.Body ?? a.StaticBody;
            var aIsBody1 = aBody is not null && Unsafe.AreSame(ref aBody.Data, ref cd.Body1.Data);
            var relVel = cd.Body2.Data.Velocity.ToN() - cd.Body1.Data.Velocity.ToN();
            pair.ForA.Point = point;
            pair.ForB.Point = point;
            pair.ForA.Normal = aIsBody1 ? -normal : normal;
            pair.ForB.Normal = aIsBody1 ? normal : -normal;
            pair.ForA.RelativeVelocity = aIsBody1 ? relVel : -relVel;
            pair.ForB.RelativeVelocity = aIsBody1 ? -relVel : relVel;
        }
    }

    private static float FrictionOf(ColliderRecord r) => (r.Owner?.Body ?? r.StaticBody)?.Friction ?? Rigidbody.DefaultFriction;

    // bits 4-7 of the usage mask: the points used by the last solve
    private const uint SolvedAll = ContactData.MaskContactAll << 4;

    private static ref ContactData.Contact FirstContact(ref ContactData cd)
    {
        // a valid point first; else one the last solve used
        var m = (cd.UsageMask & ContactData.MaskContactAll) != 0 ? cd.UsageMask : cd.UsageMask >> 4;
        if ((m & ContactData.MaskContact0) != 0) { return ref cd.Contact0; }
        if ((m & ContactData.MaskContact1) != 0) { return ref cd.Contact1; }
        if ((m & ContactData.MaskContact2) != 0) { return ref cd.Contact2; }
        return ref cd.Contact3;
    }

    private ContactPair Touch(ulong k1, ulong k2, Collider a, Collider b, bool trigger)
    {
        var key = (k1, k2);
        if (_pairs.TryGetValue(key, out var pair))
        {
            if (pair.Seen != _stepIndex)
            {
                pair.Seen = _stepIndex;
                _notices.Add(new Notice(pair, trigger ? NoticeKind.None : NoticeKind.Stay));
            }
            return pair;
        }
        pair = _pairPool.Count > 0 ? _pairPool.Pop() : new ContactPair();
        pair.A = a;
        pair.B = b;
        pair.Key1 = k1;
        pair.Key2 = k2;
        pair.IsTrigger = trigger;
        pair.Seen = _stepIndex;
        pair.ForA.Collider = b;
        pair.ForA.Rigidbody = b.Owner;
        pair.ForB.Collider = a;
        pair.ForB.Rigidbody = a.Owner;
        pair.ForA.Point = pair.ForB.Point = Vector3.Zero;
        pair.ForA.Normal = pair.ForB.Normal = Vector3.Zero;
        _pairs[key] = pair;
        _notices.Add(new Notice(pair, NoticeKind.Enter));
        return pair;
    }

    private bool AcceptPair(IDynamicTreeProxy pa, IDynamicTreeProxy pb)
    {
        if (pa is not RigidBodyShape sa || pb is not RigidBodyShape sb)
        {
            return true;
        }
        if (!_records.ShapeOwners.TryGetValue(sa.ShapeId, out var ca) || !_records.ShapeOwners.TryGetValue(sb.ShapeId, out var cb))
        {
            return false;
        }
        // triggers have no response; their overlaps are found separately
        if (ca.Component.IsTrigger || cb.Component.IsTrigger)
        {
            return false;
        }
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        // the parts of one ragdoll do not collide with each other: they overlap at every joint, and keeping
        // them apart is the joints' work
        if (ba.Tag is BodyRecord ra && bb.Tag is BodyRecord rb && ra.Rig is { } rig)
        {
            if (rig == rb.Rig)
            {
                return false;
            }
            // nor do the free parts of two ragdolls: people dragged on ropes bunch up behind the player, and every
            // overlap of their limbs was a deep contact for the solver to resolve each step (a free rig's parts still
            // meet the ground, the props, a held rig such as the player's, and every body that is no ragdoll's part)
            if (rb.Rig is { } other && rig != ra && other != rb && ba.MotionType == MotionType.Dynamic && bb.MotionType == MotionType.Dynamic)
            {
                return false;
            }
        }
        // kinematic and static colliders do not meet each other
        if (ba.MotionType != MotionType.Dynamic && bb.MotionType != MotionType.Dynamic)
        {
            return false;
        }
        if (_records.JointedPairs.Count > 0)
        {
            var x = Math.Min(ba.RigidBodyId, bb.RigidBodyId);
            var y = Math.Max(ba.RigidBodyId, bb.RigidBodyId);
            if (_records.JointedPairs.ContainsKey((x, y)))
            {
                return false;
            }
        }
        return true;
    }

    private enum NoticeKind
    {
        None,
        Enter,
        Stay,
        Exit,
    }

    private readonly record struct Notice(ContactPair Pair, NoticeKind Kind);

    /// <summary>
    /// The order in which a step's notices go out: exits after the rest, then by the pair's shape ids (given out in
    /// the order the colliders were made), so that it does not depend on where the library keeps its contacts.
    /// </summary>
    private sealed class NoticeOrder : IComparer<Notice>
    {
        public static readonly NoticeOrder Instance = new();

        public int Compare(Notice x, Notice y)
        {
            var c = (x.Kind == NoticeKind.Exit).CompareTo(y.Kind == NoticeKind.Exit);
            if (c != 0)
            {
                return c;
            }
            c = x.Pair.Key1.CompareTo(y.Pair.Key1);
            return c != 0 ? c : x.Pair.Key2.CompareTo(y.Pair.Key2);
        }
    }

    private sealed class ContactPair
    {
        public Collider A = null!;
        public Collider B = null!;
        public ulong Key1;
        public ulong Key2;
        public bool IsTrigger;
        /// <summary>
        /// The step index at which the pair was last touched.
        /// </summary>
        public int Seen;
        public readonly Collision ForA = new();
        public readonly Collision ForB = new();
    }
}
