namespace Tugtown.Engine;

/// <summary>
/// The enabled components of one kind on active objects, kept as they switch on and off, so that drawing
/// walks a list instead of searching the world each frame. Emptied when the world is reset.
/// </summary>
public static class RenderRegistry<T> where T : Component
{
    private static readonly List<T> _items = new();

    static RenderRegistry()
    {
        World.OnReset(static () => _items.Clear());
    }

    /// <summary>The enabled components, in the order they were switched on.</summary>
    public static IReadOnlyList<T> Items => _items;

    internal static void Add(T item)
    {
        if (!_items.Contains(item))
        {
            _items.Add(item);
        }
    }

    internal static void Remove(T item) => _items.Remove(item);
}
