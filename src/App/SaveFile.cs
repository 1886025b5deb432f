using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tugtown.App;

/// <summary>
/// A whole save as <c>tugtown prefs export</c> writes it and <c>prefs import</c> reads it: the game's name
/// and version, then every key with its kind and value.
/// </summary>
internal sealed class SaveFile
{
    /// <summary>What wrote the file: "tugtown".</summary>
    public required string Game { get; init; }

    /// <summary>The version of the game that wrote it.</summary>
    public required string Version { get; init; }

    /// <summary>Every key of the save, in key order.</summary>
    public required List<SaveFileEntry> Keys { get; init; }
}

/// <summary>One key of an exported save: its kind ("int", "float" or "string") and its value.</summary>
internal sealed class SaveFileEntry
{
    public required string Key { get; init; }

    public required string Kind { get; init; }

    public required JsonElement Value { get; init; }
}

/// <summary>The reading code of exported saves, written by the JSON source generator at build time.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(SaveFile))]
internal sealed partial class SaveFileJsonContext : JsonSerializerContext;
