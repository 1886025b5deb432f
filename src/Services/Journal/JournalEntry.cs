namespace Tugtown.Services;

/// <summary>One call that reached a stand-in service: when, which service, which call, and what it passed.</summary>
public sealed record JournalEntry(int Frame, double RealTime, string Service, string Call, IReadOnlyDictionary<string, object?> Data)
{
    /// <summary>A passed value as text ("" when absent).</summary>
    public string Get(string key) => Data.TryGetValue(key, out var v) && v is not null ? Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) ?? "" : "";

    /// <inheritdoc />
    public override string ToString() => $"{Service}.{Call}";
}
