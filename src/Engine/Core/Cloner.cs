using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Tugtown.Engine;

/// <summary>
/// Copies object trees. Every component is copied field by field; references to objects or components
/// inside the copied tree are remapped to their copies, references outside stay as they are. A component that
/// knows how to copy itself (<see cref="ICopyHook"/>) does its own remapping, and so does a scene-bound object
/// (<see cref="ISceneBound"/>); everything else goes the one way of the copier: its type's field plan.
/// Lists, arrays, dictionaries and classes marked [Serializable] are copied per instance (with the same
/// remapping inside); delegates bound to a component of the tree are rebound to its copy. A field of a
/// struct type is copied as it is (the struct's references are not remapped), but structs inside arrays,
/// lists and dictionaries are.
/// </summary>
/// <remarks>
/// Spawning copies a whole person (some forty objects) while the game runs, so the work that depends only on
/// a type is done once per type: which fields of a type can hold something to remap (<see cref="TypePlan"/>),
/// and what kind of value an object of a runtime type is (<see cref="ValueKind"/>). The map and the work lists
/// of a copy are kept for the next one. Nothing is made at run time that an ahead-of-time build would lack: the
/// fields are read and written through reflection over the fields that <see cref="Component"/> keeps for its
/// subclasses through trimming, and the lists and dictionaries come from the factories that the engine's
/// generator writes for every assembly (<see cref="CopyFactories"/>). One job a file: the tree here, each value's
/// copy in Cloner.Values.cs, the plans in Cloner.Plans.cs.
/// </remarks>
internal static partial class Cloner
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

    // the one way of the copier for anything with fields of its own: a component without a hook, a copied
    // serializable object, a boxed struct (remapped in place)
    private static void RemapFields(object target, CopyContext context)
    {
        var fields = PlanOf(target.GetType()).Fields;
        for (var i = 0; i < fields.Length; i++)
        {
            var f = fields[i];
            var value = f.Field.GetValue(target);
            if (value is null)
            {
                continue;
            }
            object mapped;
            if (f.EngineObjectsOnly)
            {
                if (!context.Map.TryGetValue(value, out var inTree))
                {
                    continue;
                }
                mapped = inTree;
            }
            else
            {
                mapped = MapValue(value, context);
            }
            if (!ReferenceEquals(mapped, value))
            {
                f.Field.SetValue(target, mapped);
            }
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
