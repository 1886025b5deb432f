using System.Text.RegularExpressions;

namespace Tugtown.Tests.Engine.Core;

/// <summary>
/// Each public type of the engine has its own file, named after it, in the folder of its kind; a part of a partial
/// type may stand in a file named after its section (World's frame loop, the rope solver's collisions). Nested
/// types stay with the type that holds them.
/// </summary>
public partial class OnePublicTypePerFileTests
{
    // a type declared at the top of a file (the engine's files use file-scoped namespaces, so it starts a line)
    [GeneratedRegex(@"(?m)^(?<access>public|internal|file)?[ \t]*(?<mods>(?:(?:static|sealed|abstract|partial|readonly|ref|unsafe)[ \t]+)*)(?:class|struct|interface|enum|record(?:[ \t]+struct|[ \t]+class)?|delegate[ \t]+[^(\n]*?)[ \t]+(?<name>\w+)")]
    private static partial Regex TopLevelType();

    [GeneratedRegex(@"(?m)^namespace [\w.]+;")]
    private static partial Regex FileScopedNamespace();

    [Theory]
    [InlineData("Color.cs", "public readonly record struct Color(float R, float G, float B);", "")]
    [InlineData("Image.cs", "public sealed class Image : Graphic\n{\n    public enum Kind { A }\n}", "")]
    [InlineData("Widgets.cs", "public sealed class Image\n{\n}\n\npublic enum ImageType\n{\n}", "Image, ImageType")]
    [InlineData("SceneEvent.cs", "public sealed class SceneEvent\n{\n}\n\npublic sealed class SceneEvent<T>\n{\n}", "")]
    [InlineData("Waits.cs", "public sealed class WaitUntil\n{\n}", "WaitUntil")]
    [InlineData("FrameLoop.cs", "public sealed partial class World\n{\n}", "")]
    [InlineData("Log.cs", "public delegate void LineHandler(LogEntry e);\n\npublic static class Log\n{\n}", "LineHandler, Log")]
    [InlineData("World.Slots.cs", "public sealed partial class World\n{\n}\n\ninternal static class SlotOf<T>\n{\n}", "")]
    public void The_check_finds_a_second_public_type_or_one_that_names_another_file(string file, string source, string expected)
        => Assert.Equal(expected, string.Join(", ", Misplaced(file, source)));

    [Fact]
    public void Every_public_type_of_the_engine_has_a_file_of_its_own_named_after_it()
    {
        var engine = Path.Combine(RepoSources.Root, "src", "Engine");
        var found = new List<string>();
        foreach (var file in RepoSources.Under(Path.Combine("src", "Engine")))
        {
            var relative = Path.GetRelativePath(engine, file);
            var source = File.ReadAllText(file);
            if (!FileScopedNamespace().IsMatch(source))
            {
                found.Add($"{relative}: no file-scoped namespace (this check reads types at the start of a line)");
                continue;
            }
            var misplaced = Misplaced(Path.GetFileName(file), source);
            if (misplaced.Count > 0)
            {
                found.Add($"{relative}: {string.Join(", ", misplaced)}");
            }
        }
        Assert.True(found.Count == 0, "one public type per file, named after it:\n" + string.Join("\n", found));
    }

    // the public top-level types of a file that break the rule: all of them when there are two or more, else the
    // one whose name is not the file's (a partial's section file is allowed). A type's generic forms of the same
    // name (an event with and without an argument) are one type here.
    private static List<string> Misplaced(string fileName, string source)
    {
        var types = TopLevelType().Matches(source)
            .Where(static m => m.Groups["access"].Value == "public")
            .Select(static m => (Name: m.Groups["name"].Value, Partial: m.Groups["mods"].Value.Contains("partial", StringComparison.Ordinal)))
            .DistinctBy(static t => t.Name)
            .ToList();
        if (types.Count > 1)
        {
            return types.Select(static t => t.Name).ToList();
        }
        var stem = fileName.Split('.')[0];
        return types.Where(t => t.Name != stem && !t.Partial).Select(static t => t.Name).ToList();
    }
}
