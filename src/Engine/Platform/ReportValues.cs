namespace Tugtown.Engine;

/// <summary>
/// Named figures for the run report (<c>--report</c>): subsystems register a reader for each key they know;
/// a key without a reader, or whose reader gives null, is reported as null.
/// </summary>
public static class ReportValues
{
    private static readonly Dictionary<string, Func<object?>> _readers = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the reader of a key.</summary>
    public static void Register(string key, Func<object?> reader) => _readers[key] = reader;

    /// <summary>The current value of a key, or null.</summary>
    public static object? Read(string key)
    {
        if (!_readers.TryGetValue(key, out var r))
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
    public static IEnumerable<string> Keys => _readers.Keys;
}
