using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Tugtown.Engine;

namespace Tugtown.Services;

/// <summary>The settings files' records under the engine reader's rules (<see cref="DataFileReader"/>).</summary>
internal static class SettingsFiles
{
    private static readonly JsonSerializerOptions _rules = DataFileReader.Rules(SettingsJsonContext.Default);

    public static JsonTypeInfo<BuildSettingsFile> BuildSettings => DataFileReader.TypeOf<BuildSettingsFile>(_rules);

    public static JsonTypeInfo<RemoteConfigFile> RemoteConfig => DataFileReader.TypeOf<RemoteConfigFile>(_rules);

    /// <summary>Builds the readers' metadata now (any thread; it touches no world), so that the first read finds it made.</summary>
    public static void PrepareReaders()
    {
        _ = BuildSettings;
        _ = RemoteConfig;
    }
}

/// <summary>The reading code of the settings files, written by the JSON source generator at build time.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(BuildSettingsFile))]
[JsonSerializable(typeof(RemoteConfigFile))]
internal sealed partial class SettingsJsonContext : JsonSerializerContext;
