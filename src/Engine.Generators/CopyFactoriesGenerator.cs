using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Tugtown.Engine.Generators;

/// <summary>
/// Writes, for every assembly that uses the engine, the factories of the lists and dictionaries that its components
/// (and the [Serializable] classes they hold) keep in their fields, and registers them with the engine's copier when
/// the assembly loads. A copy of an object tree then makes each list as <c>new List&lt;T&gt;(n)</c> in code compiled
/// ahead of time, instead of finding a constructor at run time, which a trimmed or ahead-of-time build cannot.
/// It also names the [Serializable] classes and the structs whose fields the copier walks by reflection, so that a
/// trimmed build keeps those fields.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class CopyFactoriesGenerator : IIncrementalGenerator
{
    private const string ComponentName = "Tugtown.Engine.Component";

    // marks a type whose fields the copier walks by reflection (a serializable class or a struct of the assembly)
    private const string KeepPrefix = "keep:";

    // a list or dictionary whose type generated code cannot name has no factory: copying it would need a constructor
    // found at run time, which the native build does not have
    private static readonly DiagnosticDescriptor _unnamable = new(
        "TT0001",
        "A copied list or dictionary of a type only its class can name",
        "The field '{0}' holds {1}, which the copier's generated factories cannot name; a copy of it fails in the native build: make the type internal, or keep the field null until it is used",
        "Copying",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true);

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var types = context.SyntaxProvider.CreateSyntaxProvider(
                static (node, _) => node is ClassDeclarationSyntax,
                static (ctx, cancel) => ctx.SemanticModel.GetDeclaredSymbol(ctx.Node, cancel) as INamedTypeSymbol)
            .Where(static t => t is not null)
            .Collect();
        var found = context.CompilationProvider.Combine(types).Select(static (pair, _) => Collect(pair.Left, pair.Right!));
        context.RegisterSourceOutput(found, static (spc, result) =>
        {
            foreach (var problem in result.Problems)
            {
                spc.ReportDiagnostic(problem);
            }
            if (result.Collections.IsDefaultOrEmpty)
            {
                return;
            }
            spc.AddSource("CopyFactories.g.cs", Emit(result.Collections));
        });
    }

    // the list and dictionary types held by the fields of the assembly's components and serializable classes,
    // with the constructed types of their generic base classes, by their full names
    private static Found Collect(Compilation compilation, ImmutableArray<INamedTypeSymbol?> declared)
    {
        var component = compilation.GetTypeByMetadataName(ComponentName);
        var list = compilation.GetTypeByMetadataName("System.Collections.Generic.List`1");
        var dictionary = compilation.GetTypeByMetadataName("System.Collections.Generic.Dictionary`2");
        if (component is null || list is null || dictionary is null)
        {
            return new Found(ImmutableArray<string>.Empty, ImmutableArray<Diagnostic>.Empty);
        }
        var found = new SortedSet<string>(System.StringComparer.Ordinal);
        var seen = new HashSet<ITypeSymbol>(SymbolEqualityComparer.Default);
        var problems = new List<Diagnostic>();
        foreach (var type in declared)
        {
            if (type is null || type.IsStatic || !(DerivesFrom(type, component) || IsSerializable(type)))
            {
                continue;
            }
            for (var t = type; t is not null && !SymbolEqualityComparer.Default.Equals(t, component); t = t.BaseType)
            {
                // a serializable class's fields (and its bases') are walked by the copier at run time: keep them
                if (!DerivesFrom(type, component) && SymbolEqualityComparer.Default.Equals(t.ContainingAssembly, compilation.Assembly)
                    && t.SpecialType != SpecialType.System_Object && Reachable(t, compilation) && !t.IsGenericType)
                {
                    found.Add(KeepPrefix + t.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat));
                }
                Fields(t, compilation, list, dictionary, found, seen, problems);
            }
        }
        return new Found(found.ToImmutableArray(), problems.ToImmutableArray());
    }

    private static void Fields(INamedTypeSymbol type, Compilation compilation, INamedTypeSymbol list, INamedTypeSymbol dictionary,
        SortedSet<string> found, HashSet<ITypeSymbol> seen, List<Diagnostic> problems)
    {
        foreach (var member in type.GetMembers())
        {
            if (member is IFieldSymbol { IsStatic: false, IsConst: false } field)
            {
                Value(field.Type, field, compilation, list, dictionary, found, seen, problems);
            }
        }
    }

    // a value the copier may copy: a list or dictionary (and what it holds), an array's elements, a struct's fields
    private static void Value(ITypeSymbol type, IFieldSymbol field, Compilation compilation, INamedTypeSymbol list, INamedTypeSymbol dictionary,
        SortedSet<string> found, HashSet<ITypeSymbol> seen, List<Diagnostic> problems)
    {
        if (!seen.Add(type))
        {
            return;
        }
        switch (type)
        {
            case IArrayTypeSymbol array:
                Value(array.ElementType, field, compilation, list, dictionary, found, seen, problems);
                return;
            case INamedTypeSymbol named when named.IsGenericType
                && (SymbolEqualityComparer.Default.Equals(named.OriginalDefinition, list) || SymbolEqualityComparer.Default.Equals(named.OriginalDefinition, dictionary)):
                if (Reachable(named, compilation))
                {
                    found.Add(named.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat));
                }
                else if (named.TypeArguments.All(static a => a is not ITypeParameterSymbol))
                {
                    // a list of the class's own private type: nothing outside the class can make one
                    problems.Add(Diagnostic.Create(_unnamable, field.Locations.FirstOrDefault(), field.ContainingType.Name + "." + field.Name, named.ToDisplayString()));
                }
                foreach (var argument in named.TypeArguments)
                {
                    Value(argument, field, compilation, list, dictionary, found, seen, problems);
                }
                return;
            case INamedTypeSymbol { TypeKind: TypeKind.Struct } s when SymbolEqualityComparer.Default.Equals(s.ContainingAssembly, compilation.Assembly):
                if (Reachable(s, compilation) && !s.IsGenericType)
                {
                    found.Add(KeepPrefix + s.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat));
                }
                Fields(s, compilation, list, dictionary, found, seen, problems);
                return;
        }
    }

    // generated code outside the type can name it: no open type parameters, nothing private or protected on the way
    private static bool Reachable(ITypeSymbol type, Compilation compilation)
    {
        switch (type)
        {
            case ITypeParameterSymbol:
            case IErrorTypeSymbol:
            case IPointerTypeSymbol:
            case IFunctionPointerTypeSymbol:
                return false;
            case IArrayTypeSymbol array:
                return Reachable(array.ElementType, compilation);
            case INamedTypeSymbol named:
                for (var t = named; t is not null; t = t.ContainingType)
                {
                    var a = t.DeclaredAccessibility;
                    var inside = SymbolEqualityComparer.Default.Equals(t.ContainingAssembly, compilation.Assembly);
                    if (!(a == Accessibility.Public || (inside && a is Accessibility.Internal or Accessibility.ProtectedOrInternal)))
                    {
                        return false;
                    }
                }
                return named.TypeArguments.All(a => Reachable(a, compilation));
            default:
                return true;
        }
    }

    private sealed class Found(ImmutableArray<string> collections, ImmutableArray<Diagnostic> problems)
    {
        public ImmutableArray<string> Collections { get; } = collections;

        public ImmutableArray<Diagnostic> Problems { get; } = problems;
    }

    private static bool DerivesFrom(INamedTypeSymbol type, INamedTypeSymbol baseType)
    {
        for (var t = type.BaseType; t is not null; t = t.BaseType)
        {
            if (SymbolEqualityComparer.Default.Equals(t, baseType))
            {
                return true;
            }
        }
        return false;
    }

    private static bool IsSerializable(INamedTypeSymbol type)
        => type.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == "System.SerializableAttribute");

    private static string Emit(ImmutableArray<string> collections)
    {
        var sb = new StringBuilder();
        sb.AppendLine("// <auto-generated/>");
        sb.AppendLine("#nullable enable");
        sb.AppendLine("#pragma warning disable CA2255 // the registration must run before the first copy, from any entry point");
        sb.AppendLine("namespace Tugtown.Engine.Generated");
        sb.AppendLine("{");
        sb.AppendLine("    /// <summary>The list and dictionary factories of this assembly's components, for the engine's copier.</summary>");
        sb.AppendLine("    internal static class CopyFactoriesOfAssembly");
        sb.AppendLine("    {");
        sb.AppendLine("        [global::System.Runtime.CompilerServices.ModuleInitializer]");
        sb.AppendLine("        internal static void Register()");
        sb.AppendLine("        {");
        foreach (var c in collections)
        {
            if (c.StartsWith(KeepPrefix, System.StringComparison.Ordinal))
            {
                sb.AppendLine($"            global::Tugtown.Engine.CopyFactories.KeepFields<{c.Substring(KeepPrefix.Length)}>();");
            }
            else if (c.StartsWith("global::System.Collections.Generic.List<", System.StringComparison.Ordinal))
            {
                sb.AppendLine($"            global::Tugtown.Engine.CopyFactories.AddList<{c}>(static n => new {c}(n));");
            }
            else
            {
                sb.AppendLine($"            global::Tugtown.Engine.CopyFactories.AddDictionary<{c}>(static () => new {c}());");
            }
        }
        sb.AppendLine("        }");
        sb.AppendLine("    }");
        sb.AppendLine("}");
        return sb.ToString();
    }
}
