using Tugtown.Engine;

namespace VARN;

/// <summary>
/// One kind of data asset (assets/data/NAME.json), one row of <see cref="GameAssets.DataKinds"/>: the name it
/// is loaded by and its file is named after, the record the file is read into, the records of that record
/// whose every field must be written (an editor wrote them all), and its schema's check.
/// </summary>
internal sealed class DataKind
{
    private readonly Func<DataKind, object> _load;

    private DataKind(string name, Type record, IReadOnlyList<Type> records, Func<DataKind, object> load)
    {
        Name = name;
        Record = record;
        Records = records;
        _load = load;
    }

    /// <summary>The asset's name in <see cref="Resources"/>, and its file's name without ".json".</summary>
    public string Name { get; }

    /// <summary>The record the whole file is read into.</summary>
    public Type Record { get; }

    /// <summary>The record and the records inside it: every field of each is required in the file.</summary>
    public IReadOnlyList<Type> Records { get; }

    /// <summary>A kind read into <typeparamref name="T"/> and checked by <paramref name="check"/>; <paramref name="inner"/> are the records it holds.</summary>
    public static DataKind Of<T>(string name, Action<T, DataChecker> check, params Type[] inner) where T : class
        => new(name, typeof(T), [typeof(T), .. inner], kind => GameAssets.LoadDataFile(kind.Name, check));

    /// <summary>Reads and checks the file (a bad one throws <see cref="DataFileException"/>).</summary>
    public object Load() => _load(this);

    /// <inheritdoc />
    public override string ToString() => Name;
}
