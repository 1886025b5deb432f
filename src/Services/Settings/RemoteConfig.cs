using Tugtown.Engine;

namespace Tugtown.Services;

/// <summary>The remote variables the ad-mediation service answers with, read from assets/settings/remote-config.json.</summary>
public static class RemoteConfig
{
    /// <summary>The file's name under the settings folder.</summary>
    public const string FileName = "remote-config.json";

    /// <summary>Reads <c>{"variables": {"name": "text", ...}}</c>; a missing file gives no variables.</summary>
    public static Dictionary<string, string> Load(string path, string? shown = null)
    {
        if (FileProbe.Kind(path) == FileKind.Missing)
        {
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
        return Check(DataFileReader.Read(path, shown ?? path, SettingsFiles.RemoteConfig, DataFileReader.MaxSettingsBytes), shown ?? path);
    }

    /// <summary>Parses the file's text; <paramref name="file"/> names it in errors.</summary>
    public static Dictionary<string, string> Parse(string text, string file)
        => Check(DataFileReader.Parse(System.Text.Encoding.UTF8.GetBytes(text), file, SettingsFiles.RemoteConfig), file);

    private static Dictionary<string, string> Check(RemoteConfigFile f, string file)
    {
        var c = new DataChecker(file);
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (name, value) in f.Variables)
        {
            result[name] = c.Present(value, "$.variables." + name);
        }
        return result;
    }
}
