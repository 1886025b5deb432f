using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Tugtown.Engine;

/// <summary>
/// Copies object trees. Every component is copied field by field; references to objects or components
/// inside the copied tree are remapped to their copies, references outside stay as they are.
/// Lists, arrays, dictionaries and classes marked [Serializable] are copied per instance (with the same
/// remapping inside); delegates bound to a component of the tree are rebound to its copy.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> _fields = new();

    public static GameObject Instantiate(GameObject original, Vector3? position, Quaternion? rotation, Transform? parent)
        => Instantiate(original, position, rotation, parent, out _);

    public static GameObject Instantiate(GameObject original, Vector3? position, Quaternion? rotation, Transform? parent,
        out Dictionary<object, object> map)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
        {
            throw new InvalidOperationException($"cannot instantiate destroyed object '{original.Name}'");
        }
        var template = parent?.GameObject.IsTemplate ?? false;
        map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var world = World.Current;
        if (!template)
        {
            world.BeginBatch();
        }
        try
        {
            var copy = CopyTree(original, template, map);
            copy.Name = original.Name + "(Clone)";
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
            var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
            // remapping adds the copies of scene events and serializable objects to the map, so walk a snapshot
            foreach (var pair in map.ToArray())
            {
                if (pair.Value is Component c and not Transform)
                {
                    RemapFields(c, map, seen);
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

    private static GameObject CopyTree(GameObject src, bool template, Dictionary<object, object> map)
    {
        // objects are made without registration; RegisterTree wires them into the world once all references are set
        var dst = GameObject.CreateForClone(src.Name, template: true);
        dst.IsTemplate = template;
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        dst.SetActiveRaw(src.ActiveSelf);
        dst.Transform.CopyLocalFrom(src.Transform);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src.ComponentList)
        {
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
        }
        foreach (var child in src.Transform.Children)
        {
            var cdst = CopyTree(child.GameObject, template, map);
            cdst.Transform.SetParentRaw(dst.Transform);
        }
        return dst;
    }

    private static void RegisterTree(GameObject go, World world)
    {
        world.RegisterObject(go);
        foreach (var c in go.ComponentList)
        {
            if (c is not Transform)
            {
                world.RegisterComponent(c);
            }
        }
        foreach (var child in go.Transform.Children)
        {
            RegisterTree(child.GameObject, world);
        }
    }

    private static void RemapFields(object target, Dictionary<object, object> map, HashSet<object> seen)
    {
        if (!seen.Add(target))
        {
            return;
        }
        foreach (var f in FieldsOf(target.GetType()))
        {
            var value = f.GetValue(target);
            if (value is null)
            {
                continue;
            }
            var mapped = MapValue(value, f.FieldType, map, seen);
            if (!ReferenceEquals(mapped, value))
            {
                f.SetValue(target, mapped);
            }
        }
    }

    private static object MapValue(object value, Type declared, Dictionary<object, object> map, HashSet<object> seen)
    {
        switch (value)
        {
            case string:
                return value;
            case EngineObject eo:
                return map.TryGetValue(eo, out var m) ? m : value;
            case Delegate d:
                return MapDelegate(d, map);
            case Array arr:
            {
                var et = arr.GetType().GetElementType()!;
                if (et.IsPrimitive || et.IsEnum)
                {
                    return arr.Clone();
                }
                var copy = Array.CreateInstance(et, arr.Length);
                for (var i = 0; i < arr.Length; i++)
                {
                    var v = arr.GetValue(i);
                    copy.SetValue(v is null ? null : MapValue(v, et, map, seen), i);
                }
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                var et = value.GetType().GetGenericArguments()[0];
                foreach (var v in list)
                {
                    copy.Add(v is null ? null : MapValue(v, et, map, seen));
                }
                return copy;
            }
            case IDictionary dict when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(Dictionary<,>):
            {
                var copy = (IDictionary)Activator.CreateInstance(value.GetType())!;
                var vt = value.GetType().GetGenericArguments()[1];
                foreach (DictionaryEntry e in dict)
                {
                    copy[e.Key] = e.Value is null ? null : MapValue(e.Value, vt, map, seen);
                }
                return copy;
            }
        }
        var type = value.GetType();
        if (type.IsValueType)
        {
            if (type.IsPrimitive || type.IsEnum || !HasReferenceFields(type))
            {
                return value;
            }
            var boxed = value;
            RemapFieldsOfStruct(boxed, map, seen);
            return boxed;
        }
        if (type.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(type) && !IsFrameworkType(type))
        {
            if (map.TryGetValue(value, out var already))
            {
                return already;
            }
            var copy = MemberwiseCopy(value);
            map[value] = copy;
            RemapFields(copy, map, seen);
            return copy;
        }
        if (value is ISceneBound bound)
        {
            if (map.TryGetValue(value, out var already))
            {
                return already;
            }
            var copy = bound.CloneFor(v => MapValue(v, typeof(object), map, seen));
            map[value] = copy;
            return copy;
        }
        return value;
    }

    private static void RemapFieldsOfStruct(object boxed, Dictionary<object, object> map, HashSet<object> seen)
    {
        foreach (var f in FieldsOf(boxed.GetType()))
        {
            var v = f.GetValue(boxed);
            if (v is null)
            {
                continue;
            }
            var mv = MapValue(v, f.FieldType, map, seen);
            if (!ReferenceEquals(mv, v))
            {
                f.SetValue(boxed, mv);
            }
        }
    }

    private static bool HasReferenceFields(Type t)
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
        var list = d.GetInvocationList();
        if (list.Length == 1)
        {
            if (d.Target is not null && map.TryGetValue(d.Target, out var nt))
            {
                return Delegate.CreateDelegate(d.GetType(), nt, d.Method);
            }
            return d;
        }
        Delegate? combined = null;
        foreach (var part in list)
        {
            combined = Delegate.Combine(combined, (Delegate)MapDelegate(part, map));
        }
        return combined!;
    }

    private static bool IsFrameworkType(Type t)
    {
        var asm = t.Assembly.GetName().Name ?? "";
        return asm.StartsWith("System", StringComparison.Ordinal) || asm.StartsWith("Microsoft", StringComparison.Ordinal)
            || asm == "mscorlib" || asm == "netstandard";
    }

    private static readonly MethodInfo _memberwiseClone = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private static object MemberwiseCopy(object value) => _memberwiseClone.Invoke(value, null)!;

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
}

/// <summary>
/// A scene-wired object (an event's listener list, say) that must be copied with a template:
/// <paramref name="map"/> turns a reference inside the original tree into the matching one of the copy.
/// </summary>
public interface ISceneBound
{
    /// <summary>A copy for a new instance of the tree.</summary>
    object CloneFor(Func<object, object> map);
}
