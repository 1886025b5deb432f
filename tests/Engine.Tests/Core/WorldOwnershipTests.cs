/*
 * Guards the rule that the state of a run lives in a world by reading the repository's sources as
 * text. One test searches the raw text for a reset hook or a reset call; the other runs
 * MutableStatics over each engine file and compares what it finds with the allowed list, in both
 * directions. MutableStatics blanks comments and strings, matches static declarations with a
 * regex, then sorts them by what follows the name. The two theories feed it small snippets, so a
 * change to a pattern shows there before it misjudges the engine.
 */
using System.Text.RegularExpressions;

namespace Tugtown.Tests.Engine.Core;

/// <summary>
/// What lives for one run belongs to the world: the sources hold no reset hooks, and the engine keeps no mutable
/// static state of its own but the view of the current world and a few facts about the code, each named here.
/// </summary>
public partial class WorldOwnershipTests
{
    // the static fields of the engine that are not run state, by file and name, with why
    private static readonly Dictionary<(string File, string Name), string> _allowed = new()
    {
        [("Core/World.Threads.cs", "_current")] = "the view: the world current on this thread",
        [("Core/World.Threads.cs", "_begun")] = "the view: the run this thread began last",
        [("Core/World.Slots.cs", "_next")] = "a slot's number is a fact about the code, the same in every world",
        [("Core/Cloner.cs", "_fields")] = "what copying a type needs, worked out once per type (thread-safe)",
        [("Core/Cloner.cs", "_plans")] = "what copying a type needs, worked out once per type (thread-safe)",
        [("Core/Cloner.cs", "_kinds")] = "what copying a type needs, worked out once per type (thread-safe)",
        [("Core/Cloner.cs", "_hasReferenceFields")] = "what copying a type needs, worked out once per type (thread-safe)",
        [("Core/Cloner.cs", "_listFactories")] = "what copying a type needs, worked out once per type (thread-safe)",
        [("Core/Cloner.cs", "_dictionaryFactories")] = "what copying a type needs, worked out once per type (thread-safe)",
        [("Core/Cloner.cs", "_cloneNames")] = "a copy's name for a name (thread-safe)",
        [("Core/CopyFactories.cs", "_lists")] = "a fact about the code: each assembly registers its own as it loads, the same in every world (thread-safe)",
        [("Core/CopyFactories.cs", "_dictionaries")] = "a fact about the code: each assembly registers its own as it loads, the same in every world (thread-safe)",
        [("Core/LifecycleMask.cs", "_cache")] = "which lifecycle methods a type has, worked out once per type (thread-safe)",
        [("Rendering/Primitives.cs", "_cube")] = "a built-in mesh, built once and never changed",
        [("Rendering/Primitives.cs", "_roundedCube")] = "a built-in mesh, built once and never changed",
        [("Rendering/Primitives.cs", "_sphere")] = "a built-in mesh, built once and never changed",
        [("Rendering/Primitives.cs", "_cylinder")] = "a built-in mesh, built once and never changed",
        [("Rendering/Primitives.cs", "_cone")] = "a built-in mesh, built once and never changed",
        [("Rendering/Primitives.cs", "_capsule")] = "a built-in mesh, built once and never changed",
        [("Rendering/Primitives.cs", "_plane")] = "a built-in mesh, built once and never changed",
        [("Rendering/Primitives.cs", "_quad")] = "a built-in mesh, built once and never changed",
    };

    // kinds of value that can change behind a readonly field
    private static readonly Regex _mutableKind = MutableKind();

    [Fact]
    public void No_code_registers_a_hook_to_clear_its_state_when_a_world_is_reset()
    {
        // (the name is put together so that this file does not find itself)
        var hook = "On" + "Reset";
        var found = RepoSources.Under("src", "tests", "bench")
            .Where(f => File.ReadAllText(f).Contains(hook, StringComparison.Ordinal))
            .Select(f => Path.GetRelativePath(RepoSources.Root, f))
            .ToList();
        Assert.True(found.Count == 0, $"{hook} is gone (a new run is a new world); still in: {string.Join(", ", found)}");
        // Searched in the raw text, so a mention in a comment or a string counts too. The literal
        // is split for the same reason as the hook's name: this file lies under tests and is
        // searched with the rest.
        Assert.DoesNotContain(RepoSources.Under("src", "tests", "bench"), f => File.ReadAllText(f).Contains("World." + "Reset(", StringComparison.Ordinal));
    }

    [Fact]
    public void The_engine_keeps_no_mutable_static_state_but_the_view_of_the_current_world()
    {
        var engine = Path.Combine(RepoSources.Root, "src", "Engine");
        var found = new List<string>();
        var seen = new HashSet<(string, string)>();
        foreach (var file in RepoSources.Under(Path.Combine("src", "Engine")))
        {
            // The keys of the allowed list are relative to src/Engine and use '/', so the
            // platform's separator is replaced; otherwise no key would match where paths use a
            // backslash.
            var rel = Path.GetRelativePath(engine, file).Replace(Path.DirectorySeparatorChar, '/');
            foreach (var (name, what) in MutableStatics(File.ReadAllText(file)))
            {
                // File and name must both match: a field called _cache in another file than
                // Core/LifecycleMask.cs is still reported.
                if (!_allowed.ContainsKey((rel, name)))
                {
                    found.Add($"{rel}: {name} ({what})");
                }
                // Recorded for allowed and refused statics alike, because the check for stale
                // entries below needs to know which allowed ones still turned up.
                seen.Add((rel, name));
            }
        }
        // This comes first, so an allowed field moved to another file fails here under its new
        // path; once that is listed, the old entry fails the check for stale ones.
        Assert.True(found.Count == 0, "state of a run lives in the world (World.Current.Own<T>(), say):\n" + string.Join("\n", found));
        // an exception whose field moved or went would otherwise wait to excuse a new one of the same name
        var stale = _allowed.Keys.Where(k => !seen.Contains(k)).Select(static k => $"{k.File}: {k.Name}").ToList();
        Assert.True(stale.Count == 0, "every allowed static is still where the list says:\n" + string.Join("\n", stale));
    }

    /// <summary>
    /// One case for each form of state: plain fields, properties with a setter, a field-like event,
    /// and readonly fields whose content can change. The ThreadStatic and tuple cases also exercise
    /// the attribute and the parenthesised type in StaticMember.
    /// </summary>
    [Theory]
    [InlineData("    private static int _count;", "_count")]
    [InlineData("    internal static double GameTime;", "GameTime")]
    [InlineData("    public static bool Muted { get; set; }", "Muted")]
    [InlineData("    public static int Count { get; private set; } = 3;", "Count")]
    [InlineData("    public static event Action<int>? Changed;", "Changed")]
    [InlineData("    private static readonly List<string> _names = new();", "_names")]
    [InlineData("    private static readonly bool[] _keys = new bool[8];", "_keys")]
    [InlineData("    private static readonly Dictionary<string, object> _loaded = new(StringComparer.Ordinal);", "_loaded")]
    [InlineData("    [ThreadStatic]\n    private static World? _spare;", "_spare")]
    [InlineData("    private static readonly Lazy<Mesh> _cube = new(() => Build(\"Cube\", AddBox));", "_cube")]
    [InlineData("    private static readonly (string Name, int Depth)[] _table =\n    [\n        (\"a\", 1),\n    ];", "_table")]
    public void The_check_finds_state_however_it_is_declared(string source, string name)
    {
        // The whole list is compared, so a snippet reported twice, or under a second name, fails
        // as well.
        Assert.Equal([name], MutableStatics(source).Select(static s => s.Name));
    }

    [Theory]
    [InlineData("    public const int Max = 3;")]
    [InlineData("    private static readonly Color _ink = new(0.1f, 0.2f, 0.3f);")]
    [InlineData("    public static readonly WaitForEndOfFrame Instance = new();")]
    [InlineData("    private static InputState S => World.Current.InputState;")]
    [InlineData("    public static float DeltaTime\n    {\n        get => S.Delta;\n        set => S.Delta = value;\n    }")]
    [InlineData("    public static event Action<Scene>? SceneLoaded\n    {\n        add => S.SceneLoaded += value;\n        remove => S.SceneLoaded -= value;\n    }")]
    [InlineData("    public static void Step(double dt = Headless) => World.Current.RunFrame(dt);")]
    [InlineData("    public static int Range(int min, int max)\n    {\n        return min;\n    }")]
    [InlineData("        var count = 0; // static count")]
    [InlineData("    private static bool Reachable(Button button, out Vector2 pointer)")]
    public void The_check_leaves_views_constants_and_methods_alone(string source)
    {
        Assert.Empty(MutableStatics(source));
    }

    // the static fields, auto-properties and field-like events of a source that can hold state of a run
    private static List<(string Name, string What)> MutableStatics(string source)
    {
        var found = new List<(string, string)>();
        // Blanked first, so that a declaration in a comment or a string is not taken for code. A
        // space rather than nothing keeps the words on either side of a comment apart. Line
        // comments stop before their line break, so the next line still starts where StaticMember
        // looks for it.
        var code = CommentOrString().Replace(source, " ");
        foreach (Match m in StaticMember().Matches(code))
        {
            var type = m.Groups["type"].Value.Trim();
            var name = m.Groups["name"].Value;
            var rest = m.Groups["rest"].Value;
            var modifiers = m.Groups["mods"].Value;
            // An opening parenthesis after the name means a method, which holds no state.
            if (modifiers.Contains("const", StringComparison.Ordinal) || type is "class" or "void" or "partial" || rest.StartsWith('('))
            {
                continue;
            }
            if (type.StartsWith("event ", StringComparison.Ordinal))
            {
                // A semicolon right after the name is a field-like event, which stores its
                // handlers itself. One with add and remove accessors can pass them on to the
                // world, as SceneLoaded does in the cases.
                if (rest.StartsWith(';'))
                {
                    found.Add((name, "an event kept in a static field"));
                }
                continue;
            }
            if (rest.StartsWith('{'))
            {
                // Matches only accessors without bodies, since those have a hidden static field
                // behind them. With a setter the type does not matter; with get alone the property
                // counts only if its type is a kind that changes, so a get-only string passes and
                // a get-only List is reported.
                if (AutoProperty().Match(rest) is { Success: true } auto)
                {
                    if (auto.Groups["set"].Success)
                    {
                        found.Add((name, "a static property with a setter"));
                    }
                    else if (_mutableKind.IsMatch(type))
                    {
                        found.Add((name, "a static property of a kind that changes"));
                    }
                }
                continue;
            }
            // An expression body is computed anew at each read and stores nothing, as in the case
            // of S => World.Current.InputState.
            if (rest.StartsWith("=>", StringComparison.Ordinal))
            {
                continue;
            }
            // Without readonly the field itself can be reassigned, so an int is enough to be
            // reported. With readonly only the content can change, so the type decides: bool[] is
            // reported, Color is not.
            if (!modifiers.Contains("readonly", StringComparison.Ordinal))
            {
                found.Add((name, "a static field"));
            }
            else if (_mutableKind.IsMatch(type))
            {
                found.Add((name, "a static readonly field of a kind that changes"));
            }
        }
        return found;
    }

    /// <summary>
    /// Strings are matched along with comments so that whichever starts first wins: the // inside a
    /// quoted text is swallowed with that text and does not cut off the rest of the line.
    /// Singleline lets a block comment run over several lines.
    /// </summary>
    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/|@""(?:""""|[^""])*""|\$?""(?:\\.|[^""\\\n])*""", RegexOptions.Singleline)]
    private static partial Regex CommentOrString();

    /// <summary>
    /// Anchored to the start of a line, after optional attributes, so a static must begin its own
    /// line to be seen. The rest has to start on the same line as the name: a property whose brace
    /// opens on the next line, like DeltaTime in the cases, gives no match. In the rest, =&gt; is
    /// tried before =, or an expression body would pass for an initializer. A brace is captured up
    /// to the first closing one, which is enough for AutoProperty to judge.
    /// </summary>
    [GeneratedRegex(@"(?m)^[ \t]*(?:\[[^\]\n]*\][ \t]*\n?[ \t]*)*(?<mods>(?:(?:public|private|internal|protected|readonly|volatile|new|unsafe|const)[ \t]+)*static[ \t]+(?:(?:readonly|volatile|unsafe)[ \t]+)*)(?<type>event[ \t]+[^=;{()\n]+?|[^=;{()\n]+?|\([^)\n]*\)(?:\[\])?\??)[ \t]+(?<name>@?\w+)[ \t]*(?<rest>=>|=|;|\{[^}]*\}|\()")]
    private static partial Regex StaticMember();

    /// <summary>
    /// The get must be followed directly by a semicolon, so accessors with bodies do not match. The
    /// set group succeeds for a setter of any accessibility: { get; private set; } counts as
    /// settable.
    /// </summary>
    [GeneratedRegex(@"^\{\s*get;\s*(?<set>(?:(?:private|internal|protected)\s+)?(?:set|init);)?\s*\}")]
    private static partial Regex AutoProperty();

    /// <summary>
    /// An array counts wherever [] stands in the type, which covers the tuple array of the cases.
    /// The named types must open the type, with or without their namespace, so
    /// IReadOnlyList&lt;string&gt; is not taken for List. A type that is not named here passes as
    /// unchanging when readonly, so a new mutable kind has to be added to this pattern.
    /// </summary>
    [GeneratedRegex(@"\[\]|^(?:System\.Collections\.(?:Generic|Concurrent)\.)?(?:List|Dictionary|HashSet|Queue|Stack|SortedSet|SortedDictionary|LinkedList|Concurrent\w+|Lazy|StringBuilder|Random)\b")]
    private static partial Regex MutableKind();
}
