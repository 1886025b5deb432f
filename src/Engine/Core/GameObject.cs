namespace Tugtown.Engine;

/// <summary>
/// A node of a scene: name, tag, layer, active state, a <see cref="Engine.Transform"/>
/// and an ordered list of components. Objects made under a template root are templates:
/// they never live, get no lifecycle calls and are only copied by <c>Instantiate</c>.
/// </summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    private bool _isTemplate;
    private bool _activeCached;
    private long _activeStamp;
    private string _tag = "Untagged";

    /// <summary>Makes a live object in the active scene (or a template child when <paramref name="parent"/> is a template).</summary>
    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        Name = name;
        World = World.Current;
        Transform = new Transform(this);
        _components.Add(Transform);
        if (parent is not null)
        {
            IsTemplate = parent.GameObject.IsTemplate;
            Transform.SetParentRaw(parent);
        }
        if (!IsTemplate)
        {
            World.RegisterObject(this);
        }
    }

    private GameObject(string name, bool template)
    {
        Name = name;
        World = World.Current;
        IsTemplate = template;
        Transform = new Transform(this);
        _components.Add(Transform);
        if (!template)
        {
            World.RegisterObject(this);
        }
    }

    /// <summary>Makes the root of a new template: an object tree that never lives and is copied by <c>Instantiate</c>.</summary>
    public static GameObject CreateTemplate(string name) => new(name, template: true);

    internal static GameObject CreateForClone(string name, bool template) => new(name, template);

    /// <summary>The world the object was made in (and lives in, unless it is a template).</summary>
    public World World { get; }

    /// <summary>The object's transform (always its first component).</summary>
    public Transform Transform { get; }

    /// <summary>True for template objects, which never live.</summary>
    public bool IsTemplate
    {
        get => _isTemplate;
        internal set
        {
            _isTemplate = value;
            HierarchyChanged();
        }
    }

    /// <summary>The tag by which other code recognises the object ("Untagged" by default).</summary>
    public string Tag
    {
        get => _tag;
        set => _tag = value ?? "Untagged";
    }

    /// <summary>The layer index (0 = "Default"); see <see cref="Layers"/>.</summary>
    public int Layer { get; set; }

    /// <summary>The object's own active switch.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when the object and all its parents are switched on (never for templates).</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            // asked for every component every frame: the answer holds until any object is switched, moved to
            // another parent or destroyed anywhere
            var version = World.HierarchyVersion;
            if (_activeStamp == version)
            {
                return _activeCached;
            }
            _activeCached = ComputeActiveInHierarchy();
            _activeStamp = version;
            return _activeCached;
        }
    }

    private bool ComputeActiveInHierarchy()
    {
        if (IsTemplate || IsDestroyed)
        {
            return false;
        }
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!t.GameObject._activeSelf)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Invalidates every object's remembered <see cref="ActiveInHierarchy"/> in this object's world.</summary>
    internal void HierarchyChanged() => World.HierarchyVersion++;

    internal bool KeepAlive { get; private set; }

    internal Scene? Scene { get; set; }

    internal void MarkKeepAlive()
    {
        if (!KeepAlive && !IsTemplate)
        {
            KeepAlive = true;
            World.MoveToKeepAlive(this);
        }
    }

    /// <summary>True when this object or a parent was marked to survive scene loads.</summary>
    public bool IsKeptAlive => Transform.Root.GameObject.KeepAlive;

    /// <summary>The components in order (the transform first).</summary>
    public IReadOnlyList<Component> Components => _components;

    internal List<Component> ComponentList => _components;

    /// <summary>Compares the tag.</summary>
    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    /// <summary>Switches the object on or off; children follow in the hierarchy.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
        {
            return;
        }
        var wasActive = ActiveInHierarchy;
        _activeSelf = value;
        HierarchyChanged();
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive)
        {
            World.OnHierarchyActiveChanged(this, isActive);
        }
    }

    internal void SetActiveRaw(bool value)
    {
        _activeSelf = value;
        HierarchyChanged();
    }

    /// <summary>Adds a component of type <typeparamref name="T"/>.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>Adds an already constructed component.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        Attach(component);
        return component;
    }

    private void Attach(Component c)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"cannot add {c.GetType().Name} to destroyed object '{Name}'");
        }
        c.GameObject = this;
        _components.Add(c);
        if (!IsTemplate)
        {
            World.RegisterComponent(c);
        }
    }

    internal void AttachClone(Component c)
    {
        c.GameObject = this;
        _components.Add(c);
    }

    internal void RemoveComponentRaw(Component c) => _components.Remove(c);

    /// <summary>The first live component of type <typeparamref name="T"/> on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>True and the component when one of type <typeparamref name="T"/> is on this object.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c is not null;
    }

    /// <summary>All live components of type <typeparamref name="T"/> on this object.</summary>
    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }
        return list;
    }

    /// <summary>Depth first: this object, then its children; inactive ones only on request.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var child in Transform.Children)
        {
            if (!includeInactive && !child.GameObject.ActiveSelf)
            {
                continue;
            }
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Depth first, in hierarchy order: this object's components, then each child's subtree.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>As <see cref="GetComponentsInChildren{T}(bool)"/>, into <paramref name="results"/> (cleared first), so a caller that looks often keeps one list.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeSelf)
        {
            return;
        }
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }
        foreach (var child in Transform.Children)
        {
            child.GameObject.CollectInChildren(list, includeInactive);
        }
    }

    /// <summary>This object, then its parents, up to the root.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>Finds a live, active object by name in the loaded scenes (slow; for set-up code).</summary>
    public static GameObject? Find(string name) => World.Current.FindObject(name);

    /// <summary>The first live object with the tag, or null.</summary>
    public static GameObject? FindWithTag(string tag) => World.Current.FindWithTag(tag);
}
