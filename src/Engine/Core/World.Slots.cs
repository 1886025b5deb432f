using System.Runtime.CompilerServices;

namespace Tugtown.Engine;

public sealed partial class World
{
    private object?[] _slots = new object?[64];

    /// <summary>
    /// The world's object of type <typeparamref name="T"/>, or null: the one place where a registry, a singleton's
    /// <c>Instance</c> or a view's state lives for the run (a static API reads it from <see cref="Current"/>).
    /// </summary>
    public T? Get<T>() where T : class
    {
        var i = SlotOf<T>.Index;
        var slots = _slots;
        return (uint)i < (uint)slots.Length ? Unsafe.As<T?>(slots[i]) : null;
    }

    /// <summary>The world's object of type <typeparamref name="T"/>, made on first use.</summary>
    public T Own<T>() where T : class, new() => Get<T>() ?? Set(new T());

    /// <summary>Sets (or, with null, clears) the world's object of type <typeparamref name="T"/>; returns it.</summary>
    public T Set<T>(T value) where T : class?
    {
        var i = SlotOf<T>.Index;
        if (i >= _slots.Length)
        {
            Array.Resize(ref _slots, Math.Max(i + 1, _slots.Length * 2));
        }
        _slots[i] = value;
        return value;
    }

    // registries that hold files or other handles (the event journal, say) close them with the world
    private void DisposeSlots()
    {
        for (var i = 0; i < _slots.Length; i++)
        {
            if (_slots[i] is IDisposable d and not Component)
            {
                _slots[i] = null;
                try
                {
                    d.Dispose();
                }
                catch (Exception e)
                {
                    LogBook.Write(LogLevel.Error, $"{d.GetType().Name} could not be closed with its world: {e}", forUser: false);
                }
            }
        }
    }
}

// every type that has a slot in the worlds gets its own number, once per process: a fact about the code, not
// about a run, so the worlds' slot arrays agree on it
internal static class SlotNumbers
{
    private static int _next = -1;

    public static int Next() => Interlocked.Increment(ref _next);
}

internal static class SlotOf<T>
{
    public static readonly int Index = SlotNumbers.Next();
}
