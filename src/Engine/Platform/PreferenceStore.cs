using Microsoft.Data.Sqlite;

namespace Tugtown.Engine;

/// <summary>The kind of the one slot a preference key holds.</summary>
public enum PrefKind
{
    /// <summary>A 32-bit integer.</summary>
    Int = 1,

    /// <summary>A 32-bit float.</summary>
    Float = 2,

    /// <summary>A string.</summary>
    String = 3,
}

/// <summary>One stored preference value.</summary>
public readonly record struct PrefValue(PrefKind Kind, int Int, float Float, string? String)
{
    /// <summary>The value as text, for listings.</summary>
    public override string ToString() => Kind switch
    {
        PrefKind.Int => Int.ToString(System.Globalization.CultureInfo.InvariantCulture),
        PrefKind.Float => Float.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        _ => String ?? "",
    };
}

/// <summary>
/// A key-value store with one typed slot per key (int32, float32 or string). Reads come from memory;
/// every write is committed to SQLite (WAL journal, synchronous NORMAL) before it returns, so every write
/// that returned survives the process being killed. A file that cannot be opened is moved aside and a
/// fresh store is used. Without a path the store lives in memory only.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    private readonly Dictionary<string, PrefValue> _values = new(StringComparer.Ordinal);
    private SqliteConnection? _connection;
    private SqliteCommand? _upsert;
    private SqliteCommand? _delete;
    private SqliteParameter? _pKey, _pKind, _pInt, _pFloat, _pString, _pDelKey;

    private PreferenceStore(string? path)
    {
        Path = path;
    }

    /// <summary>The database file, or null for a store in memory.</summary>
    public string? Path { get; }

    /// <summary>Set when the file could not be opened and was moved aside at this path.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>A store that keeps its values in memory only.</summary>
    public static PreferenceStore InMemory() => new(null);

    /// <summary>Opens (or creates) the store in <paramref name="path"/>.</summary>
    public static PreferenceStore Open(string path)
    {
        var store = new PreferenceStore(path);
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        try
        {
            store.Connect();
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or IOException)
        {
            store.Disconnect();
            var aside = AsidePath(path);
            try
            {
                File.Move(path, aside);
                foreach (var extra in new[] { "-wal", "-shm" })
                {
                    if (File.Exists(path + extra))
                    {
                        File.Move(path + extra, aside + extra, overwrite: true);
                    }
                }
                store.MovedAsidePath = aside;
                Log.ForUser(LogLevel.Error, $"Preference store {path} could not be opened ({FirstLine(e.Message)}); moved aside to {aside} and started a fresh store");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Log.ForUser(LogLevel.Error, $"Preference store {path} could not be opened ({FirstLine(e.Message)}) nor moved aside ({FirstLine(moveError.Message)}); keeping preferences in memory for this run");
                return InMemory();
            }
            store._values.Clear();
            store.Connect();
        }
        return store;
    }

    // a name no earlier broken file has taken, so a second broken store in the same second is kept as well
    private static string AsidePath(string path)
    {
        var stamp = path + ".broken-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = stamp;
        for (var n = 2; File.Exists(aside) || File.Exists(aside + "-wal"); n++)
        {
            aside = stamp + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return aside;
    }

    private static string FirstLine(string s)
    {
        var i = s.IndexOfAny(['\r', '\n']);
        return i < 0 ? s : s[..i];
    }

    private void Connect()
    {
        var csb = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        };
        _connection = new SqliteConnection(csb.ToString());
        _connection.Open();
        Exec("PRAGMA journal_mode=WAL;");
        Exec("PRAGMA synchronous=NORMAL;");
        Exec("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ival INTEGER, fval REAL, sval TEXT) WITHOUT ROWID;");
        using (var check = _connection.CreateCommand())
        {
            check.CommandText = "PRAGMA quick_check;";
            var result = check.ExecuteScalar() as string;
            if (!string.Equals(result, "ok", StringComparison.OrdinalIgnoreCase))
            {
                throw new InvalidOperationException("integrity check failed: " + result);
            }
        }
        using (var read = _connection.CreateCommand())
        {
            read.CommandText = "SELECT key, kind, ival, fval, sval FROM prefs;";
            using var r = read.ExecuteReader();
            while (r.Read())
            {
                var key = r.GetString(0);
                var kind = (PrefKind)r.GetInt32(1);
                var v = kind switch
                {
                    PrefKind.Int => new PrefValue(kind, r.IsDBNull(2) ? 0 : unchecked((int)r.GetInt64(2)), 0f, null),
                    PrefKind.Float => new PrefValue(kind, 0, r.IsDBNull(3) ? 0f : (float)r.GetDouble(3), null),
                    PrefKind.String => new PrefValue(kind, 0, 0f, r.IsDBNull(4) ? "" : r.GetString(4)),
                    _ => throw new InvalidOperationException($"unknown slot kind {(int)kind} for key '{key}'"),
                };
                _values[key] = v;
            }
        }
        _upsert = _connection.CreateCommand();
        _upsert.CommandText = "INSERT INTO prefs(key, kind, ival, fval, sval) VALUES ($k, $t, $i, $f, $s) "
            + "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, ival = excluded.ival, fval = excluded.fval, sval = excluded.sval;";
        _pKey = _upsert.Parameters.Add("$k", SqliteType.Text);
        _pKind = _upsert.Parameters.Add("$t", SqliteType.Integer);
        _pInt = _upsert.Parameters.Add("$i", SqliteType.Integer);
        _pFloat = _upsert.Parameters.Add("$f", SqliteType.Real);
        _pString = _upsert.Parameters.Add("$s", SqliteType.Text);
        _upsert.Prepare();
        _delete = _connection.CreateCommand();
        _delete.CommandText = "DELETE FROM prefs WHERE key = $k;";
        _pDelKey = _delete.Parameters.Add("$k", SqliteType.Text);
        _delete.Prepare();
    }

    private void Exec(string sql)
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private void Disconnect()
    {
        _upsert?.Dispose();
        _delete?.Dispose();
        _connection?.Dispose();
        _upsert = null;
        _delete = null;
        _connection = null;
    }

    /// <summary>All keys and values, sorted by key.</summary>
    public IReadOnlyList<KeyValuePair<string, PrefValue>> All()
        => _values.OrderBy(static p => p.Key, StringComparer.Ordinal).ToList();

    /// <summary>True when the key holds a value of any kind.</summary>
    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The stored value, if any.</summary>
    public bool TryGet(string key, out PrefValue value) => _values.TryGetValue(key, out value);

    /// <summary>The integer under the key, or <paramref name="defaultValue"/> when absent or of another kind.</summary>
    public int GetInt(string key, int defaultValue = 0)
        => _values.TryGetValue(key, out var v) && v.Kind == PrefKind.Int ? v.Int : defaultValue;

    /// <summary>The float under the key, or <paramref name="defaultValue"/> when absent or of another kind.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
        => _values.TryGetValue(key, out var v) && v.Kind == PrefKind.Float ? v.Float : defaultValue;

    /// <summary>The string under the key, or <paramref name="defaultValue"/> when absent or of another kind.</summary>
    public string GetString(string key, string defaultValue = "")
        => _values.TryGetValue(key, out var v) && v.Kind == PrefKind.String ? v.String ?? "" : defaultValue;

    /// <summary>Stores an integer (replacing whatever the key held).</summary>
    public void SetInt(string key, int value) => Put(key, new PrefValue(PrefKind.Int, value, 0f, null));

    /// <summary>Stores a float (replacing whatever the key held).</summary>
    public void SetFloat(string key, float value) => Put(key, new PrefValue(PrefKind.Float, 0, value, null));

    /// <summary>Stores a string (replacing whatever the key held).</summary>
    public void SetString(string key, string value) => Put(key, new PrefValue(PrefKind.String, 0, 0f, value ?? ""));

    private void Put(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
        if (_upsert is null)
        {
            return;
        }
        try
        {
            _pKey!.Value = key;
            _pKind!.Value = (int)value.Kind;
            _pInt!.Value = value.Kind == PrefKind.Int ? value.Int : DBNull.Value;
            _pFloat!.Value = value.Kind == PrefKind.Float ? (double)value.Float : DBNull.Value;
            _pString!.Value = value.Kind == PrefKind.String ? value.String ?? "" : DBNull.Value;
            _upsert.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            Log.ForUser(LogLevel.Error, $"Preference '{key}' could not be written to {Path}: {FirstLine(e.Message)}");
        }
    }

    /// <summary>Removes the key.</summary>
    public void DeleteKey(string key)
    {
        if (!_values.Remove(key) || _delete is null)
        {
            return;
        }
        try
        {
            _pDelKey!.Value = key;
            _delete.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            Log.ForUser(LogLevel.Error, $"Preference '{key}' could not be deleted from {Path}: {FirstLine(e.Message)}");
        }
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        _values.Clear();
        if (_connection is null)
        {
            return;
        }
        try
        {
            Exec("DELETE FROM prefs;");
        }
        catch (SqliteException e)
        {
            Log.ForUser(LogLevel.Error, $"Preferences could not be cleared in {Path}: {FirstLine(e.Message)}");
        }
    }

    /// <summary>Closes the file (a checkpoint folds the journal back into it).</summary>
    public void Dispose()
    {
        if (_connection is not null)
        {
            try
            {
                Exec("PRAGMA wal_checkpoint(TRUNCATE);");
            }
            catch (SqliteException)
            {
                // a store that cannot checkpoint keeps its journal; the next open replays it
            }
        }
        Disconnect();
    }
}
