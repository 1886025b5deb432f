namespace Tugtown.Engine;

/// <summary>
/// The enabled components of one kind on active objects, kept as they switch on and off, so that drawing
/// walks a list instead of searching the world each frame. Emptied when the world is reset.
/// Adding and removing are constant time (a component knows its place in the list; a removal leaves a gap that
/// the next read of <see cref="Items"/> closes in one pass), so a spawn burst in a crowded town costs what it adds.
/// </summary>
public static class RenderRegistry<T> where T : Component
{
    private static readonly List<T?> _items = new();
    private static int _gaps;

    static RenderRegistry()
    {
        World.OnReset(static () =>
        {
            _items.Clear();
            _gaps = 0;
        });
    }

    /// <summary>The enabled components, in the order they were switched on.</summary>
    public static IReadOnlyList<T> Items
    {
        get
        {
            if (_gaps > 0)
            {
                Close();
            }
            return _items!;
        }
    }

    internal static void Add(T item)
    {
        // a copy of a registered component starts with its original's place: that place is not its own
        var slot = item.RegistrySlot;
        if (slot >= 0 && slot < _items.Count && ReferenceEquals(_items[slot], item))
        {
            return;
        }
        item.RegistrySlot = _items.Count;
        _items.Add(item);
    }

    internal static void Remove(T item)
    {
        var slot = item.RegistrySlot;
        if (slot >= 0 && slot < _items.Count && ReferenceEquals(_items[slot], item))
        {
            _items[slot] = null;
            _gaps++;
        }
        item.RegistrySlot = -1;
    }

    private static void Close()
    {
        var w = 0;
        for (var i = 0; i < _items.Count; i++)
        {
            if (_items[i] is { } x)
            {
                x.RegistrySlot = w;
                _items[w++] = x;
            }
        }
        _items.RemoveRange(w, _items.Count - w);
        _gaps = 0;
    }
}
