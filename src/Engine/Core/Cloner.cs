using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Tugtown.Engine;

/// <summary>
/// Copies object trees. Every component is copied field by field; references to objects or components
/// inside the copied tree are remapped to their copies, references outside stay as they are. A component that
/// knows how to copy itself (<see cref="ICopyHook"/>) does its own remapping; the others go through the
/// copier's field plans.
/// Lists, arrays, dictionaries and classes marked [Serializable] are copied per instance (with the same
/// remapping inside); delegates bound to a component of the tree are rebound to its copy. A field of a
/// struct type is copied as it is (the struct's references are not remapped), but structs inside arrays,
/// lists and dictionaries are.
/// </summary>
/// <remarks>
/// Spawning copies a whole person (some forty objects) while the game runs, so the work that depends only on
/// a type is done once per type: which fields of a component can hold something to remap, and compiled
/// accessors for them (<see cref="TypePlan"/>); what kind of value an object of a runtime type is
/// (<see cref="ValueKind"/>). The map and the work lists of a copy are kept for the next one.
/// Where the runtime can make code (the JIT), the field accessors and the list and dictionary factories are
/// compiled once per type; ahead of time, where it cannot, they are plain reflection over the fields that
/// <see cref="Component"/> keeps for its subclasses through trimming, and each component's hook comes first.
/// </remarks>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> _fields = new();
    private static readonly ConcurrentDictionary<Type, TypePlan> _plans = new();
    private static readonly ConcurrentDictionary<Type, ValueKind> _kinds = new();
    private static readonly ConcurrentDictionary<Type, bool> _hasReferenceFields = new();
    private static readonly ConcurrentDictionary<Type, Func<int, IList>> _listFactories = new();
    private static readonly ConcurrentDictionary<Type, Func<IDictionary>> _dictionaryFactories = new();
    private static readonly ConcurrentDictionary<string, string> _cloneNames = new(StringComparer.Ordinal);
    private static readonly Func<object, object> _memberwiseClone =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!.CreateDelegate<Func<object, object>>();

    // one copy at a time in a world reuses these; a copy made while another is under way (from inside a
    // scene-bound object's own copy, say) gets its own
    private sealed class Spare
    {
        public CopyContext? Context;
    }

    public static GameObject Instantiate(GameObject original, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        var spare = World.Current.Own<Spare>();
        var context = spare.Context ?? new CopyContext();
        spare.Context = null;
        try
        {
            return Instantiate(original, position, rotation, parent, context);
        }
        finally
        {
            context.Clear();
            spare.Context = context;
        }
    }

    public static GameObject Instantiate(GameObject original, Vector3? position, Quaternion? rotation, Transform? parent,
        out Dictionary<object, object> map)
    {
        var context = new CopyContext();
        var copy = Instantiate(original, position, rotation, parent, context);
        map = context.Map;
        return copy;
    }

    private static GameObject Instantiate(GameObject original, Vector3? position, Quaternion? rotation, Transform? parent, CopyContext context)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
        {
            throw new InvalidOperationException($"cannot instantiate destroyed object '{original.Name}'");
        }
        var template = parent?.GameObject.IsTemplate ?? false;
        var world = World.Current;
        if (!template)
        {
            world.BeginBatch();
        }
        try
        {
            var copy = CopyTree(original, template, context);
            copy.Name = CloneName(original.Name);
            if (parent is not null)
            {
                copy.Transform.SetParentRaw(parent);
                copy.Scene = parent.GameObject.Scene;
            }
            if (position is { } p)
            {
                copy.Transform.Position = p;
            }
            if (rotation is { } r)
            {
                copy.Transform.Rotation = r;
            }
            // remapping adds the copies of scene events and serializable objects to the map; the components were
            // all copied first, in tree order
            var components = context.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is ICopyHook hook)
                {
                    hook.RemapCopy(new CopyMap(context));
                }
                else
                {
                    RemapFields(components[i], context);
                }
            }
            if (!template)
            {
                RegisterTree(copy, world);
            }
            return copy;
        }
        finally
        {
            if (!template)
            {
                world.EndBatch();
            }
        }
    }

    private static string CloneName(string name)
    {
        if (_cloneNames.TryGetValue(name, out var clone))
        {
            return clone;
        }
        clone = name + "(Clone)";
        // names made at run time (numbered, say) must not grow the cache without end
        if (_cloneNames.Count < 4096)
        {
            _cloneNames.TryAdd(name, clone);
        }
        return clone;
    }

    private static GameObject CopyTree(GameObject src, bool template, CopyContext context)
    {
        var map = context.Map;
        // objects are made without registration; RegisterTree wires them into the world once all references are set
        var dst = GameObject.CreateForClone(src.Name, template: true);
        dst.IsTemplate = template;
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        dst.SetActiveRaw(src.ActiveSelf);
        dst.Transform.CopyLocalFrom(src.Transform);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        var list = src.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is Transform || c.IsDestroyed)
            {
                continue;
            }
            var cc = c.CloneRaw();
            cc.IsDestroyed = false;
            cc.Awoken = false;
            cc.Started = false;
            cc.OnEnableCalled = false;
            dst.AttachClone(cc);
            map[c] = cc;
            context.Components.Add(cc);
        }
        foreach (var child in src.Transform.Children)
        {
            var cdst = CopyTree(child.GameObject, template, context);
            cdst.Transform.SetParentRaw(dst.Transform);
        }
        return dst;
    }

    private static void RegisterTree(GameObject go, World world)
    {
        world.RegisterObject(go);
        var list = go.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not Transform)
            {
                world.RegisterComponent(list[i]);
            }
        }
        foreach (var child in go.Transform.Children)
        {
            RegisterTree(child.GameObject, world);
        }
    }

    private static void RemapFields(object target, CopyContext context)
    {
        var plan = _plans.GetOrAdd(target.GetType(), static t => new TypePlan(t));
        var fields = plan.Fields;
        for (var i = 0; i < fields.Length; i++)
        {
            var f = fields[i];
            var value = f.Get(target);
            if (value is null)
            {
                continue;
            }
            object mapped;
            if (f.EngineObjectsOnly)
            {
                if (!context.Map.TryGetValue(value, out mapped!))
                {
                    continue;
                }
            }
            else
            {
                mapped = MapValue(value, context);
            }
            if (!ReferenceEquals(mapped, value))
            {
                f.Set(target, mapped);
            }
        }
    }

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
                RemapFieldsOfStruct(value, context);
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

    private static void RemapFieldsOfStruct(object boxed, CopyContext context)
    {
        foreach (var f in FieldsOf(boxed.GetType()))
        {
            var v = f.GetValue(boxed);
            if (v is null)
            {
                continue;
            }
            var mv = MapValue(v, context);
            if (!ReferenceEquals(mv, v))
            {
                f.SetValue(boxed, mv);
            }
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

    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "the list types are those of the components' fields, which the game constructs")]
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "the constructor is looked up only where code is emitted at run time, which a trimmed build never does; a trimmed build takes the generated factory")]
    private static Func<int, IList> MakeListFactory(Type listType)
    {
        if (CopyFactories.ListOf(listType) is { } generated)
        {
            return generated;
        }
        if (!RuntimeFeature.IsDynamicCodeSupported)
        {
            return _ => (IList)Activator.CreateInstance(listType)!;
        }
        var ctor = listType.GetConstructor([typeof(int)])!;
        var dm = new DynamicMethod("NewList", typeof(IList), [typeof(int)], typeof(Cloner).Module, skipVisibility: true);
        var il = dm.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Newobj, ctor);
        il.Emit(OpCodes.Ret);
        return dm.CreateDelegate<Func<int, IList>>();
    }

    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "the dictionary types are those of the components' fields, which the game constructs")]
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "the constructor is looked up only where code is emitted at run time, which a trimmed build never does; a trimmed build takes the generated factory")]
    private static Func<IDictionary> MakeDictionaryFactory(Type dictionaryType)
    {
        if (CopyFactories.DictionaryOf(dictionaryType) is { } generated)
        {
            return generated;
        }
        if (!RuntimeFeature.IsDynamicCodeSupported)
        {
            return () => (IDictionary)Activator.CreateInstance(dictionaryType)!;
        }
        var ctor = dictionaryType.GetConstructor(Type.EmptyTypes)!;
        var dm = new DynamicMethod("NewDictionary", typeof(IDictionary), Type.EmptyTypes, typeof(Cloner).Module, skipVisibility: true);
        var il = dm.GetILGenerator();
        il.Emit(OpCodes.Newobj, ctor);
        il.Emit(OpCodes.Ret);
        return dm.CreateDelegate<Func<IDictionary>>();
    }

    // the fields of components are kept by the annotation on Component; those of the [Serializable] classes and
    // structs that components hold by the generated list of each assembly (CopyFactories.KeepFields)
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "every type walked here is a component, or is named in its assembly's generated CopyFactories.KeepFields list")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "every base type walked here is a component, or is named in its assembly's generated CopyFactories.KeepFields list")]
    private static FieldInfo[] FieldsOf(Type type) => _fields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var x = t; x is not null && x != typeof(Component) && x != typeof(EngineObject) && x != typeof(object); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.IsInitOnly || !f.FieldType.IsValueType)
                {
                    list.Add(f);
                }
            }
        }
        return list.ToArray();
    });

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

    /// <summary>
    /// The fields of one type that a copy must look at, with compiled accessors. Fields of struct types are left
    /// out (the copy keeps them as the shallow copy made them), and so are fields of sealed types whose values
    /// always stay as they are (strings, materials, meshes).
    /// </summary>
    private sealed class TypePlan
    {
        public TypePlan(Type type)
        {
            var fields = new List<FieldPlan>();
            foreach (var f in FieldsOf(type))
            {
                var ft = f.FieldType;
                if (ft.IsValueType || (ft.IsSealed && !ft.IsArray && KindOf(ft) == ValueKind.Keep))
                {
                    continue;
                }
                fields.Add(new FieldPlan(f, typeof(EngineObject).IsAssignableFrom(ft)));
            }
            Fields = fields.ToArray();
        }

        public FieldPlan[] Fields { get; }
    }

    private sealed class FieldPlan
    {
        public FieldPlan(FieldInfo field, bool engineObjectsOnly)
        {
            EngineObjectsOnly = engineObjectsOnly;
            Get = MakeGetter(field);
            Set = MakeSetter(field);
        }

        /// <summary>The field holds objects and components only: a look-up in the map is all there is to do.</summary>
        public bool EngineObjectsOnly { get; }

        public Func<object, object?> Get { get; }

        public Action<object, object> Set { get; }

        private static Func<object, object?> MakeGetter(FieldInfo f)
        {
            if (!RuntimeFeature.IsDynamicCodeSupported)
            {
                return f.GetValue;
            }
            var dm = new DynamicMethod("Get" + f.Name, typeof(object), [typeof(object)], typeof(Cloner).Module, skipVisibility: true);
            var il = dm.GetILGenerator();
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, f.DeclaringType!);
            il.Emit(OpCodes.Ldfld, f);
            il.Emit(OpCodes.Ret);
            return dm.CreateDelegate<Func<object, object?>>();
        }

        private static Action<object, object> MakeSetter(FieldInfo f)
        {
            if (!RuntimeFeature.IsDynamicCodeSupported)
            {
                return f.SetValue;
            }
            // readonly fields too: a copy's own list replaces the one it shares with the original
            var dm = new DynamicMethod("Set" + f.Name, null, [typeof(object), typeof(object)], typeof(Cloner).Module, skipVisibility: true);
            var il = dm.GetILGenerator();
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, f.DeclaringType!);
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Castclass, f.FieldType);
            il.Emit(OpCodes.Stfld, f);
            il.Emit(OpCodes.Ret);
            return dm.CreateDelegate<Action<object, object>>();
        }
    }

    /// <summary>The state of one copy: the map from originals to copies and the copied components in tree order.</summary>
    internal sealed class CopyContext
    {
        private Func<object, object>? _mapFunction;

        public Dictionary<object, object> Map { get; } = new(ReferenceEqualityComparer.Instance);

        public List<Component> Components { get; } = new();

        /// <summary>The map as a scene-bound object's copy uses it (made once per context).</summary>
        public Func<object, object> MapFunction => _mapFunction ??= v => MapValue(v, this);

        public void Clear()
        {
            Map.Clear();
            Components.Clear();
        }
    }
}
