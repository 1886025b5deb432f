using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;

namespace Tugtown.Engine;

/// <summary>
/// The factories the copier uses for the lists and dictionaries that components hold. Every assembly built with
/// the engine's generator registers its own when it loads (generated code, compiled ahead of time like the rest),
/// so a copy never has to find a constructor at run time.
/// </summary>
public static class CopyFactories
{
    private static readonly ConcurrentDictionary<Type, Func<int, IList>> _lists = new();
    private static readonly ConcurrentDictionary<Type, Func<IDictionary>> _dictionaries = new();

    /// <summary>Registers how to make an empty list of type <typeparamref name="TList"/> with room for a number of elements.</summary>
    public static void AddList<TList>(Func<int, TList> make) where TList : class, IList
    {
        ArgumentNullException.ThrowIfNull(make);
        _lists.TryAdd(typeof(TList), make);
    }

    /// <summary>Registers how to make an empty dictionary of type <typeparamref name="TDictionary"/>.</summary>
    public static void AddDictionary<TDictionary>(Func<TDictionary> make) where TDictionary : class, IDictionary
    {
        ArgumentNullException.ThrowIfNull(make);
        _dictionaries.TryAdd(typeof(TDictionary), make);
    }

    /// <summary>
    /// Says that the copier reads the fields of <typeparamref name="T"/> by reflection, so that a trimmed build keeps
    /// them all (the generated registration of each assembly names its serializable classes and structs).
    /// </summary>
    public static void KeepFields<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields)] T>()
    {
    }

    internal static Func<int, IList>? ListOf(Type listType) => _lists.TryGetValue(listType, out var f) ? f : null;

    internal static Func<IDictionary>? DictionaryOf(Type dictionaryType) => _dictionaries.TryGetValue(dictionaryType, out var f) ? f : null;
}
