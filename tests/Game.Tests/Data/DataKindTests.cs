using System.Text.Json.Serialization.Metadata;
using System.Text.RegularExpressions;
using Tugtown.Engine;
using Tugtown.Tests.Engine.Core;
using VARN;

namespace Tugtown.Tests.Game.Data;

/// <summary>
/// Each row of the data assets' table, whatever it holds: its file ships and is described for whoever edits it,
/// it is loaded by start-up into its record, and every record inside it must be written whole; and no data
/// file ships or is described without a row.
/// </summary>
public partial class DataKindTests
{
    public DataKindTests()
    {
        World.Begin();
        Log.ToConsole = false;
    }

    public static TheoryData<string> EveryKind => new(GameAssets.DataKinds.Select(kind => kind.Name));

    [Theory]
    [MemberData(nameof(EveryKind))]
    public void A_kind_is_loaded_at_start_into_its_record_and_every_record_in_it_must_be_written_whole(string name)
    {
        var kind = GameAssets.DataKinds.Single(k => k.Name == name);
        // the JSON source generator reads its list of records at build time: a row cannot give it one
        Assert.True(GameJsonContext.Default.GetTypeInfo(kind.Record) is not null,
            $"{kind.Record.Name} has no generated reader: give GameJsonContext [JsonSerializable(typeof({kind.Record.Name}))]");
        GameScenes.Install();
        Assert.IsType(kind.Record, Resources.Load(name));

        var reached = RecordsUnder(kind.Record);
        Assert.Equal(kind.Records.Order(ByName), reached.Order(ByName));
        foreach (var record in reached)
        {
            var optional = GameAssets.Rules.GetTypeInfo(record).Properties.Where(p => !p.IsRequired).Select(p => p.Name);
            Assert.True(!optional.Any(), $"{record.Name} may leave out {string.Join(", ", optional)}");
        }
    }

    [Fact]
    public void The_shipped_data_files_and_the_files_described_for_their_editors_are_those_of_the_rows()
    {
        var rows = GameAssets.DataKinds.Select(kind => kind.Name + ".json").Order(StringComparer.Ordinal);
        var shipped = Directory.GetFiles(Path.Combine(RepoSources.Root, "assets", "data"), "*.json").Select(Path.GetFileName).Order(StringComparer.Ordinal);
        Assert.Equal(rows, shipped);

        // the data section of the assets' README gives each file a paragraph of its own, "**NAME.json** — ..."
        var readme = File.ReadAllText(Path.Combine(RepoSources.Root, "assets", "README.md"));
        var data = readme[readme.IndexOf("## data/", StringComparison.Ordinal)..readme.IndexOf("## levels/", StringComparison.Ordinal)];
        var described = DescribedFile().Matches(data).Select(m => m.Groups[1].Value).Order(StringComparer.Ordinal);
        Assert.Equal(rows, described);
    }

    private static readonly Comparer<Type> ByName = Comparer<Type>.Create((a, b) => string.CompareOrdinal(a.Name, b.Name));

    // the game's records the reader meets in a file of this kind, found through the reader's own metadata
    private static List<Type> RecordsUnder(Type root)
    {
        var records = new List<Type>();
        var seen = new HashSet<Type>();
        var todo = new Stack<Type>([root]);
        while (todo.TryPop(out var type))
        {
            if (!seen.Add(type))
            {
                continue;
            }
            var info = GameAssets.Rules.GetTypeInfo(type);
            if (info.Kind == JsonTypeInfoKind.Enumerable && info.ElementType is { } element)
            {
                todo.Push(element);
            }
            else if (info.Kind == JsonTypeInfoKind.Object && type.Assembly == typeof(GameAssets).Assembly)
            {
                records.Add(type);
                foreach (var property in info.Properties)
                {
                    todo.Push(property.PropertyType);
                }
            }
        }
        return records;
    }

    [GeneratedRegex(@"^\*\*(\w+\.json)\*\*", RegexOptions.Multiline)]
    private static partial Regex DescribedFile();
}
