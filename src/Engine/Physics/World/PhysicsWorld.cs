using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Tugtown.Engine;

/// <summary>
/// The 3D physics of the running world: the simulated bodies and colliders, stepped only from the fixed step
/// (in steps of at most <see cref="MaxStep"/>, each solved in two sub-steps, so the solver never takes more than
/// 1/100 s at once), followed by the contact and trigger notices. It is made on first
/// use by a body or collider and goes away with its world.
/// </summary>
/// <remarks>
/// What it knows about each body and collider is kept in a record store (<see cref="PhysicsRecords"/>) in which
/// adding and removing are constant time, and a step looks only at what may have changed: the bodies that are not
/// parked, the awake ones, and the queues that registration, joints and the components' requests fill. The
/// sections of the work are in files of their own: ray casts, registration, sync, pose pulling, drag, write-back,
/// attachments, contacts, triggers and dispatch.
/// </remarks>
public sealed partial class PhysicsWorld : IFixedStepSystem, IDisposable
{
    /// <summary>The longest step the simulation takes (contacts are found once per step); a longer fixed step is split into as many as needed.</summary>
    public const float MaxStep = 0.02f;

    // how often (in fixed steps) the overlapping-pair set is checked for being far larger than it needs
    private const int TrimEvery = 50;

    private readonly JWorld _world;
    private readonly PhysicsRecords _records = new();
    private bool _dispatching;
    private int _stepIndex;

    private PhysicsWorld()
    {
        _world = new JWorld
        {
            Gravity = new JVector(0f, -9.81f, 0f),
            SubstepCount = 2,
            // one more iteration than the library's six: a dragged person's waist, carrying the head and both arms,
            // stays closed with it (the rig has a third fewer constraints than it had, so the step still costs less)
            SolverIterations = (7, 4),
            BroadPhaseFilter = new PairFilter(this),
            // the library finds its pairs through a hash table seeded anew in every process; the regular solver
            // takes them in that order, so the same scene stepped in two processes parts after a few thousand
            // steps. The repeatable order costs nothing measurable at this game's body counts
            SolveMode = Jitter2.SolveMode.Deterministic,
        };
        _rayPre = RayPre;
        _rayPost = RayPost;
        PairSetTrim.Trim(_world.DynamicTree);
        for (var i = 0; i < 32; i++)
        {
            _pairPool.Push(new ContactPair());
        }
    }

    /// <summary>The physics world of the running world, or null when nothing physical has woken yet.</summary>
    public static PhysicsWorld? Current
    {
        get
        {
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
        if (w is not null)
        {
            systems.Remove(w);
        }
        // the world's system list owns it from here and disposes it with the world
#pragma warning disable CA2000
        return systems.Add(new PhysicsWorld(), disposeWithWorld: true);
#pragma warning restore CA2000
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
    public int BodyCount => _records.Bodies.Count;

    /// <summary>Colliders in the world (enabled ones on active objects).</summary>
    public int ColliderCount => _records.Colliders.Count;

    /// <summary>Pairs touching or overlapping after the last step.</summary>
    public int ContactCount => _pairs.Count;

    /// <summary>Bodies the step looks at one by one (those not parked out of the solver).</summary>
    public int UnparkedBodyCount => _records.Unparked.Count;

    /// <summary>Simulation steps taken per fixed step of <paramref name="dt"/>.</summary>
    public static int StepsFor(float dt) => Math.Max(1, (int)MathF.Ceiling(dt / MaxStep - 1e-4f));

    internal JWorld Jitter => _world;

    /// <summary>Advances the simulation by one fixed step and sends the contact notices.</summary>
    public void FixedStep(float dt)
    {
        if (IsDisposed || dt <= 0f)
        {
            return;
        }
        Sync(dt);
        ApplyDragAndForces(dt);
        var n = StepsFor(dt);
        var h = dt / n;
        for (var i = 0; i < n; i++)
        {
            _world.Step(h, false);
        }
        WriteBack();
        _stepIndex++;
        if (_stepIndex % TrimEvery == 0)
        {
            PairSetTrim.Trim(_world.DynamicTree);
        }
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
        IsDisposed = true;
        foreach (var r in _records.Bodies)
        {
            r.Component.Record = null;
        }
        foreach (var c in _records.Colliders)
        {
            c.Component.Record = null;
        }
        foreach (var c in _records.JointQueue)
        {
            c.Queued = false;
        }
        _records.Clear();
        _pairs.Clear();
        _world.Dispose();
    }

    private sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => owner.AcceptPair(proxyA, proxyB);
    }
}
