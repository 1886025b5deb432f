/*
 * Keeps a Jitter2 simulation in step with the game's Rigidbody, Collider and CharacterJoint
 * components and reports what touches. Registration calls fill the lists and raise dirty flags;
 * Sync later turns those into shapes, masses, poses, constraints and parked bodies, in an order
 * its stages depend on. FixedStep runs Sync, applies forces and drag, steps Jitter, writes poses
 * back to the transforms, then gathers contacts and trigger overlaps and dispatches them as enter,
 * stay and exit calls. Raycast also runs Sync first, so it sees changes made since the last step.
 * The map from shape id to collider links Jitter's results back to components, and transform
 * stamps tell a move made by game code from one written by the simulation.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Tugtown.Engine;

/// <summary>
/// The 3D physics of the running world: the simulated bodies and colliders, stepped only from the fixed step
/// (in steps of at most <see cref="MaxStep"/>, each solved in two sub-steps, so the solver never takes more than
/// 1/100 s at once), followed by the contact and trigger notices. It is made on first
/// use by a body or collider and goes away with <see cref="World.Reset"/>.
/// </summary>
public sealed class PhysicsWorld : IFixedStepSystem, IDisposable
{
    /// <summary>The longest step the simulation takes (contacts are found once per step); a longer fixed step is split into as many as needed.</summary>
    public const float MaxStep = 0.02f;

    /// <summary>A kinematic body that jumps farther than this in one step is placed, not swept.</summary>
    private const float TeleportDistance = 1f;

    // an awake dynamic body moved by less than this keeps its contacts (see PullPose)
    private const float ShiftDistance = 0.25f;

    // how often (in fixed steps) the overlapping-pair set is checked for being far larger than it needs
    private const int TrimEvery = 50;

    /// <summary>
    /// The world last handed out by ForCurrent, remembered outside the systems list so that a
    /// reset, or a switch to another World, can still dispose it.
    /// </summary>
    private static PhysicsWorld? _live;

    private readonly JWorld _world;
    private readonly List<Rigidbody> _bodies = new(256);
    private readonly List<Collider> _colliders = new(512);
    /// <summary>
    /// Colliders whose shape the next Sync must build or rebuild. An entry may have been removed
    /// from this world since it was marked, so Sync checks its World first.
    /// </summary>
    private readonly List<Collider> _dirtyColliders = new(64);
    private readonly List<Collider> _triggers = new(32);
    private readonly List<CharacterJoint> _joints = new(256);
    /// <summary>
    /// Filled by Attach and emptied by Detach, so a failed lookup means the shape belongs to no
    /// collider attached at the moment.
    /// </summary>
    private readonly Dictionary<ulong, Collider> _shapeOwners = new(512);
    /// <summary>
    /// Body id pairs linked by a joint, which AcceptPair refuses to let collide. It looks them up
    /// with the smaller id first, so keys must be stored that way round.
    /// </summary>
    private readonly HashSet<(ulong, ulong)> _jointedBodies = new(256);
    /// <summary>
    /// Touching pairs keyed by their two shape ids. They live on from step to step, which is how
    /// Touch tells a new pair from a lasting one.
    /// </summary>
    private readonly Dictionary<(ulong, ulong), ContactPair> _pairs = new(128);
    private readonly Stack<ContactPair> _pairPool = new(64);
    private readonly List<Notice> _notices = new(64);
    private readonly List<IDynamicTreeProxy> _query = new(64);
    /// <summary>
    /// Both ray filters are made once in the constructor, so a ray cast does not allocate new
    /// delegates.
    /// </summary>
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    /// <summary>
    /// Raised when a body comes or goes, because that can change which body owns the colliders on
    /// its object and below it.
    /// </summary>
    private bool _resolveAll;
    private bool _sortBodies;
    /// <summary>
    /// Says that some body may have its own MassDirty set; Sync looks through the bodies only when
    /// this is raised.
    /// </summary>
    private bool _massDirty;
    /// <summary>
    /// Raised when shapes, joints, bodies or motion types change, as these decide whether a body
    /// can be parked.
    /// </summary>
    private bool _parkDirty;
    /// <summary>
    /// True while notices are being sent, so that a step started from inside a callback does not
    /// begin a second sending loop.
    /// </summary>
    private bool _dispatching;
    /// <summary>
    /// Counts fixed steps and serves as the time stamp in ContactPair.Seen.
    /// </summary>
    private int _stepIndex;
    /// <summary>
    /// The layer mask of the ray being cast. Jitter's filter delegate has no parameter for it, so
    /// Raycast leaves it here for RayPre.
    /// </summary>
    private int _rayMask;

    private PhysicsWorld()
    {
        _world = new JWorld
        {
            Gravity = new JVector(0f, -9.81f, 0f),
            SubstepCount = 2,
            BroadPhaseFilter = new PairFilter(this),
        };
        _rayPre = RayPre;
        _rayPost = RayPost;
        PairSetTrim.Trim(_world.DynamicTree);
        // Stocks the pool so that the first contacts need no allocation; Touch makes more pairs
        // when it runs dry.
        for (var i = 0; i < 32; i++)
        {
            _pairPool.Push(new ContactPair());
        }
    }

    /// <summary>
    /// Registers the reset hook once, when the type is first used; the hook reads the static field,
    /// so it serves whichever world is live at the time.
    /// </summary>
    static PhysicsWorld() => Engine.World.OnReset(static () =>
    {
        _live?.Dispose();
        _live = null;
    });

    /// <summary>The physics world of the running world, or null when nothing physical has woken yet.</summary>
    public static PhysicsWorld? Current
    {
        get
        {
            // A disposed world can still be in the systems list, so it is reported as null here.
            var w = Engine.World.Current.Systems.Get<PhysicsWorld>();
            return w is { IsDisposed: false } ? w : null;
        }
    }

    /// <summary>The physics world of the running world, made and registered when missing.</summary>
    public static PhysicsWorld ForCurrent()
    {
        var systems = Engine.World.Current.Systems;
        var w = systems.Get<PhysicsWorld>();
        if (w is { IsDisposed: false })
        {
            return w;
        }
        // A disposed world that is still registered has to leave the list, or the next lookup
        // could find it instead of the new one.
        if (w is not null)
        {
            systems.Remove(w);
        }
        w = systems.Add(new PhysicsWorld());
        // The systems list belongs to the current World, so a physics world made under an earlier
        // one is reached through the static field and disposed here.
        if (_live is not null && _live != w)
        {
            _live.Dispose();
        }
        _live = w;
        return w;
    }

    /// <summary>Runs right after the fixed-step calls of the components, before the rope.</summary>
    public int Order => 0;

    /// <summary>Gravity in units per second squared.</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity.ToN();
        set => _world.Gravity = value.ToJ();
    }

    /// <summary>True once torn down.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>Bodies in the world.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Colliders in the world (enabled ones on active objects).</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Pairs touching or overlapping after the last step.</summary>
    public int ContactCount => _pairs.Count;

    /// <summary>Simulation steps taken per fixed step of <paramref name="dt"/>.</summary>
    public static int StepsFor(float dt) => Math.Max(1, (int)MathF.Ceiling(dt / MaxStep - 1e-4f));

    internal JWorld Jitter => _world;

    internal IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>Advances the simulation by one fixed step and sends the contact notices.</summary>
    public void FixedStep(float dt)
    {
        // A step of zero or less would divide by zero in the sweep velocity and advance nothing,
        // so it is ignored.
        if (IsDisposed || dt <= 0f)
        {
            return;
        }
        Sync(dt);
        ApplyDragAndForces(dt);
        // A dt of 0.02 gives ceil(1 - 0.0001) = 1 step, and 0.05 gives ceil(2.5 - 0.0001) = 3
        // steps of about 0.0167. The small subtraction keeps float rounding just above a whole
        // number from adding a step.
        var n = StepsFor(dt);
        var h = dt / n;
        for (var i = 0; i < n; i++)
        {
            // The false keeps the work on the calling thread, so AcceptPair can read the
            // dictionaries without locks.
            _world.Step(h, false);
        }
        // Transforms are written before any notice goes out, so callbacks see the poses that
        // belong to the contacts they are told about.
        WriteBack();
        // Raised before contacts are gathered: a pair touched now gets the new number, and one
        // still carrying an older number has parted.
        _stepIndex++;
        if (_stepIndex % TrimEvery == 0)
        {
            PairSetTrim.Trim(_world.DynamicTree);
        }
        // Reads the contacts left by the last of the n steps; a touch that began and ended within
        // an earlier one is not reported.
        CollectContacts();
        CollectTriggers();
        Dispatch();
    }

    /// <summary>Tears the simulation down; bodies and colliders left over from it are ignored.</summary>
    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }
        // Set before the clean-up so that a later call to a method such as Detach or AddBody
        // leaves the Jitter world alone.
        IsDisposed = true;
        // Components outlive this world, so their links into it are cut; otherwise they would go
        // on using bodies of a disposed simulation.
        foreach (var rb in _bodies)
        {
            rb.Body = null;
            rb.World = null;
        }
        foreach (var c in _colliders)
        {
            c.Shape = null;
            c.StaticBody = null;
            c.Owner = null;
            c.World = null;
            // An index of -1 means not registered, which lets the collider be added to a new world
            // later.
            c.Index = -1;
        }
        _bodies.Clear();
        _colliders.Clear();
        _pairs.Clear();
        _shapeOwners.Clear();
        _world.Dispose();
    }

    // ---- ray casts ----

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        // NaN or infinite input and a maximum distance of zero or less count as a miss and never
        // reach the tree.
        if (IsDisposed || !JitterConvert.IsFinite(origin) || !JitterConvert.IsFinite(direction) || maxDistance <= 0f || float.IsNaN(maxDistance))
        {
            return false;
        }
        var len = direction.Length();
        // A direction this short cannot be normalised to anything meaningful, so the ray misses.
        if (len < 1e-9f)
        {
            return false;
        }
        // With a unit direction the lambda that comes back is a distance in world units and can be
        // used for Distance and Point as it is.
        var dir = direction / len;
        // Passing zero marks this as no step: pending move targets stay waiting, and a moved
        // kinematic body is placed at once instead of being given a sweep velocity.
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
        if (!found || proxy is not RigidBodyShape shape || !_shapeOwners.TryGetValue(shape.ShapeId, out var collider))
        {
            return false;
        }
        hit = new RaycastHit
        {
            Point = origin + dir * lambda,
            Normal = normal.ToN(),
            Distance = lambda,
            Collider = collider,
        };
        return true;
    }

    /// <summary>
    /// Decides whether the ray may test a shape at all. The layer picks one bit of the mask: layer
    /// 3 gives 1 &lt;&lt; 3 = 8, so a mask of 9 lets it through and a mask of 1 does not. The &amp;
    /// 31 keeps the shift within an int's 32 bits.
    /// </summary>
    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || !_shapeOwners.TryGetValue(shape.ShapeId, out var c))
        {
            return false;
        }
        return c.IsLive && (_rayMask & (1 << (c.GameObject.Layer & 31))) != 0;
    }

    // a ray that starts inside a collider does not hit it
    private static bool RayPost(DynamicTree.RayCastResult result) => result.Lambda > 0f;

    // ---- registration ----

    internal void AddBody(Rigidbody rb)
    {
        // Already registered means that the body's tag points back at this very component. In a
        // copied component the tag still names the original, so the copy passes on and gets a body
        // of its own.
        if (IsDisposed || (rb.Body is { } existing && existing.Tag == rb && _bodies.Contains(rb)))
        {
            return;
        }
        // a copy of a live object starts with its original's simulation state: it gets its own
        rb.Body = null;
        var b = _world.CreateRigidBody();
        // The tag is the way back from a Jitter body to its component; IsFree and AcceptPair rely
        // on it.
        b.Tag = rb;
        b.Position = rb.Transform.Position.ToJ();
        b.Orientation = rb.Transform.Rotation.ToJ();
        rb.ApplyState(b);
        rb.Body = b;
        rb.World = this;
        rb.MassDirty = true;
        // Stamped at the pose just given to the body, so the next PullPose does not take it for a
        // move.
        rb.Stamp = JitterConvert.ChainStamp(rb.Transform);
        rb.KinematicMoving = false;
        rb.Parked = false;
        _bodies.Add(rb);
        // Colliders that were static, or belonged to a body higher up, may now belong to this one.
        _resolveAll = true;
        _sortBodies = true;
        _massDirty = true;
        _parkDirty = true;
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.Body is not { } b)
        {
            return;
        }
        rb.StoreState();
        // Detach reaches the Jitter body through the collider's owner, so this has to run while
        // rb.Body is still set. The colliders stay registered without a shape until the next Sync
        // gives them to a body above or makes them static.
        foreach (var c in _colliders)
        {
            if (c.Owner == rb)
            {
                Detach(c);
            }
        }
        if (!IsDisposed)
        {
            _world.Remove(b);
        }
        rb.Body = null;
        rb.World = null;
        rb.Parked = false;
        _bodies.Remove(rb);
        _resolveAll = true;
        _parkDirty = true;
    }

    internal void AddCollider(Collider c)
    {
        if (IsDisposed)
        {
            return;
        }
        // Index is the collider's slot in the list, so checking that slot tells without a search
        // whether it is registered, and also catches an index copied from another collider.
        if (c.Index >= 0 && c.Index < _colliders.Count && _colliders[c.Index] == c)
        {
            return;
        }
        // a copy of a live object starts with its original's shape: it gets its own
        c.Shape = null;
        c.StaticBody = null;
        c.Owner = null;
        c.World = this;
        c.Index = _colliders.Count;
        _colliders.Add(c);
        // The shape is not built here but in the next Sync, when the owning body can be looked up.
        MarkColliderDirty(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.Index < 0 || c.World != this || c.Index >= _colliders.Count || _colliders[c.Index] != c)
        {
            return;
        }
        Detach(c);
        // Removes without shifting the list: the last collider takes the freed slot. With five
        // colliders, removing slot 2 moves the one from slot 4 there and drops the end. If the
        // collider is itself the last, it is written onto its own slot, which is why its index is
        // set to -1 only afterwards.
        var last = _colliders[^1];
        _colliders[c.Index] = last;
        last.Index = c.Index;
        _colliders.RemoveAt(_colliders.Count - 1);
        c.Index = -1;
        c.World = null;
        _triggers.Remove(c);
    }

    internal void AddJoint(CharacterJoint j)
    {
        if (!_joints.Contains(j))
        {
            _joints.Add(j);
            // The constraints are made by Sync, once the bodies stand where their transforms are.
            _parkDirty = true;
        }
    }

    internal void RemoveJoint(CharacterJoint j)
    {
        j.DropConstraints(_world);
        _joints.Remove(j);
        _parkDirty = true;
        // Another joint may link the same two bodies, so the pair is not simply taken out. The set
        // is emptied and the remaining joints are marked unregistered, which makes the next Sync
        // add their pairs again.
        _jointedBodies.Clear();
        foreach (var other in _joints)
        {
            other.Registered = false;
        }
    }

    /// <summary>
    /// Sets the collider's own flag even when it is in no list here; queuing it for Sync needs it
    /// to be registered with this world.
    /// </summary>
    internal void MarkColliderDirty(Collider c)
    {
        c.ShapeDirty = true;
        if (c.World == this && !_dirtyColliders.Contains(c))
        {
            _dirtyColliders.Add(c);
        }
    }

    /// <summary>
    /// Raises the world's flag alone; Sync recalculates a body only if that body's MassDirty is set
    /// as well.
    /// </summary>
    internal void MarkBodyDirty() => _massDirty = true;

    /// <summary>
    /// Clears the states that depend on the motion type and leaves it to UpdatePark in the next
    /// Sync to work out parking anew.
    /// </summary>
    internal void OnMotionChanged(Rigidbody rb)
    {
        rb.KinematicMoving = false;
        rb.Parked = false;
        _parkDirty = true;
        _massDirty = true;
        rb.MassDirty = true;
    }

    // ---- the step ----

    /// <summary>Brings the simulation up to date with the objects: attachments, shapes, joints, teleports.</summary>
    private void Sync(float dt)
    {
        // Ownership and shapes come first, because masses, parking and the geometry check below
        // read them. Resolving the whole list covers the dirty colliders too, so that queue is
        // dropped.
        if (_resolveAll)
        {
            _resolveAll = false;
            for (var i = 0; i < _colliders.Count; i++)
            {
                Resolve(_colliders[i]);
            }
            _dirtyColliders.Clear();
        }
        else if (_dirtyColliders.Count > 0)
        {
            for (var i = 0; i < _dirtyColliders.Count; i++)
            {
                if (_dirtyColliders[i].World == this)
                {
                    Resolve(_dirtyColliders[i]);
                }
            }
            _dirtyColliders.Clear();
        }
        if (_sortBodies)
        {
            _sortBodies = false;
            foreach (var rb in _bodies)
            {
                // Depth counts the parents above the body: 0 on a root object, 2 on a grandchild.
                var d = 0;
                for (var t = rb.Transform.Parent; t is not null; t = t.Parent)
                {
                    d++;
                }
                rb.Depth = d;
            }
            // parents are written before their children, so a child's world pose lands where it belongs
            _bodies.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
            foreach (var rb in _bodies)
            {
                rb.Rig = RigOf(rb);
            }
        }
        if (_massDirty)
        {
            _massDirty = false;
            // Attach and Detach leave the mass data as it is and raise flags, so several shape
            // changes on one body cost a single recalculation, made with the shapes it now has.
            foreach (var rb in _bodies)
            {
                if (rb.MassDirty && rb.Body is { } b)
                {
                    rb.MassDirty = false;
                    b.SetMassInertia(rb.Mass);
                }
            }
        }
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Shape is null)
            {
                continue;
            }
            // An equal stamp is taken to mean that the transform did not change, which spares
            // resting colliders the geometry comparison.
            var stamp = JitterConvert.ChainStamp(c.Transform);
            if (stamp == c.Stamp)
            {
                continue;
            }
            c.Stamp = stamp;
            // A static collider has a body of its own that nothing else moves, so it follows the
            // transform here. Colliders of a Rigidbody are carried by that body, and a plain ride
            // along leaves their geometry unchanged.
            if (c.StaticBody is { } sb)
            {
                sb.Position = c.Transform.Position.ToJ();
                sb.Orientation = c.Transform.Rotation.ToJ();
            }
            if (GeometryChanged(c))
            {
                // a static collider that changes size every frame (a person shrinking away) keeps its body; a
                // body's collider stays the body's
                var keep = c.StaticBody;
                // Detach clears both fields, so the static body and the owner are read beforehand
                // and handed to Attach.
                var owner = c.Owner;
                Detach(c, keepStaticBody: keep is not null);
                Attach(c, owner, keep);
            }
        }
        for (var i = 0; i < _bodies.Count; i++)
        {
            PullPose(_bodies[i], dt);
        }
        // joints are made from the transforms, so the bodies must stand where their transforms are first: a tree
        // moved after it woke (a spawn point placing a copy) would otherwise be jointed across the move
        for (var i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            // A joint also passes here when RemoveJoint has cleared its Registered flag, even if
            // its constraints already exist, so that its pair goes back into the set.
            if (j.EnsureConstraints(_world) || !j.Registered)
            {
                j.Registered = true;
                if (j.PairKey is { } key)
                {
                    _jointedBodies.Add(key);
                }
                _parkDirty = true;
            }
        }
        // Parking is decided last, since it looks at the shapes and constraints that the stages
        // above have just settled.
        if (_parkDirty)
        {
            _parkDirty = false;
            for (var i = 0; i < _bodies.Count; i++)
            {
                UpdatePark(_bodies[i]);
            }
        }
    }

    /// <summary>
    /// A kinematic body without shapes whose joints only lead to other held bodies pushes nothing and feels nothing
    /// (an animated ragdoll rig): it is parked as a static body so the solver skips it, and only its pose is kept
    /// up to date for the moment it is let go.
    /// </summary>
    private static void UpdatePark(Rigidbody rb)
    {
        if (rb.Body is not { } b)
        {
            return;
        }
        var park = rb.IsKinematic && b.Shapes.Count == 0;
        if (park)
        {
            // The body itself is kinematic here, so a free body found on a constraint is the one
            // at the other end. That one is pulled by this body, which must therefore stay in the
            // simulation.
            foreach (var c in b.Constraints)
            {
                if (IsFree(c.Body1) || IsFree(c.Body2))
                {
                    park = false;
                    break;
                }
            }
        }
        // a body of ours is static only while parked
        if (park == (b.MotionType == MotionType.Static))
        {
            // Jitter already has the right motion type. The flag is written all the same, because
            // OnMotionChanged clears it without touching the Jitter body.
            rb.Parked = park;
            return;
        }
        if (park)
        {
            rb.Parked = true;
            b.MotionType = MotionType.Static;
        }
        else
        {
            // The simulated pose was not kept up to date while parked, so it is taken from the
            // transform before the solver sees the body again. The velocities are zeroed below so
            // that it does not set off with an old one.
            PoseFromTransform(rb, b);
            rb.Parked = false;
            b.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            Rigidbody.Wake(b);
        }
        rb.KinematicMoving = false;
    }

    /// <summary>Brings a parked body's simulated pose to where its transform is (it stays parked).</summary>
    internal static void SyncParkedPose(Rigidbody rb)
    {
        if (rb.Parked && rb.Body is { } b)
        {
            PoseFromTransform(rb, b);
        }
    }

    /// <summary>
    /// Renews the stamp along with the pose, so that PullPose does not see the same change again as
    /// a move.
    /// </summary>
    private static void PoseFromTransform(Rigidbody rb, JRigidBody b)
    {
        b.Position = rb.Transform.Position.ToJ();
        b.Orientation = rb.Transform.Rotation.ToJ();
        rb.Stamp = JitterConvert.ChainStamp(rb.Transform);
    }

    /// <summary>
    /// The static body of a collider carries that Collider as its tag, so it does not match and
    /// counts as held.
    /// </summary>
    private static bool IsFree(JRigidBody b) => b.Tag is Rigidbody { IsKinematic: false };

    /// <summary>The outermost body above <paramref name="rb"/> (itself when none): the parts of one ragdoll share it.</summary>
    private static Rigidbody RigOf(Rigidbody rb)
    {
        // The walk goes on to the root and overwrites the result on the way, so the outermost body
        // wins; the break leaves the component loop alone. For bodies nested hips, thigh, shin,
        // the shin finds the thigh and then ends with the hips.
        var rig = rb;
        for (var t = rb.Transform.Parent; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.ComponentList;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Rigidbody { Body: not null, IsDestroyed: false } above)
                {
                    rig = above;
                    break;
                }
            }
        }
        return rig;
    }

    /// <summary>
    /// Carries a pose change from the game into Jitter. A move target goes before a changed
    /// transform, and it is used up only in a real step (dt above zero). Parked, kinematic and
    /// dynamic bodies are handled in that order, each in its own way.
    /// </summary>
    private void PullPose(Rigidbody rb, float dt)
    {
        if (rb.Body is not { } b)
        {
            return;
        }
        if (rb.Parked)
        {
            // a parked body's pose only matters once it is let go (SyncParkedPose)
            rb.WriteKinematic = false;
            if (rb.HasMoveTarget && dt > 0f)
            {
                rb.HasMoveTarget = false;
                b.Position = rb.MoveTarget.ToJ();
                b.Orientation = (rb.MoveRotationTarget ?? rb.Transform.Rotation).ToJ();
                rb.MoveRotationTarget = null;
                // Tells WriteBack that the pose came from a move target, so the transform has yet
                // to receive it.
                rb.WriteKinematic = true;
            }
            return;
        }
        var stamp = JitterConvert.ChainStamp(rb.Transform);
        var moved = stamp != rb.Stamp;
        rb.Stamp = stamp;
        if (rb.IsKinematic)
        {
            Vector3 target;
            Quaternion rot;
            // When the transform itself was moved it already has the new pose, so writing back is
            // asked for only with a move target.
            rb.WriteKinematic = false;
            if (rb.HasMoveTarget && dt > 0f)
            {
                rb.WriteKinematic = true;
                target = rb.MoveTarget;
                // Without a rotation target the body keeps its present simulated orientation.
                rot = rb.MoveRotationTarget ?? b.Orientation.ToN();
                rb.HasMoveTarget = false;
                rb.MoveRotationTarget = null;
            }
            else if (moved)
            {
                target = rb.Transform.Position;
                rot = rb.Transform.Rotation;
            }
            else
            {
                // Nothing moved this time, so the sweep velocity left from the last step is taken
                // away; otherwise the body would keep gliding.
                if (rb.KinematicMoving)
                {
                    rb.KinematicMoving = false;
                    b.Velocity = JVector.Zero;
                }
                return;
            }
            var delta = target - b.Position.ToN();
            b.Orientation = rot.ToJ();
            // Squares are compared to spare a root. With a dt of 0.02, a move of 0.4 units becomes
            // a velocity of 20 units per second, while a move of 1.5 units is placed directly and
            // has its old sweep velocity cleared. The orientation is set at once in both cases.
            if (dt <= 0f || delta.LengthSquared() > TeleportDistance * TeleportDistance)
            {
                b.Position = target.ToJ();
                if (rb.KinematicMoving)
                {
                    rb.KinematicMoving = false;
                    b.Velocity = JVector.Zero;
                }
            }
            else
            {
                // swept over the step so that what is in the way gets pushed
                b.Velocity = (delta / dt).ToJ();
                rb.KinematicMoving = true;
                Rigidbody.Wake(b);
            }
            return;
        }
        if (rb.HasMoveTarget && dt > 0f)
        {
            b.Position = rb.MoveTarget.ToJ();
            if (rb.MoveRotationTarget is { } r)
            {
                b.Orientation = r.ToJ();
            }
            rb.HasMoveTarget = false;
            rb.MoveRotationTarget = null;
            Rigidbody.Wake(b);
        }
        else if (moved)
        {
            var position = rb.Transform.Position;
            var rotation = rb.Transform.Rotation;
            // The limit is 0.25 units, or 0.0625 squared. A body that is asleep, or was moved
            // farther, goes through the property setters and is woken.
            if (b.IsActive && Vector3.DistanceSquared(position, b.Position.ToN()) < ShiftDistance * ShiftDistance)
            {
                // a small shift of an awake body (most often its parent carried it along) goes straight into the
                // simulation data: the step brings the bounds up to date itself, and the body keeps its contacts
                ref var data = ref b.Data;
                data.Position = position.ToJ();
                data.Orientation = rotation.ToJ();
            }
            else
            {
                b.Position = position.ToJ();
                b.Orientation = rotation.ToJ();
                Rigidbody.Wake(b);
            }
        }
    }

    private void ApplyDragAndForces(float dt)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Body is not { } b || rb.IsKinematic)
            {
                // Forces on a kinematic body are dropped, so they do not burst out when it is let
                // go later.
                rb.PendingForce = Vector3.Zero;
                continue;
            }
            if (rb.PendingForce != Vector3.Zero)
            {
                // Adds force * dt / mass once for the whole fixed step, before it is split. A
                // force of 10 on a mass of 2 with a dt of 0.02 adds 0.1 units per second.
                b.Velocity = (b.Velocity.ToN() + rb.PendingForce * (dt / rb.Mass)).ToJ();
                rb.PendingForce = Vector3.Zero;
                Rigidbody.Wake(b);
            }
            if (!b.IsActive)
            {
                continue;
            }
            if (rb.Drag > 0f)
            {
                // Dividing slows the body without ever turning it round, however large the drag. A
                // drag of 5 with a dt of 0.02 divides by 1.1; a drag of 100 divides by 3, where
                // multiplying by 1 - dt * drag would give -1.
                b.Velocity = (b.Velocity.ToN() / (1f + dt * rb.Drag)).ToJ();
            }
            if (rb.AngularDrag > 0f)
            {
                b.AngularVelocity = (b.AngularVelocity.ToN() / (1f + dt * rb.AngularDrag)).ToJ();
            }
        }
    }

    private void WriteBack()
    {
        // The bodies are in order of depth, so a parent is written before a child and cannot carry
        // the child away from the pose just given to it.
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Body is not { } b)
            {
                continue;
            }
            if (rb.IsKinematic)
            {
                // a kinematic body arrives where its transform already is; only a moved one is written
                if (!rb.WriteKinematic || rb.Stamp != JitterConvert.ChainStamp(rb.Transform))
                {
                    // Either no move target was used, or the transform has changed since its last
                    // stamp; then the transform keeps its pose.
                    continue;
                }
            }
            else if (!b.IsActive)
            {
                // A sleeping body is not written. Its stamp is renewed because a parent written
                // earlier in this loop may have changed it, which the next Sync would read as a
                // move.
                rb.Stamp = JitterConvert.ChainStamp(rb.Transform);
                continue;
            }
            var p = b.Position.ToN();
            var q = b.Orientation.ToN();
            if (!JitterConvert.IsFinite(p) || !float.IsFinite(q.W))
            {
                // a blown-up body is put back where its transform is
                b.Position = rb.Transform.Position.ToJ();
                b.Orientation = rb.Transform.Rotation.ToJ();
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
                continue;
            }
            rb.Transform.SetPositionAndRotation(p, q);
            // Stamped after the write, so the simulation's own result is not pulled back in as a
            // change made by the game.
            rb.Stamp = JitterConvert.ChainStamp(rb.Transform);
        }
        // colliders of moved bodies keep their geometry; only their stamps move
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Owner is { } o && c.Shape is not null && o.Body is { } ob && (ob.IsActive || o.IsKinematic))
            {
                // On the body's own object both stamps describe the same transform and can be
                // shared. A collider on a child object keeps its old stamp, and the next Sync
                // compares its geometry.
                if (c.Transform == o.Transform)
                {
                    c.Stamp = o.Stamp;
                }
            }
        }
    }

    // ---- attachments ----

    private void Resolve(Collider c)
    {
        var owner = FindOwner(c);
        // Makes resolving the whole list cheap: a collider with the same owner and geometry keeps
        // its shape.
        if (c.Shape is not null && owner == c.Owner && !GeometryChanged(c))
        {
            return;
        }
        Detach(c);
        Attach(c, owner);
    }

    /// <summary>
    /// Returns the nearest body on the collider's object or above it, unlike RigOf, which wants the
    /// outermost. A Rigidbody without a Jitter body does not count, and null means the collider
    /// becomes static.
    /// </summary>
    private static Rigidbody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.ComponentList;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Rigidbody { Body: not null } rb && !rb.IsDestroyed)
                {
                    return rb;
                }
            }
        }
        return null;
    }

    /// <summary>The collider's shape placement in its owner's frame (or its own frame when static).</summary>
    private static (Vector3 Offset, Quaternion Rotation, Vector3 Scale) Geometry(Collider c, Rigidbody? owner)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        var turn = c.ShapeTurn;
        if (owner is null || owner.Transform == t)
        {
            // The body stands on the collider's own transform, so the centre needs only scaling: a
            // centre of (0, 1, 0) at scale 2 lies at (0, 2, 0).
            return (c.Center * scale, turn, scale);
        }
        var ownerRot = owner.Transform.Rotation;
        var inv = Quaternion.Inverse(ownerRot);
        // A Jitter body has a position and a rotation but no scale, so the centre goes to world
        // space with all scales applied and is then turned back into the owner's unscaled frame.
        var worldCenter = t.TransformPoint(c.Center);
        var offset = Vector3.Transform(worldCenter - owner.Transform.Position, inv);
        // The rightmost factor acts first: the shape's own turn, then the collider's world
        // rotation, then the way back into the owner's frame. Normalising removes rounding error.
        var rot = Quaternion.Normalize(inv * t.Rotation * turn);
        return (offset, rot, scale);
    }

    private static bool GeometryChanged(Collider c)
    {
        if (c.ShapeDirty)
        {
            return true;
        }
        var (o, r, s) = Geometry(c, c.Owner);
        // The squared limit of 1e-10 stands for 0.00001 units. The dot product is taken without
        // its sign because q and -q are the same rotation; 0.999999 allows about 0.16 degrees.
        // These tolerances keep rounding in world-space maths from rebuilding shapes on moving
        // bodies.
        return Vector3.DistanceSquared(o, c.BuiltOffset) > 1e-10f
            || MathF.Abs(Quaternion.Dot(r, c.BuiltRotation)) < 0.999999f
            || Vector3.DistanceSquared(s, c.BuiltScale) > 1e-10f;
    }

    private void Attach(Collider c, Rigidbody? owner, RigidBody? staticBody = null)
    {
        c.ShapeDirty = false;
        var (offset, rot, scale) = Geometry(c, owner);
        // GeometryChanged measures against these three values, so they must describe the shape
        // that is built here.
        c.BuiltOffset = offset;
        c.BuiltRotation = rot;
        c.BuiltScale = scale;
        c.Stamp = JitterConvert.ChainStamp(c.Transform);
        var raw = c.CreateShape(scale);
        // The wrapper is left out when the shape sits at the body's origin unturned; a W close to
        // 1 or -1 means no rotation.
        RigidBodyShape shape = offset.LengthSquared() < 1e-12f && MathF.Abs(rot.W) > 0.999999f
            ? raw
            : new TransformedShape(raw, offset.ToJ(), JMatrix.CreateFromQuaternion(rot.ToJ()));
        if (owner?.Body is { } b)
        {
            b.AddShape(shape, MassInertiaUpdateMode.Preserve);
            owner.MassDirty = true;
            _massDirty = true;
            _parkDirty = true;
            Rigidbody.Wake(b);
        }
        else
        {
            // An owner without a Jitter body counts as none, so the collider is recorded as
            // static.
            owner = null;
            var sb = staticBody ?? _world.CreateRigidBody();
            // The tag here is the Collider and not a Rigidbody, which keeps static bodies out of
            // the rig check and out of IsFree.
            sb.Tag = c;
            sb.Position = c.Transform.Position.ToJ();
            sb.Orientation = c.Transform.Rotation.ToJ();
            sb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            sb.MotionType = MotionType.Static;
            c.StaticBody = sb;
        }
        c.Owner = owner;
        c.Shape = shape;
        _shapeOwners[shape.ShapeId] = c;
        // Brings the trigger list in line with IsTrigger. Detach leaves entries in it, and
        // CollectTriggers passes over those without a shape.
        if (c.IsTrigger && !_triggers.Contains(c))
        {
            _triggers.Add(c);
        }
        else if (!c.IsTrigger)
        {
            _triggers.Remove(c);
        }
    }

    private void Detach(Collider c, bool keepStaticBody = false)
    {
        // Without a shape there is nothing to undo, so calling this twice, or before the first
        // Attach, does nothing.
        if (c.Shape is not { } shape)
        {
            return;
        }
        _shapeOwners.Remove(shape.ShapeId);
        if (!IsDisposed)
        {
            if (c.StaticBody is { } sb)
            {
                if (keepStaticBody)
                {
                    sb.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                }
                else
                {
                    // A static body serves a single collider, so it goes together with the shape
                    // unless the caller wants to use it again.
                    _world.Remove(sb);
                }
            }
            else if (c.Owner?.Body is { } b)
            {
                b.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                c.Owner.MassDirty = true;
                _massDirty = true;
                _parkDirty = true;
                Rigidbody.Wake(b);
            }
        }
        // Cleared last, because the steps above find the Jitter body through these fields.
        c.StaticBody = null;
        c.Shape = null;
        c.Owner = null;
    }

    /// <summary>
    /// On false the collider is null in spite of its non-nullable type, so check the result first.
    /// </summary>
    internal bool TryGetCollider(ulong shapeId, out Collider collider) => _shapeOwners.TryGetValue(shapeId, out collider!);

    // ---- contacts and triggers ----

    private void CollectContacts()
    {
        var contacts = _world.RawData.Contacts;
        for (var i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            // Jitter can hold an entry for two shapes that are near each other without a contact
            // point in use; that is not a touch.
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0)
            {
                continue;
            }
            if (!_shapeOwners.TryGetValue(cd.Key.Key1, out var a) || !_shapeOwners.TryGetValue(cd.Key.Key2, out var b))
            {
                continue;
            }
            // Touch decides on the notice, and the details below are refreshed each time, so a
            // stay call gets current values.
            var pair = Touch(cd.Key.Key1, cd.Key.Key2, a, b, false);
            ref var c0 = ref FirstContact(ref cd);
            var b1 = cd.Body1.Data.Position.ToN();
            var point = b1 + c0.RelativePosition1.ToN();
            var normal = c0.Normal.ToN();
            // the normal points from body 1 toward body 2 (a positive impulse pushes body 2 along it)
            var aBody = a.Owner?.Body ?? a.StaticBody;
            // The order of the shape keys need not match the order of the bodies, so A's side is
            // found by checking whether both refer to the same simulation data in memory.
            var aIsBody1 = aBody is not null && Unsafe.AreSame(ref aBody.Data, ref cd.Body1.Data);
            // Read after the step, so these are the velocities the solver left, not those before
            // the impact.
            var relVel = cd.Body2.Data.Velocity.ToN() - cd.Body1.Data.Velocity.ToN();
            pair.ForA.Point = point;
            pair.ForB.Point = point;
            // Each side gets the normal that points from the other collider toward itself, and the
            // other's velocity minus its own. If A falls at (0, -3, 0) onto a resting B, ForA
            // holds (0, 3, 0) and ForB (0, -3, 0).
            pair.ForA.Normal = aIsBody1 ? -normal : normal;
            pair.ForB.Normal = aIsBody1 ? normal : -normal;
            pair.ForA.RelativeVelocity = aIsBody1 ? relVel : -relVel;
            pair.ForB.RelativeVelocity = aIsBody1 ? -relVel : relVel;
        }
    }

    /// <summary>
    /// Returns a reference to the first contact point in use. The last one is returned untested, so
    /// the caller must have made sure that at least one bit is set.
    /// </summary>
    private static ref ContactData.Contact FirstContact(ref ContactData cd)
    {
        var m = cd.UsageMask;
        if ((m & ContactData.MaskContact0) != 0) { return ref cd.Contact0; }
        if ((m & ContactData.MaskContact1) != 0) { return ref cd.Contact1; }
        if ((m & ContactData.MaskContact2) != 0) { return ref cd.Contact2; }
        return ref cd.Contact3;
    }

    private void CollectTriggers()
    {
        // AcceptPair keeps triggers out of Jitter's contacts, so each live trigger asks the tree
        // for what lies within its bounding box.
        for (var t = 0; t < _triggers.Count; t++)
        {
            var trigger = _triggers[t];
            if (trigger.Shape is not { } ts || !trigger.IsLive)
            {
                continue;
            }
            var tb = ts.RigidBody;
            _query.Clear();
            var box = ts.WorldBoundingBox;
            _world.DynamicTree.Query(_query, in box);
            for (var i = 0; i < _query.Count; i++)
            {
                if (_query[i] is not RigidBodyShape os || os == ts || !_shapeOwners.TryGetValue(os.ShapeId, out var other))
                {
                    continue;
                }
                // Two triggers do not report each other. This also means a pair is met from its
                // trigger side alone.
                if (other.IsTrigger || !other.IsLive)
                {
                    continue;
                }
                // a trigger needs a body on at least one side, and never reports its own body's colliders
                if ((trigger.Owner is null && other.Owner is null) || (trigger.Owner is not null && trigger.Owner == other.Owner))
                {
                    continue;
                }
                var ob = os.RigidBody;
                var tPos = tb.Position;
                var oPos = ob.Position;
                var tOri = tb.Orientation;
                var oOri = ob.Orientation;
                // Overlapping boxes are just candidates; this tests the real shapes in their
                // present poses.
                if (!NarrowPhase.Overlap(in ts, in os, in tOri, in oOri, in tPos, in oPos))
                {
                    continue;
                }
                // The smaller id goes first so that a pair has the same key in each step, and the
                // colliders are swapped along with the ids so that A belongs to the first.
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
        // Empties the shared scratch list so that it does not hold on to shapes until the next
        // query.
        _query.Clear();
    }

    /// <summary>
    /// Records that two shapes touch in this step. A new pair gets an enter notice and a known one
    /// a stay notice; a second touch within the same step returns the pair without another notice.
    /// </summary>
    private ContactPair Touch(ulong k1, ulong k2, Collider a, Collider b, bool trigger)
    {
        var key = (k1, k2);
        if (_pairs.TryGetValue(key, out var pair))
        {
            if (pair.Seen != _stepIndex)
            {
                pair.Seen = _stepIndex;
                // Triggers have no stay call, so their notice is of kind None and is skipped when
                // sending.
                _notices.Add(new Notice(pair, trigger ? NoticeKind.None : NoticeKind.Stay));
            }
            return pair;
        }
        pair = _pairPool.Count > 0 ? _pairPool.Pop() : new ContactPair();
        pair.A = a;
        pair.B = b;
        pair.IsTrigger = trigger;
        pair.Seen = _stepIndex;
        // ForA is what A's side will be told, so it names B and B's body; ForB is the reverse.
        pair.ForA.Collider = b;
        pair.ForA.Rigidbody = b.Owner;
        pair.ForB.Collider = a;
        pair.ForB.Rigidbody = a.Owner;
        // A pooled pair still holds its last values, and trigger pairs never get a point or normal
        // of their own.
        pair.ForA.Point = pair.ForB.Point = Vector3.Zero;
        pair.ForA.Normal = pair.ForB.Normal = Vector3.Zero;
        _pairs[key] = pair;
        _notices.Add(new Notice(pair, NoticeKind.Enter));
        return pair;
    }

    private void Dispatch()
    {
        foreach (var (key, pair) in _pairs)
        {
            if (pair.Seen != _stepIndex)
            {
                // Removing entries while enumerating is allowed for a .NET Dictionary; adding some
                // here would break the loop.
                _pairs.Remove(key);
                _notices.Add(new Notice(pair, NoticeKind.Exit));
            }
        }
        // Reached when a callback has started another fixed step. Its notices stay in the list,
        // and the outer loop sends them because it reads Count anew on each turn.
        if (_dispatching)
        {
            return;
        }
        _dispatching = true;
        try
        {
            for (var i = 0; i < _notices.Count; i++)
            {
                var n = _notices[i];
                if (n.Kind != NoticeKind.None)
                {
                    Send(n.Pair, n.Kind);
                }
            }
        }
        finally
        {
            // Pairs that ended go back to the pool only after the sending loop, since an earlier
            // notice in the list may use the same pair. Clearing the references keeps the pool
            // from holding on to removed colliders.
            for (var i = 0; i < _notices.Count; i++)
            {
                var n = _notices[i];
                if (n.Kind == NoticeKind.Exit)
                {
                    n.Pair.A = null!;
                    n.Pair.B = null!;
                    n.Pair.ForA.Collider = null!;
                    n.Pair.ForB.Collider = null!;
                    n.Pair.ForA.Rigidbody = null;
                    n.Pair.ForB.Rigidbody = null;
                    _pairPool.Push(n.Pair);
                }
            }
            _notices.Clear();
            _dispatching = false;
        }
    }

    private static void Send(ContactPair pair, NoticeKind kind)
    {
        var a = pair.A;
        var b = pair.B;
        // a collider that went away or was switched off neither gets nor causes notices
        if (a is null || b is null || !Takes(a) || !Takes(b))
        {
            return;
        }
        if (pair.IsTrigger)
        {
            SendTrigger(a, b, kind);
            // The first side's callbacks may have destroyed or switched off either collider, so
            // both are checked again before the second side is told.
            if (Takes(a) && Takes(b))
            {
                SendTrigger(b, a, kind);
            }
            return;
        }
        SendCollision(a, pair.ForA, kind);
        if (Takes(a) && Takes(b))
        {
            SendCollision(b, pair.ForB, kind);
        }
    }

    private static bool Takes(Collider c) => !c.IsDestroyed && c.Enabled && c.GameObject.ActiveInHierarchy;

    private static void SendCollision(Collider self, Collision collision, NoticeKind kind)
    {
        SendCollisionTo(self.GameObject, collision, kind);
        // The owning body's object is told as well, unless the collider sits on it, which would
        // send the notice twice.
        if (self.Owner is { } rb && rb.GameObject != self.GameObject)
        {
            SendCollisionTo(rb.GameObject, collision, kind);
        }
    }

    private static void SendTrigger(Collider self, Collider other, NoticeKind kind)
    {
        SendTriggerTo(self.GameObject, other, kind);
        if (self.Owner is { } rb && rb.GameObject != self.GameObject)
        {
            SendTriggerTo(rb.GameObject, other, kind);
        }
    }

    private static void SendCollisionTo(GameObject go, Collision collision, NoticeKind kind)
    {
        var comps = go.ComponentList;
        var n = comps.Count;
        // Components added by a callback lie beyond n and are left out of this notice; the second
        // test guards against the list getting shorter.
        for (var i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            // Checked for each component in turn, because the one before it may have disabled or
            // destroyed it or switched off the object.
            if ((c.Callbacks & LifecycleMask.Collision) == 0 || !c.Awoken || c.IsDestroyed || !c.Enabled || !go.ActiveInHierarchy)
            {
                continue;
            }
            try
            {
                switch (kind)
                {
                    case NoticeKind.Enter: c.CallOnCollisionEnter(collision); break;
                    case NoticeKind.Stay: c.CallOnCollisionStay(collision); break;
                    case NoticeKind.Exit: c.CallOnCollisionExit(collision); break;
                }
            }
            catch (Exception e)
            {
                // A failing callback is logged and the loop goes on, so the other components still
                // get their notice.
                Log.Error($"{c.GetType().Name} on '{c.Name}' failed: {e}");
            }
        }
    }

    private static void SendTriggerTo(GameObject go, Collider other, NoticeKind kind)
    {
        var comps = go.ComponentList;
        var n = comps.Count;
        for (var i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if ((c.Callbacks & LifecycleMask.Trigger) == 0 || !c.Awoken || c.IsDestroyed || !c.Enabled || !go.ActiveInHierarchy)
            {
                continue;
            }
            try
            {
                // Handles enter and exit only, as Touch gives lasting trigger overlaps no stay
                // notice.
                if (kind == NoticeKind.Enter)
                {
                    c.CallOnTriggerEnter(other);
                }
                else if (kind == NoticeKind.Exit)
                {
                    c.CallOnTriggerExit(other);
                }
            }
            catch (Exception e)
            {
                Log.Error($"{c.GetType().Name} on '{c.Name}' failed: {e}");
            }
        }
    }

    /// <summary>
    /// Jitter asks this for pairs whose bounds overlap; false drops the pair before any contact is
    /// calculated. Checks on colliders come first, then those on their bodies.
    /// </summary>
    private bool AcceptPair(IDynamicTreeProxy pa, IDynamicTreeProxy pb)
    {
        if (pa is not RigidBodyShape sa || pb is not RigidBodyShape sb)
        {
            return true;
        }
        if (!_shapeOwners.TryGetValue(sa.ShapeId, out var ca) || !_shapeOwners.TryGetValue(sb.ShapeId, out var cb))
        {
            return false;
        }
        // triggers have no response; their overlaps are found separately
        if (ca.IsTrigger || cb.IsTrigger)
        {
            return false;
        }
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        // the parts of one ragdoll do not collide with each other: they overlap at every joint, and keeping
        // them apart is the joints' work
        if (ba.Tag is Rigidbody ra && bb.Tag is Rigidbody rb && ra.Rig is { } rig && rig == rb.Rig)
        {
            return false;
        }
        // kinematic and static colliders do not meet each other
        if (ba.MotionType != MotionType.Dynamic && bb.MotionType != MotionType.Dynamic)
        {
            // This also covers parked bodies, which are static for Jitter.
            return false;
        }
        if (_jointedBodies.Count > 0)
        {
            // Sorted so that the answer does not depend on which shape Jitter names first.
            var x = Math.Min(ba.RigidBodyId, bb.RigidBodyId);
            var y = Math.Max(ba.RigidBodyId, bb.RigidBodyId);
            if (_jointedBodies.Contains((x, y)))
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
    /// The lasting record of one touching pair, taken from and returned to the pool by Touch and
    /// Dispatch.
    /// </summary>
    private sealed class ContactPair
    {
        public Collider A = null!;
        public Collider B = null!;
        public bool IsTrigger;
        /// <summary>
        /// The step index of the last touch; Dispatch ends a pair whose value is not the current
        /// one.
        /// </summary>
        public int Seen;
        /// <summary>
        /// Both Collision objects live as long as the pair and are refilled, so a callback that
        /// needs the values later has to copy them.
        /// </summary>
        public readonly Collision ForA = new();
        public readonly Collision ForB = new();
    }

    /// <summary>
    /// A thin adapter that lets Jitter call AcceptPair while that method stays private.
    /// </summary>
    private sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => owner.AcceptPair(proxyA, proxyB);
    }
}
