using System.Text.Json;
using Tugtown.Engine;

namespace Tugtown.Services;

/// <summary>The remote variables the ad-mediation service answers with, read from assets/settings/remote-config.json.</summary>
public static class RemoteConfig
{
    /// <summary>The file's name under the settings folder.</summary>
    public const string FileName = "remote-config.json";

    /// <summary>Reads <c>{"variables": {"name": "text", ...}}</c>; a missing file gives no variables.</summary>
    public static Dictionary<string, string> Load(string path)
    {
        if (!File.Exists(path))
        {
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
        return Parse(File.ReadAllText(path), path);
    }

    /// <summary>Parses the file's text; <paramref name="file"/> names it in errors.</summary>
    public static Dictionary<string, string> Parse(string text, string file)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("variables", out var vars) || vars.ValueKind != JsonValueKind.Object)
            {
                throw new DataFileException(file, "$.variables", "expected an object of named texts");
            }
            foreach (var p in vars.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String)
                {
                    throw new DataFileException(file, "$.variables." + p.Name, "expected a text");
                }
                result[p.Name] = p.Value.GetString() ?? "";
            }
        }
        catch (JsonException e)
        {
            throw new DataFileException(file, $"line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1}", "not valid JSON");
        }
        return result;
    }
}
