using System.Text.Json;
using System.Text.Json.Serialization;
using Tugtown.Engine;

namespace VARN;

/// <summary>
/// The game's files under the assets folder: the data assets (data/NAME.json) and the level layouts
/// (levels/NAME.json). A file that cannot be read stops start-up with a <see cref="DataFileException"/>.
/// </summary>
public static class GameAssets
{
    /// <summary>The names under which the data assets are loaded through <see cref="Resources"/>.</summary>
    public static readonly string[] DataAssetNames = ["NPCData", "LootData", "PlayerStats", "ObjectiveCollection"];

    private static readonly string _defaultRoot = Path.Combine(AppContext.BaseDirectory, "assets");

    static GameAssets() => World.OnReset(static () => Root = _defaultRoot);

    /// <summary>The assets folder (next to the executable unless set otherwise).</summary>
    public static string Root { get; set; } = _defaultRoot;

    /// <summary>The file of a data asset.</summary>
    public static string DataFile(string assetName) => Path.Combine(Root, "data", assetName + ".json");

    /// <summary>The layout file of a level scene.</summary>
    public static string LayoutFile(string sceneName) => Path.Combine(Root, "levels", sceneName + ".json");

    /// <summary>Registers the four data assets by name; each is read from its file on first load.</summary>
    public static void RegisterDataAssets()
    {
        Resources.Register("NPCData", static () => LoadDataFile<NPCData>("NPCData", DataValidation.Check));
        Resources.Register("LootData", static () => LoadDataFile<LootData>("LootData", DataValidation.Check));
        Resources.Register("PlayerStats", static () => LoadDataFile<PlayerStats>("PlayerStats", DataValidation.Check));
        Resources.Register("ObjectiveCollection", static () => LoadDataFile<ObjectiveCollection>("ObjectiveCollection", DataValidation.Check));
    }

    /// <summary>Loads every data asset now, so that a bad file stops start-up before the first scene.</summary>
    public static void LoadAllDataAssets()
    {
        foreach (var name in DataAssetNames)
        {
            Resources.Load(name);
        }
    }

    private static T LoadDataFile<T>(string assetName, Action<T, string> check) where T : class
    {
        var file = DataFile(assetName);
        var value = ReadJson<T>(file);
        check(value, file);
        return value;
    }

    /// <summary>
    /// Reads one JSON file into <typeparamref name="T"/>: unknown properties, wrong types and numbers out of
    /// range are refused with the file, the line and byte, and the problem.
    /// </summary>
    public static T ReadJson<T>(string file) where T : class => ReadJson<T>(file, Options);

    /// <summary>Reads one JSON file into <typeparamref name="T"/> with the given settings.</summary>
    public static T ReadJson<T>(string file, JsonSerializerOptions options) where T : class
    {
        var shown = Shown(file);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFileException(shown, "", e is FileNotFoundException or DirectoryNotFoundException ? "file not found" : e.Message, e);
        }
        try
        {
            return JsonSerializer.Deserialize<T>(bytes, options)
                ?? throw new DataFileException(shown, "line 1", "the file holds null instead of an object");
        }
        catch (JsonException e)
        {
            var position = e.LineNumber is { } line
                ? $"line {line + 1}, byte {(e.BytePositionInLine ?? 0) + 1}" + (string.IsNullOrEmpty(e.Path) ? "" : $" ({e.Path})")
                : e.Path ?? "";
            throw new DataFileException(shown, position, Problem(e), e);
        }
    }

    /// <summary>The file name as shown in messages: relative to the assets folder when inside it.</summary>
    public static string Shown(string file)
    {
        var full = Path.GetFullPath(file);
        var root = Path.GetFullPath(Root) + Path.DirectorySeparatorChar;
        return full.StartsWith(root, StringComparison.Ordinal) ? "assets/" + full[root.Length..].Replace('\\', '/') : full;
    }

    private static string Problem(JsonException e)
    {
        var text = e.Message;
        var cut = text.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut < 0)
        {
            cut = text.IndexOf(" LineNumber:", StringComparison.Ordinal);
        }
        text = cut > 0 ? text[..cut] : text;
        text = text.Replace(Environment.NewLine, " ").Trim();
        return text.Length == 0 ? "not valid JSON" : text;
    }

    /// <summary>The reader's settings: fields included, unknown members refused, enumerations by name.</summary>
    public static readonly JsonSerializerOptions Options = MakeOptions();

    private static JsonSerializerOptions MakeOptions()
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            ReadCommentHandling = JsonCommentHandling.Disallow,
            AllowTrailingCommas = false,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            NumberHandling = JsonNumberHandling.Strict,
        };
        o.Converters.Add(new JsonStringEnumConverter(allowIntegerValues: false));
        o.Converters.Add(new NamedResourceConverter<GameObject>());
        o.Converters.Add(new NamedResourceConverter<Sprite>());
        return o;
    }
}

/// <summary>
/// A template or sprite written in a data file by its resource name; a name that nothing is registered
/// under gives an empty reference.
/// </summary>
internal sealed class NamedResourceConverter<T> : JsonConverter<T> where T : class
{
    public override bool HandleNull => true;

    public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null)
        {
            return null;
        }
        if (reader.TokenType != JsonTokenType.String)
        {
            throw new JsonException($"expected a {typeof(T).Name} name as a string, found {reader.TokenType}");
        }
        var name = reader.GetString();
        return string.IsNullOrEmpty(name) ? null : Resources.Load<T>(name);
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
        => writer.WriteStringValue((value as EngineObject)?.Name ?? (value as Sprite)?.Name);
}
