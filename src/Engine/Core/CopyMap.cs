namespace Tugtown.Engine;

/// <summary>
/// What a copy hook (<see cref="ICopyHook"/>) sees of a copy under way: the copies of the objects and components of
/// the copied tree, and the copier's own way with any other value.
/// </summary>
public readonly struct CopyMap
{
    private readonly Cloner.CopyContext _context;

    internal CopyMap(Cloner.CopyContext context) => _context = context;

    /// <summary>The copy of <paramref name="value"/> when it lies inside the copied tree; otherwise <paramref name="value"/> itself.</summary>
    public T? Object<T>(T? value) where T : EngineObject
        => value is not null && _context.Map.TryGetValue(value, out var copy) ? (T)copy : value;

    /// <summary>A new array of the same length, each element mapped as <see cref="Object{T}"/> maps it.</summary>
    public T[] Objects<T>(T[] values) where T : EngineObject?
    {
        if (values.Length == 0)
        {
            return values;
        }
        var copy = new T[values.Length];
        for (var i = 0; i < values.Length; i++)
        {
            copy[i] = values[i] is { } v && _context.Map.TryGetValue(v, out var mapped) ? (T)mapped : values[i];
        }
        return copy;
    }

    /// <summary>A new list, each element mapped as the copier maps any value.</summary>
    public List<T> List<T>(List<T> values)
    {
        var copy = new List<T>(values.Count);
        for (var i = 0; i < values.Count; i++)
        {
            copy.Add(values[i] is { } v ? (T)Value(v) : values[i]);
        }
        return copy;
    }

    /// <summary>Any value as the copier maps a field that holds it (objects of the tree, lists, arrays, delegates, events …).</summary>
    public object Value(object value) => Cloner.MapValue(value, _context);
}
