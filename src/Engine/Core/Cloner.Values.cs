using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Tugtown.Engine;

// what the copy of one value is: kept, mapped into the tree, rebound, or copied per instance
internal static partial class Cloner
{
    internal static object MapValue(object value, CopyContext context)
    {
        var map = context.Map;
        switch (KindOf(value.GetType()))
        {
            case ValueKind.Keep:
                return value;
            case ValueKind.EngineObject:
                return map.TryGetValue(value, out var m) ? m : value;
            case ValueKind.Delegate:
                return MapDelegate((Delegate)value, map);
            case ValueKind.PlainArray:
                return ((Array)value).Clone();
            case ValueKind.ReferenceArray:
                {
                    var arr = (object?[])value;
                    var copy = (object?[])Array.CreateInstanceFromArrayType(value.GetType(), arr.Length);
                    for (var i = 0; i < arr.Length; i++)
                    {
                        copy[i] = arr[i] is { } v ? MapValue(v, context) : null;
                    }
                    return copy;
                }
            case ValueKind.StructArray:
                {
                    var arr = (Array)value;
                    var copy = Array.CreateInstanceFromArrayType(value.GetType(), arr.Length);
                    for (var i = 0; i < arr.Length; i++)
                    {
                        var v = arr.GetValue(i);
                        copy.SetValue(v is null ? null : MapValue(v, context), i);
                    }
                    return copy;
                }
            case ValueKind.List:
                {
                    var list = (IList)value;
                    var copy = _listFactories.GetOrAdd(value.GetType(), static t => MakeListFactory(t))(list.Count);
                    for (var i = 0; i < list.Count; i++)
                    {
                        var v = list[i];
                        copy.Add(v is null ? null : MapValue(v, context));
                    }
                    return copy;
                }
            case ValueKind.Dictionary:
                {
                    var dict = (IDictionary)value;
                    var copy = _dictionaryFactories.GetOrAdd(value.GetType(), static t => MakeDictionaryFactory(t))();
                    foreach (DictionaryEntry e in dict)
                    {
                        copy[e.Key] = e.Value is null ? null : MapValue(e.Value, context);
                    }
                    return copy;
                }
            case ValueKind.StructWithReferences:
                // the box is remapped in place: a struct read out of an array or a list goes back into the copy
                RemapFields(value, context);
                return value;
            case ValueKind.Serializable:
                {
                    if (map.TryGetValue(value, out var already))
                    {
                        return already;
                    }
                    var copy = _memberwiseClone(value);
                    map[value] = copy;
                    RemapFields(copy, context);
                    return copy;
                }
            case ValueKind.SceneBound:
                {
                    if (map.TryGetValue(value, out var already))
                    {
                        return already;
                    }
                    var copy = ((ISceneBound)value).CloneFor(context.MapFunction);
                    map[value] = copy;
                    return copy;
                }
            default:
                return value;
        }
    }

    /// <summary>What <see cref="MapValue"/> does with an object of runtime type <paramref name="type"/>.</summary>
    private static ValueKind KindOf(Type type) => _kinds.GetOrAdd(type, static t => Classify(t));

    private static ValueKind Classify(Type type)
    {
        if (type == typeof(string))
        {
            return ValueKind.Keep;
        }
        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            return ValueKind.EngineObject;
        }
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            return ValueKind.Delegate;
        }
        if (type.IsArray)
        {
            var et = type.GetElementType()!;
            if (et.IsPrimitive || et.IsEnum || (et.IsValueType && !HasReferenceFields(et)))
            {
                // each element would come back as it is
                return ValueKind.PlainArray;
            }
            return et.IsValueType || !type.IsSZArray ? ValueKind.StructArray : ValueKind.ReferenceArray;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return ValueKind.List;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            return ValueKind.Dictionary;
        }
        if (type.IsValueType)
        {
            return type.IsPrimitive || type.IsEnum || !HasReferenceFields(type) ? ValueKind.Keep : ValueKind.StructWithReferences;
        }
        if (type.IsDefined(typeof(SerializableAttribute), false) && !IsFrameworkType(type))
        {
            return ValueKind.Serializable;
        }
        if (typeof(ISceneBound).IsAssignableFrom(type))
        {
            return ValueKind.SceneBound;
        }
        return ValueKind.Keep;
    }

    private static bool HasReferenceFields(Type t) => _hasReferenceFields.GetOrAdd(t, static x => ComputeHasReferenceFields(x));

    private static bool ComputeHasReferenceFields(Type t)
    {
        foreach (var f in FieldsOf(t))
        {
            if (!f.FieldType.IsValueType || (!f.FieldType.IsPrimitive && !f.FieldType.IsEnum && f.FieldType != t && HasReferenceFields(f.FieldType)))
            {
                return true;
            }
        }
        return false;
    }

    private static object MapDelegate(Delegate d, Dictionary<object, object> map)
    {
        if (!d.HasSingleTarget)
        {
            Delegate? combined = null;
            foreach (var part in Delegate.EnumerateInvocationList(d))
            {
                combined = Delegate.Combine(combined, (Delegate)MapDelegate(part, map));
            }
            return combined!;
        }
        if (d.Target is not null && map.TryGetValue(d.Target, out var nt))
        {
            return Delegate.CreateDelegate(d.GetType(), nt, d.Method);
        }
        return d;
    }

    private static bool IsFrameworkType(Type t)
    {
        var asm = t.Assembly.GetName().Name ?? "";
        return asm.StartsWith("System", StringComparison.Ordinal) || asm.StartsWith("Microsoft", StringComparison.Ordinal)
            || asm == "mscorlib" || asm == "netstandard";
    }

    // the generated factory of the assembly that holds the list type; a list type of an assembly built without the
    // engine's generator (a test's, say) is made by reflection
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "the list types are those of the components' fields, which the game constructs")]
    private static Func<int, IList> MakeListFactory(Type listType)
        => CopyFactories.ListOf(listType) ?? (_ => (IList)Activator.CreateInstance(listType)!);

    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "the dictionary types are those of the components' fields, which the game constructs")]
    private static Func<IDictionary> MakeDictionaryFactory(Type dictionaryType)
        => CopyFactories.DictionaryOf(dictionaryType) ?? (() => (IDictionary)Activator.CreateInstance(dictionaryType)!);

    /// <summary>What an object of the runtime type holds for the copy.</summary>
    private enum ValueKind
    {
        /// <summary>Stays as it is (strings, plain structs, shared objects).</summary>
        Keep,

        /// <summary>An object or component: its copy when it lies inside the tree.</summary>
        EngineObject,

        /// <summary>Rebound when its target lies inside the tree.</summary>
        Delegate,

        /// <summary>An array of numbers or plain structs: cloned.</summary>
        PlainArray,

        /// <summary>A one-dimensional array of references: a new array, each element mapped.</summary>
        ReferenceArray,

        /// <summary>Any other array (structs with references, several dimensions): a new array, each element mapped.</summary>
        StructArray,

        /// <summary>A <see cref="List{T}"/>: a new list, each element mapped.</summary>
        List,

        /// <summary>A <see cref="Dictionary{TKey, TValue}"/>: a new dictionary, each value mapped.</summary>
        Dictionary,

        /// <summary>A boxed struct with references: remapped in place.</summary>
        StructWithReferences,

        /// <summary>A [Serializable] class of ours: copied once per copy of the tree.</summary>
        Serializable,

        /// <summary>A scene-wired object: copied by itself.</summary>
        SceneBound,
    }
}
