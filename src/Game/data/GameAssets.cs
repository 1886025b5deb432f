using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Tugtown.Engine;

namespace VARN;

/// <summary>
/// The game's files under the assets folder: the data assets (data/NAME.json) and the level layouts
/// (levels/NAME.json), read through the engine's one reader (<see cref="DataFileReader"/>) and checked by
/// their schemas (<see cref="DataSchemas"/>, <see cref="LevelLayoutSchema"/>; assets/README.md describes
/// them for whoever edits the files). A file that cannot be used stops start-up with a
/// <see cref="DataFileException"/>.
/// </summary>
public static class GameAssets
{
    /// <summary>
    /// The data assets, one row a kind of file: everything else about them (their loading, the readers made
    /// ready ahead, which records must be written whole, the check-data command) follows from these rows.
    /// </summary>
    internal static readonly IReadOnlyList<DataKind> DataKinds =
    [
        DataKind.Of<NPCData>("NPCData", DataSchemas.Check, typeof(NPCDataSet), typeof(NPCStruct)),
        DataKind.Of<LootData>("LootData", DataSchemas.Check, typeof(LootDataSet), typeof(LootStruct)),
        DataKind.Of<PlayerStats>("PlayerStats", DataSchemas.Check, typeof(PlayerStatsDataSet), typeof(PlayerStatsStuct)),
        DataKind.Of<ObjectiveCollection>("ObjectiveCollection", DataSchemas.Check, typeof(ObjectiveLevel), typeof(Objective)),
    ];

    /// <summary>The worlds, each with its level layout (levels/Level1.json to levels/Level5.json) and its sets in the data assets.</summary>
    public const int LevelCount = 5;

    private static readonly string _defaultRoot = Path.Combine(AppContext.BaseDirectory, "assets");

    // every field of a data asset's records is written in the file; the layouts' records say themselves which
    // of their members are required
    private static readonly HashSet<Type> _dataRecords = [.. DataKinds.SelectMany(static kind => kind.Records)];

    /// <summary>The reader's settings for the game's files: the engine's rules, the generated records, categories and templates by name.</summary>
    internal static readonly JsonSerializerOptions Rules = DataFileReader.Rules(
        GameJsonContext.Default.WithAddedModifier(static type =>
        {
            if (_dataRecords.Contains(type.Type))
            {
                foreach (var member in type.Properties)
                {
                    member.IsRequired = true;
                }
            }
        }),
        new JsonStringEnumConverter<NPCItemType>(null, allowIntegerValues: false),
        new JsonStringEnumConverter<LootItemType>(null, allowIntegerValues: false),
        // given here, not on the fields, so that the reader never builds metadata for the engine's object types
        new NamedResourceConverter<GameObject>(),
        new NamedResourceConverter<Sprite>());

    // what this keeps for one run lives in the current world
    private sealed class PerWorld
    {
        public string Root = _defaultRoot;
    }

    private static PerWorld S => World.Current.Own<PerWorld>();

    /// <summary>The assets folder (next to the executable unless set otherwise).</summary>
    public static string Root
    {
        get => S.Root;
        set => S.Root = value;
    }

    /// <summary>The file of a data asset.</summary>
    public static string DataFile(string assetName) => Path.Combine(Root, "data", assetName + ".json");

    /// <summary>The layout file of a level scene.</summary>
    public static string LayoutFile(string sceneName) => Path.Combine(Root, "levels", sceneName + ".json");

    /// <summary>Registers the data assets by name; each is read and checked on first load.</summary>
    public static void RegisterDataAssets()
    {
        foreach (var kind in DataKinds)
        {
            Resources.Register(kind.Name, kind.Load);
        }
    }

    /// <summary>
    /// Makes the readers of the data assets and the layouts ready ahead of the first read, each on its own worker
    /// of the current world: it reads no file and changes nothing in the world (the metadata of the generated
    /// readers is the start's costliest part before the files are read), so start-up can run it beside other work.
    /// </summary>
    public static void PrepareReaders()
    {
        var world = World.Current;
        Task.WaitAll([.. DataKinds.Select(static kind => kind.Record).Append(typeof(LevelLayout)).Select(type => world.Run(() => Rules.GetTypeInfo(type)))]);
    }

    /// <summary>Loads every data asset now, so that a bad file stops start-up before the first scene.</summary>
    public static void LoadAllDataAssets()
    {
        foreach (var kind in DataKinds)
        {
            Resources.Load(kind.Name);
        }
    }

    /// <summary>The row of the data asset read into <typeparamref name="T"/>.</summary>
    internal static DataKind KindOf<T>() where T : class
    {
        foreach (var kind in DataKinds)
        {
            if (kind.Record == typeof(T))
            {
                return kind;
            }
        }
        throw new ArgumentException($"no data asset is read into {typeof(T).Name}");
    }

    /// <summary>The data asset of type <typeparamref name="T"/> (read and checked on first use), or null when it is not registered.</summary>
    internal static T? Data<T>() where T : class => Resources.Load<T>(KindOf<T>().Name);

    /// <summary>Reads one of the game's files into <typeparamref name="T"/> by the reader's rules.</summary>
    internal static T Read<T>(string file, long maxBytes) where T : class
        => DataFileReader.Read(file, Shown(file), DataFileReader.TypeOf<T>(Rules), maxBytes);

    /// <summary>The file name as shown in messages: relative to the assets folder when inside it.</summary>
    public static string Shown(string file)
    {
        var full = Path.GetFullPath(file);
        var root = Path.GetFullPath(Root) + Path.DirectorySeparatorChar;
        return full.StartsWith(root, StringComparison.Ordinal) ? "assets/" + full[root.Length..].Replace('\\', '/') : full;
    }

    internal static T LoadDataFile<T>(string assetName, Action<T, DataChecker> check) where T : class
    {
        var file = DataFile(assetName);
        var value = Read<T>(file, DataFileReader.MaxDataBytes);
        check(value, new DataChecker(Shown(file)));
        return value;
    }
}

/// <summary>
/// A template or sprite written in a data file by its resource name. A name that nothing of that kind is
/// registered under is refused (a misspelt template would leave its people out of the game); null stands
/// for no reference where the record allows it.
/// </summary>
internal sealed class NamedResourceConverter<T> : JsonConverter<T> where T : class
{
    public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.String)
        {
            throw new JsonException($"expected the name of a {What} as a text, found {reader.TokenType.ToString().ToLowerInvariant()}");
        }
        var name = reader.GetString() ?? "";
        return Resources.Load<T>(name) ?? throw new JsonException($"no {What} is named '{name}'");
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
        => writer.WriteStringValue((value as EngineObject)?.Name ?? (value as Sprite)?.Name);

    private static string What => typeof(T) == typeof(GameObject) ? "template" : typeof(T).Name.ToLowerInvariant();
}
