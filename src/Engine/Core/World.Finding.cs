/*
 * Looks up live objects by scanning _objects, and components through lists kept per concrete type.
 * A component query asks BucketsFor for the lists whose type fits T, which may be a base class or
 * an interface, then filters out destroyed and, unless asked for, inactive entries. Destroyed
 * entries can linger until Compact runs, hence the IsDestroyed tests.
 */
namespace Tugtown.Engine;

public sealed partial class World
{
    internal GameObject? FindObject(string name)
    {
        foreach (var go in _objects)
        {
            if (!go.IsDestroyed && go.Name == name && go.ActiveInHierarchy)
            {
                return go;
            }
        }
        return null;
    }

    internal GameObject? FindWithTag(string tag)
    {
        foreach (var go in _objects)
        {
            if (!go.IsDestroyed && go.CompareTag(tag) && go.ActiveInHierarchy)
            {
                return go;
            }
        }
        return null;
    }

    /// <summary>All live components of type <typeparamref name="T"/> on active objects, in creation order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindAll(list, includeInactive);
        return list;
    }

    /// <summary>As <see cref="FindAll{T}(bool)"/>, into <paramref name="results"/> (cleared first), so a caller that looks often keeps one list.</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var buckets = BucketsFor(typeof(T));
        foreach (var bucket in buckets)
        {
            foreach (var c in bucket)
            {
                if (!c.IsDestroyed && (includeInactive || c.GameObject.ActiveInHierarchy))
                {
                    results.Add((T)(object)c);
                }
            }
        }
        // Each bucket is walked in its own order, so only a mix of several needs sorting: buckets
        // with creation indices 2, 9 and 5 are gathered as 2, 9, 5 and come out as 2, 5, 9.
        if (buckets.Length > 1)
        {
            results.Sort(static (a, b) => ((Component)(object)a).CreationIndex.CompareTo(((Component)(object)b).CreationIndex));
        }
    }

    /// <summary>The first live component of type <typeparamref name="T"/> on an active object, or null.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        Component? first = null;
        foreach (var bucket in BucketsFor(typeof(T)))
        {
            foreach (var c in bucket)
            {
                if (!c.IsDestroyed && (includeInactive || c.GameObject.ActiveInHierarchy))
                {
                    // The first match of a bucket stands for the whole bucket, which relies on
                    // buckets being in creation order; the lowest index among them wins, so 4
                    // beats 7.
                    if (first is null || c.CreationIndex < first.CreationIndex)
                    {
                        first = c;
                    }
                    break;
                }
            }
        }
        return (T?)(object?)first;
    }

    /// <summary>
    /// Caches the matching buckets per queried type. The array holds the lists themselves, so
    /// components added to them later are seen, but a bucket for a new concrete type is not in an
    /// array cached earlier: adding a key to _byType has to go with dropping the cached arrays.
    /// </summary>
    private List<Component>[] BucketsFor(Type t)
    {
        if (!_bucketsFor.TryGetValue(t, out var buckets))
        {
            buckets = [.. _byType.Where(kv => t.IsAssignableFrom(kv.Key)).Select(kv => kv.Value)];
            _bucketsFor[t] = buckets;
        }
        return buckets;
    }

    /// <summary>Live root objects, in creation order.</summary>
    public List<GameObject> RootObjects()
    {
        var list = new List<GameObject>();
        foreach (var go in _objects)
        {
            if (!go.IsDestroyed && go.Transform.Parent is null)
            {
                list.Add(go);
            }
        }
        return list;
    }
}
