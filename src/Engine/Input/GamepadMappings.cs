using System.Text;

namespace Tugtown.Engine;

/// <summary>
/// Gamepad mappings given by the player in the environment variable <see cref="Variable"/>, as its usual readers
/// take it: either the mappings themselves (one a line: a GUID of 32 hex digits, a name, then fields such as
/// <c>a:b0</c>) or the path of a file of them. Lines that are not mappings are reported and left out, so that one
/// bad line does not cost the others.
/// </summary>
public static class GamepadMappings
{
    /// <summary>The environment variable that holds the mappings or the path of a file of them.</summary>
    public const string Variable = "SDL_GAMECONTROLLERCONFIG";

    /// <summary>Largest file read (a full community list is about half a megabyte).</summary>
    public const int MaxFileBytes = 4 << 20;

    /// <summary>What was read: the good lines (one text, a line each), how many, where from, and one line per problem.</summary>
    public sealed record Reading(string Text, int Count, string Source, IReadOnlyList<string> Problems);

    /// <summary>Reads the mappings of <paramref name="value"/> (the variable's value; null or empty: none).</summary>
    public static Reading Read(string? value)
    {
        var problems = new List<string>();
        if (string.IsNullOrWhiteSpace(value))
        {
            return new Reading("", 0, Variable, problems);
        }
        var source = Variable;
        var text = value;
        var trimmed = value.Trim();
        if (!trimmed.Contains(',') && !trimmed.Contains('\n'))
        {
            // no comma: not a mapping, so the path of a file of them
            source = $"{Variable} file {trimmed}";
            try
            {
                var info = new FileInfo(trimmed);
                if (!info.Exists)
                {
                    problems.Add($"{source}: no such file");
                    return new Reading("", 0, source, problems);
                }
                if (info.Length > MaxFileBytes)
                {
                    problems.Add($"{source}: larger than {MaxFileBytes >> 20} MB, not read");
                    return new Reading("", 0, source, problems);
                }
                text = File.ReadAllText(trimmed);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                problems.Add($"{source}: cannot be read ({e.Message})");
                return new Reading("", 0, source, problems);
            }
        }
        var good = new StringBuilder();
        var count = 0;
        var number = 0;
        foreach (var raw in text.Split('\n'))
        {
            number++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }
            if (Problem(line) is { } problem)
            {
                problems.Add($"{source} line {number}: {problem}");
                continue;
            }
            good.Append(line).Append('\n');
            count++;
        }
        return new Reading(good.ToString(), count, source, problems);
    }

    private static string? Problem(string line)
    {
        var fields = line.Split(',');
        if (fields.Length < 3)
        {
            return "not a mapping (GUID,name,fields...)";
        }
        var guid = fields[0];
        if (guid.Length != 32 || !guid.All(Uri.IsHexDigit))
        {
            return $"'{Short(guid)}' is not a GUID of 32 hex digits";
        }
        if (fields[1].Trim().Length == 0)
        {
            return "the name is empty";
        }
        for (var i = 2; i < fields.Length; i++)
        {
            var f = fields[i].Trim();
            if (f.Length > 0 && (f.IndexOf(':') <= 0 || f.IndexOf(':') == f.Length - 1))
            {
                return $"'{Short(f)}' is not a field (name:value)";
            }
        }
        return null;
    }

    private static string Short(string s) => s.Length <= 40 ? s : s[..40] + "...";
}
