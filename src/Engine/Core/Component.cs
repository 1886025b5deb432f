using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Tugtown.Engine;

/// <summary>
/// A piece of behaviour on a <see cref="Engine.GameObject"/>.
/// <para>The engine calls these methods, each at most as stated, in the order of a frame
/// (see <see cref="World.RunFrame"/>):</para>
/// <list type="number">
/// <item><see cref="Awake"/>: once, when the component first exists on an object that is active in the hierarchy
/// (for scene objects and copies of templates, after the whole tree has been made).</item>
/// <item><see cref="OnEnable"/>: after Awake and whenever the component or its object is switched back on.</item>
/// <item><see cref="Start"/>: once, before the first <see cref="Update"/>, at step 3 of the frame after the one in which
/// the component was made (or of the same frame for objects of a scene being loaded).</item>
/// <item><see cref="FixedUpdate"/>: every fixed step (step 4), then physics, then the contact notices
/// (<see cref="OnCollisionEnter"/>, <see cref="OnCollisionStay"/>, <see cref="OnCollisionExit"/>, <see cref="OnTriggerEnter"/>, <see cref="OnTriggerExit"/>).</item>
/// <item><see cref="Update"/>: every frame (step 5); <see cref="LateUpdate"/>: after all per-frame work (step 7).</item>
/// <item><see cref="OnDisable"/>: when switched off, and before <see cref="OnDestroy"/>.</item>
/// <item><see cref="OnDestroy"/>: once, when the component or its object is destroyed.</item>
/// <item><see cref="OnApplicationPause"/>: when the app loses (true) or regains (false) the focus, and at exit.</item>
/// </list>
/// Per-frame calls reach only started components that are enabled on active objects, in creation order.
/// </summary>
// a trimmed or ahead-of-time build keeps every component's fields (for the copier's field plans) and methods
// (for the look-up of the lifecycle methods a type overrides)
[DynamicallyAccessedMembers(ComponentMembers)]
public abstract class Component : EngineObject
{
    internal const DynamicallyAccessedMemberTypes ComponentMembers = DynamicallyAccessedMemberTypes.PublicFields
        | DynamicallyAccessedMemberTypes.NonPublicFields | DynamicallyAccessedMemberTypes.PublicMethods
        | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private bool _enabled = true;

    /// <summary>The object that carries this component.</summary>
    public GameObject GameObject { get; internal set; } = null!;

    /// <summary>The transform of the carrying object.</summary>
    public Transform Transform => GameObject.Transform;

    /// <inheritdoc />
    public override string Name
    {
        get => GameObject?.Name ?? "";
        set
        {
            if (GameObject is not null)
            {
                GameObject.Name = value;
            }
        }
    }

    /// <summary>The carrying object's tag.</summary>
    public string Tag => GameObject.Tag;

    /// <summary>Whether the component takes part in per-frame work.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (!IsDestroyed && GameObject is not null && !GameObject.IsTemplate)
            {
                GameObject.World.OnComponentEnabledChanged(this, value);
            }
        }
    }

    internal void SetEnabledRaw(bool value) => _enabled = value;

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    internal bool Awoken { get; set; }

    /// <summary>Place in the render registry of its kind while registered (cameras, lights, renderers, effects), else -1.</summary>
    internal int RegistrySlot { get; set; } = -1;

    internal bool Started { get; set; }

    internal bool OnEnableCalled { get; set; }

    internal int CreationIndex { get; set; }

    internal LifecycleMask Callbacks { get; set; }

    /// <summary>A shortcut to the carrying object's component lookup.</summary>
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>A shortcut to the carrying object's component lookup in its subtree.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>A shortcut to the carrying object's component lookup in its subtree.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>A shortcut to the carrying object's component lookup in its subtree, into a list the caller keeps.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren(results, includeInactive);

    /// <summary>A shortcut to the carrying object's lookup in its parents.</summary>
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Compares the carrying object's tag.</summary>
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    /// <summary>Starts a step-wise routine on this component; its first step runs inside this call.</summary>
    public Routine StartRoutine(IEnumerator routine) => GameObject.World.Routines.Start(this, routine);

    /// <summary>Stops a routine started on this component.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null)
        {
            GameObject.World.Routines.Stop(routine);
        }
    }

    /// <summary>Stops every routine running on this component.</summary>
    public void StopAllRoutines() => GameObject.World.Routines.StopAll(this);

    internal Component CloneRaw() => (Component)MemberwiseClone();

    internal void CallAwake() => Awake();

    internal void CallOnEnable() => OnEnable();

    internal void CallStart() => Start();

    internal void CallFixedUpdate() => FixedUpdate();

    internal void CallUpdate() => Update();

    internal void CallLateUpdate() => LateUpdate();

    internal void CallOnDisable() => OnDisable();

    internal void CallOnDestroy() => OnDestroy();

    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);

    internal void CallOnCollisionEnter(Collision collision) => OnCollisionEnter(collision);

    internal void CallOnCollisionStay(Collision collision) => OnCollisionStay(collision);

    internal void CallOnCollisionExit(Collision collision) => OnCollisionExit(collision);

    internal void CallOnTriggerEnter(Collider other) => OnTriggerEnter(other);

    internal void CallOnTriggerExit(Collider other) => OnTriggerExit(other);

    /// <summary>Called once when the component first lives on an active object.</summary>
    protected virtual void Awake() { }

    /// <summary>Called when the component becomes enabled and active.</summary>
    protected virtual void OnEnable() { }

    /// <summary>Called once before the first per-frame call.</summary>
    protected virtual void Start() { }

    /// <summary>Called every fixed step, before physics.</summary>
    protected virtual void FixedUpdate() { }

    /// <summary>Called every frame.</summary>
    protected virtual void Update() { }

    /// <summary>Called every frame after all per-frame work and routines.</summary>
    protected virtual void LateUpdate() { }

    /// <summary>Called when the component becomes disabled or inactive, and before destruction.</summary>
    protected virtual void OnDisable() { }

    /// <summary>Called once when the component is destroyed.</summary>
    protected virtual void OnDestroy() { }

    /// <summary>Called when the app is paused (true) or resumed (false).</summary>
    protected virtual void OnApplicationPause(bool paused) { }

    /// <summary>First fixed step in which this object's colliders touch another body.</summary>
    protected virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>Every further fixed step of continued touch.</summary>
    protected virtual void OnCollisionStay(Collision collision) { }

    /// <summary>The fixed step in which the touch ended.</summary>
    protected virtual void OnCollisionExit(Collision collision) { }

    /// <summary>A collider of this object entered a trigger volume, or another collider entered this object's trigger.</summary>
    protected virtual void OnTriggerEnter(Collider other) { }

    /// <summary>The trigger overlap ended.</summary>
    protected virtual void OnTriggerExit(Collider other) { }
}
