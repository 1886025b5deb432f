/*
 * Decides whether an opened SQLite database is the game's, then loads its rows into memory.
 * CheckSchema looks at table and column names only; ReadAll selects from prefs, so it needs that
 * table to exist. Each usable row becomes an entry in _values, with numbers passing through
 * ReadInt or ReadFloat on the way. Skip and Correct report what could not be taken as stored,
 * through the counters and lists the store exposes and a log warning. The code here runs only
 * SELECTs, so the file keeps what it held.
 */
using System.Globalization;

namespace Tugtown.Engine;

// what the file holds is checked as it is read: another program's database is refused, a row the store does not
// understand is skipped, and a value outside its key's range is read as the nearest one inside
public sealed partial class PreferenceStore
{
    // true when the game's table is there; a database with other tables, or a table of that name of another
    // shape, belongs to another program
    private bool CheckSchema()
    {
        var tables = new List<string>();
        using (var list = Connection.CreateCommand())
        {
            // SQLite's own tables, such as sqlite_sequence, are left out; counted, they would make
            // a database without user tables look like another program's.
            list.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite_%' ORDER BY name;";
            using var r = list.ExecuteReader();
            while (r.Read())
            {
                tables.Add(r.GetString(0));
            }
        }
        if (!tables.Contains("prefs"))
        {
            // No tables at all means an empty database, answered with false rather than a refusal.
            // With seven foreign tables the message names the first five and ends in an ellipsis.
            if (tables.Count > 0)
            {
                throw Foreign($"a database of another program (its tables: {string.Join(", ", tables.Take(5))}{(tables.Count > 5 ? ", …" : "")})");
            }
            return false;
        }
        // SQLite ignores case in column names, so the comparison does too.
        var columns = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        using (var info = Connection.CreateCommand())
        {
            info.CommandText = "SELECT name FROM pragma_table_info('prefs');";
            using var r = info.ExecuteReader();
            while (r.Read())
            {
                columns.Add(r.GetString(0));
            }
        }
        // Extra columns are accepted, and declared types are not looked at: ReadAll tests the type
        // of each value instead.
        foreach (var need in new[] { "key", "kind", "ival", "fval", "sval" })
        {
            if (!columns.Contains(need))
            {
                throw Foreign($"a database of another program (its table prefs has no column '{need}')");
            }
        }
        return true;
    }

    private DataFileException Foreign(string what) =>
        new(FilePath, "", what + "; the game neither reads nor writes it (give --data-dir another folder, or move the file away)");

    /// <summary>
    /// Fills _values directly rather than through Put, which would queue every loaded row as a
    /// pending write.
    /// </summary>
    private void ReadAll()
    {
        using var read = Connection.CreateCommand();
        read.CommandText = "SELECT key, kind, ival, fval, sval FROM prefs;";
        using var r = read.ExecuteReader();
        while (r.Read())
        {
            var keyValue = r.GetValue(0);
            if (keyValue is not string key)
            {
                Skip("a row whose key is not text", null);
                continue;
            }
            var kindValue = r.GetValue(1);
            // The range is tested on the long before the cast, so a large number cannot wrap into
            // a known kind. A kind of 4, or one stored as text, gives null.
            var kind = kindValue is long k && k is >= 1 and <= 3 ? (PrefKind)k : (PrefKind?)null;
            switch (kind)
            {
                // Only the column belonging to the row's kind is read. When its value has the
                // wrong type, such as a NULL ival, the guard fails and the row reaches default,
                // not the null case.
                case PrefKind.Int when r.GetValue(2) is long l:
                    _values[key] = new PrefValue(PrefKind.Int, ReadInt(key, l), 0f, null);
                    break;
                // A whole number can come back as a long, so a stored 3 is accepted as 3.0.
                case PrefKind.Float when r.GetValue(3) is double or long:
                    _values[key] = new PrefValue(PrefKind.Float, 0, ReadFloat(key, Convert.ToDouble(r.GetValue(3), CultureInfo.InvariantCulture)), null);
                    break;
                case PrefKind.String when r.GetValue(4) is string text:
                    _values[key] = new PrefValue(PrefKind.String, 0, 0f, text);
                    break;
                case null:
                    Skip($"the row of '{key}' has a kind ({Convert.ToString(kindValue, CultureInfo.InvariantCulture)}) that the game does not know", key);
                    break;
                default:
                    Skip($"the row of '{key}' holds no {kind.Value.ToString().ToLowerInvariant()} value", key);
                    break;
            }
        }
    }

    /// <summary>
    /// A skipped key never enters _values, so the getters return the caller's default for it. The
    /// key is null when the row has no text key, and the hint about replacing it is then dropped.
    /// </summary>
    private void Skip(string what, string? key)
    {
        SkippedRows++;
        Log.ForUser(LogLevel.Warning, $"Preference store {Path}: {what}; it is skipped and left in the file"
            + (key is null ? "" : " (a value the game stores under that key replaces it)"));
    }

    // a stored integer is kept to its key's range, and to 32 bits: it is never wrapped
    private int ReadInt(string key, long stored)
    {
        // A range declared for another kind is ignored, leaving the limits of int. Clamping
        // happens in 64 bits: with no range, 3000000000 becomes 2147483647 and is recorded as a
        // correction.
        var (min, max, range) = _options.Ranges is { } ranges && ranges.TryGetValue(key, out var r) && r.Kind == PrefKind.Int
            ? ((long)r.Min, (long)r.Max, r.ToString())
            : (int.MinValue, int.MaxValue, "the 32 bits the game keeps");
        var used = Math.Clamp(stored, min, max);
        if (used != stored)
        {
            Correct(key, stored.ToString(CultureInfo.InvariantCulture), used.ToString(CultureInfo.InvariantCulture), range);
        }
        return (int)used;
    }

    private float ReadFloat(string key, double stored)
    {
        if (_options.Ranges is { } ranges && ranges.TryGetValue(key, out var r) && r.Kind == PrefKind.Float)
        {
            // Math.Clamp passes NaN through, so NaN is turned into the minimum explicitly.
            var used = double.IsNaN(stored) ? r.Min : Math.Clamp(stored, r.Min, r.Max);
            if (!used.Equals(stored))
            {
                Correct(key, stored.ToString("R", CultureInfo.InvariantCulture), used.ToString("R", CultureInfo.InvariantCulture), r.ToString());
            }
            return (float)used;
        }
        // Without a float range the value is only narrowed to 32 bits, and rounding is not
        // recorded as a correction.
        return (float)stored;
    }

    /// <summary>
    /// Records the change for Corrections and the log but queues no write, so the file keeps the
    /// old number until the key is written.
    /// </summary>
    private void Correct(string key, string stored, string used, string range)
    {
        _corrections.Add(new PrefCorrection(key, stored, used, range));
        Log.ForUser(LogLevel.Warning, $"Stored preference '{key}' is {stored}, outside {range}; the game uses {used}");
    }

    private sealed class NotAStoreException(string message) : Exception(message);
}
