namespace Tugtown.Engine;

/// <summary>
/// The enabled components of one kind on active objects of the current world, kept as they switch on and off, so
/// that drawing walks a list instead of searching the world each frame. A new world starts with empty lists.
/// Adding and removing are constant time (a component knows its place in the list; a removal leaves a gap that
/// the next read of <see cref="Items"/> closes in one pass), so a spawn burst in a crowded town costs what it adds.
/// </summary>
public static class RenderRegistry<T> where T : Component
{
    // the list of one world
    private sealed class Registry
    {
        public readonly List<T?> Items = new();
        public int Gaps;
    }

    /// <summary>The enabled components, in the order they were switched on.</summary>
    public static IReadOnlyList<T> Items
    {
        get
        {
            var r = World.Current.Own<Registry>();
            if (r.Gaps > 0)
            {
                Close(r);
            }
            return r.Items!;
        }
    }

    internal static void Add(T item)
    {
        var items = item.GameObject.World.Own<Registry>().Items;
        // a copy of a registered component starts with its original's place: that place is not its own
        var slot = item.RegistrySlot;
        if (slot >= 0 && slot < items.Count && ReferenceEquals(items[slot], item))
        {
            return;
        }
        item.RegistrySlot = items.Count;
        items.Add(item);
    }

    internal static void Remove(T item)
    {
        var r = item.GameObject.World.Own<Registry>();
        var slot = item.RegistrySlot;
        if (slot >= 0 && slot < r.Items.Count && ReferenceEquals(r.Items[slot], item))
        {
            r.Items[slot] = null;
            r.Gaps++;
        }
        item.RegistrySlot = -1;
    }

    private static void Close(Registry r)
    {
        var items = r.Items;
        var w = 0;
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i] is { } x)
            {
                x.RegistrySlot = w;
                items[w++] = x;
            }
        }
        items.RemoveRange(w, items.Count - w);
        r.Gaps = 0;
    }
}
