using System.Text.RegularExpressions;

namespace Tugtown.Tests;

/// <summary>
/// The lines of a log file as the game wrote them, read without the time each begins with, and an
/// information line without its level too ("[warning] …" and "[error] …" keep theirs).
/// </summary>
internal static partial class LogLines
{
    /// <summary>One line of log.txt without its time (and "[info] ").</summary>
    public static string Strip(string line)
    {
        var m = Stamp().Match(line);
        var rest = m.Success ? line[m.Length..] : line;
        return rest.StartsWith("[info] ", StringComparison.Ordinal) ? rest["[info] ".Length..] : rest;
    }

    /// <summary>Every line of the file, each without its time.</summary>
    public static string[] Read(string path) => File.ReadAllLines(path).Select(Strip).ToArray();

    /// <summary>The whole text of a log, each line without its time.</summary>
    public static string Text(string text) => string.Join("\n", text.Split('\n').Select(l => Strip(l.TrimEnd('\r'))));

    /// <summary>True when the line begins with a time in ISO 8601 with its offset and then a level.</summary>
    public static bool IsStamped(string line) => Stamp().IsMatch(line) && Level().IsMatch(line[Stamp().Match(line).Length..]);

    [GeneratedRegex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}[+-]\d\d:\d\d ")]
    private static partial Regex Stamp();

    [GeneratedRegex(@"^\[(info|warning|error)\] ")]
    private static partial Regex Level();
}
