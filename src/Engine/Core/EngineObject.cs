using System.Diagnostics.CodeAnalysis;

namespace Tugtown.Engine;

/// <summary>
/// Base of everything that lives in a scene: game objects and their components.
/// A destroyed object counts as absent everywhere: test with <see cref="Exists"/>
/// (or <see cref="IsAlive"/>) wherever an instance may be gone, including stale
/// static <c>Instance</c> fields that still hold it.
/// </summary>
public abstract class EngineObject
{
    private string _name = "";

    /// <summary>The object's name.</summary>
    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>False once the object has been destroyed.</summary>
    public bool IsAlive => !IsDestroyed;

    internal bool IsDestroyed
    {
        get => _isDestroyed;
        set
        {
            if (_isDestroyed != value)
            {
                _isDestroyed = value;
                // an object's end changes what is active below it
                switch (this)
                {
                    case GameObject go:
                        go.HierarchyChanged();
                        break;
                    case Component { GameObject: { } owner }:
                        owner.HierarchyChanged();
                        break;
                }
            }
        }
    }

    private bool _isDestroyed;

    /// <summary>True when <paramref name="obj"/> is set and not destroyed.</summary>
    public static bool Exists([NotNullWhen(true)] EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Destroys the object at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj) => World.Current.DestroyAtEndOfFrame(obj, 0f);

    /// <summary>Destroys the object <paramref name="delay"/> seconds of game time from now.</summary>
    public static void Destroy(EngineObject? obj, float delay) => World.Current.DestroyAtEndOfFrame(obj, delay);

    /// <summary>Destroys the object at once, inside the current call.</summary>
    public static void DestroyImmediate(EngineObject? obj) => World.Current.DestroyNow(obj);

    /// <summary>Keeps a root object (and its children) alive across single-scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        var go = obj switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => null,
        };
        if (Exists(go))
        {
            go.Transform.Root.GameObject.MarkKeepAlive();
        }
    }

    /// <summary>Copies a template (or a live object) with every reference inside the copy remapped to the copy.</summary>
    public static GameObject Instantiate(GameObject original) => Cloner.Instantiate(original, null, null, null);

    /// <summary>Copies <paramref name="original"/> as a child of <paramref name="parent"/>.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent) => Cloner.Instantiate(original, null, null, parent);

    /// <summary>Copies <paramref name="original"/> at a world position and rotation.</summary>
    public static GameObject Instantiate(GameObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation)
        => Cloner.Instantiate(original, position, rotation, null);

    /// <summary>Copies <paramref name="original"/> at a world position and rotation under a parent.</summary>
    public static GameObject Instantiate(GameObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent)
        => Cloner.Instantiate(original, position, rotation, parent);

    /// <summary>Copies the object that carries <paramref name="original"/> and returns the matching component of the copy.</summary>
    public static T Instantiate<T>(T original) where T : Component
    {
        var copy = Cloner.Instantiate(original.GameObject, null, null, null, out var map);
        return (T)map[original];
    }

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({GetType().Name})";
}
