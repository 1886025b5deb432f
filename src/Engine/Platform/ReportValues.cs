namespace Tugtown.Engine;

/// <summary>
/// Named figures for the run report (<c>--report</c>) of the current world: subsystems register a reader for each
/// key they know; a key without a reader, or whose reader gives null, is reported as null.
/// </summary>
public static class ReportValues
{
    private sealed class Table
    {
        public readonly Dictionary<string, Func<object?>> Readers = new(StringComparer.Ordinal);
    }

    private static Dictionary<string, Func<object?>> Readers => World.Current.Own<Table>().Readers;

    /// <summary>Registers (or replaces) the reader of a key.</summary>
    public static void Register(string key, Func<object?> reader) => Readers[key] = reader;

    /// <summary>The current value of a key, or null.</summary>
    public static object? Read(string key)
    {
        if (!Readers.TryGetValue(key, out var r))
        {
            return null;
        }
        try
        {
            return r();
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException)
        {
            return null;
        }
    }

    /// <summary>The registered keys.</summary>
    public static IEnumerable<string> Keys => Readers.Keys;
}
