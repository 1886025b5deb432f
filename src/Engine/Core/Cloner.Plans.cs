using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Tugtown.Engine;

// what copying a type needs, worked out once per type
internal static partial class Cloner
{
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

    /// <summary>
    /// The fields of one type that a copy must look at. Fields of struct types are left out (the copy keeps them
    /// as the shallow copy made them), and so are fields of sealed types whose values always stay as they are
    /// (strings, materials, meshes).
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

    private sealed class FieldPlan(FieldInfo field, bool engineObjectsOnly)
    {
        // readonly fields too: a copy's own list replaces the one it shares with the original
        public FieldInfo Field { get; } = field;

        /// <summary>The field holds objects and components only: a look-up in the map is all there is to do.</summary>
        public bool EngineObjectsOnly { get; } = engineObjectsOnly;
    }

    private static TypePlan PlanOf(Type type) => _plans.GetOrAdd(type, static t => new TypePlan(t));
}
