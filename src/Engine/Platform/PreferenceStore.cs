using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Tugtown.Engine;

/// <summary>
/// A key-value store with one typed slot per key (int32, float32 or string). Reads come from memory; every
/// write is committed to SQLite (WAL journal, synchronous NORMAL) before it returns, so every write that
/// returned survives the process being killed. Writes made inside a <see cref="Transaction"/> are committed
/// together when it ends: after a kill the file holds all of them or none. A write that meets a store
/// locked by another program does not wait: it stays pending in memory, in order, and lands with the next
/// <see cref="RetryPending"/> that finds the store free. Only a file that is not a readable store is moved
/// aside (and a fresh store used); a locked one stops the opening with <see cref="SaveInUseException"/>.
/// Without a path the store lives in memory only.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    private const string CreateTable = "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ival INTEGER, fval REAL, sval TEXT) WITHOUT ROWID;";
    private static readonly PreferenceStoreOptions _defaults = new();

    private readonly Dictionary<string, PrefValue> _values = new(StringComparer.Ordinal);
    // writes not yet committed, in the order they were made: a key and its new value, a key alone for a
    // deletion, or no key for "delete every key"
    private readonly List<(string? Key, PrefValue? Value)> _pending = new();
    private readonly List<PrefCorrection> _corrections = new();
    private readonly PreferenceStoreOptions _options;
    private SqliteConnection? _connection;
    private sqlite3? _db;
    private sqlite3_stmt? _begin, _commit, _rollback, _upsert, _delete, _clear;
    private int _transactionDepth;
    private bool _waiting;

    private PreferenceStore(string? path, PreferenceStoreOptions? options)
    {
        Path = path;
        _options = options ?? _defaults;
    }

    /// <summary>The database file, or null for a store in memory.</summary>
    public string? Path { get; }

    /// <summary>Set when the file could not be read as a store and was moved aside at this path.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>True when the file is read but never written (opened read-only, or the file refused writing).</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>Stored values that were read as other values because they were out of range.</summary>
    public IReadOnlyList<PrefCorrection> Corrections => _corrections;

    /// <summary>Writes made but not yet in the file (while another program holds it locked).</summary>
    public int PendingWrites => _pending.Count;

    /// <summary>How many times writes began to wait for a locked file.</summary>
    public int Waits { get; private set; }

    /// <summary>The longest that one commit (or one try of it) has held the caller, in milliseconds.</summary>
    public double LongestCommitMillis { get; private set; }

    /// <summary>Writes that closing could not store (the file stayed locked).</summary>
    public int LostWrites { get; private set; }

    /// <summary>A store that keeps its values in memory only.</summary>
    public static PreferenceStore InMemory() => new(null, null);

    /// <summary>
    /// Opens (or creates) the store in <paramref name="path"/> for reading and writing. Throws
    /// <see cref="SaveInUseException"/> when another program keeps it locked for longer than
    /// <see cref="PreferenceStoreOptions.LockWait"/>; nothing is moved or created then.
    /// </summary>
    public static PreferenceStore Open(string path, PreferenceStoreOptions? options = null)
    {
        var store = new PreferenceStore(path, options);
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        try
        {
            store.Connect(readOnly: false);
            store.CheckWritable();
        }
        catch (Exception e) when (IsLocked(e))
        {
            store.Disconnect();
            throw store.InUse();
        }
        catch (Exception e) when (IsNotAStore(e))
        {
            store.Disconnect();
            return store.MoveAsideAndStartFresh(e);
        }
        catch (SqliteException e)
        {
            store.Disconnect();
            Log.ForUser(LogLevel.Error, $"Preference store {path} could not be opened ({FirstLine(e.Message)}); keeping preferences in memory for this run");
            return InMemory();
        }
        return store;
    }

    /// <summary>
    /// Opens the store in <paramref name="path"/> to read it: creates nothing (a missing file is an empty
    /// store), never moves a file aside, and refuses every write. Throws <see cref="SaveInUseException"/> when
    /// the file stays locked, and <see cref="DataFileException"/> when it is not a readable store.
    /// </summary>
    public static PreferenceStore OpenReadOnly(string path, PreferenceStoreOptions? options = null)
    {
        var store = new PreferenceStore(path, options) { IsReadOnly = true };
        if (!File.Exists(path))
        {
            return store;
        }
        try
        {
            // a store without a journal is closed, with everything in the file: it is read as it lies, so that
            // reading leaves no journal files behind; a store in use is read through its journal
            store.Connect(readOnly: true, asItLies: !File.Exists(path + "-wal"));
        }
        catch (Exception e) when (IsLocked(e))
        {
            store.Disconnect();
            throw store.InUse();
        }
        catch (Exception e) when (IsNotAStore(e) || e is SqliteException)
        {
            store.Disconnect();
            throw new DataFileException(path, "", "not a readable preference store (" + FirstLine(e.Message) + ")", e);
        }
        return store;
    }

    private SaveInUseException InUse()
    {
        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path!)) ?? Path!;
        return new SaveInUseException(
            $"the save in {folder} is in use: another program keeps {System.IO.Path.GetFileName(Path)} locked "
            + $"(waited {_options.LockWait.TotalSeconds.ToString("0.#", CultureInfo.InvariantCulture)} s); nothing was changed",
            folder);
    }

    private PreferenceStore MoveAsideAndStartFresh(Exception e)
    {
        var path = Path!;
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
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            Log.ForUser(LogLevel.Error, $"Preference store {path} could not be opened ({FirstLine(e.Message)}) nor moved aside ({FirstLine(moveError.Message)}); keeping preferences in memory for this run");
            return InMemory();
        }
        Log.ForUser(LogLevel.Error, $"Preference store {path} could not be opened ({FirstLine(e.Message)}); moved aside to {aside} and started a fresh store");
        var fresh = new PreferenceStore(path, _options) { MovedAsidePath = aside };
        try
        {
            fresh.Connect(readOnly: false);
            fresh.CheckWritable();
        }
        catch (Exception again) when (IsLocked(again))
        {
            fresh.Disconnect();
            throw fresh.InUse();
        }
        catch (SqliteException again)
        {
            fresh.Disconnect();
            Log.ForUser(LogLevel.Error, $"A fresh preference store {path} could not be made ({FirstLine(again.Message)}); keeping preferences in memory for this run");
            return InMemory();
        }
        return fresh;
    }

    // a store that another connection holds: SQLite's "busy" and "locked"
    private static bool IsLocked(Exception e) => e is SqliteException { SqliteErrorCode: raw.SQLITE_BUSY or raw.SQLITE_LOCKED };

    // only a file that is not a store is moved aside; a locked, unreadable or read-only one never is
    private static bool IsNotAStore(Exception e) =>
        e is NotAStoreException or SqliteException { SqliteErrorCode: raw.SQLITE_CORRUPT or raw.SQLITE_NOTADB };

    // a name no earlier broken file has taken, so a second broken store in the same second is kept as well
    private static string AsidePath(string path)
    {
#pragma warning disable RS0030 // the name of a file for people to find, not a time the game goes by
        var stamp = path + ".broken-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        var aside = stamp;
        for (var n = 2; File.Exists(aside) || File.Exists(aside + "-wal"); n++)
        {
            aside = stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }
        return aside;
    }

    private static string FirstLine(string s)
    {
        var i = s.IndexOfAny(['\r', '\n']);
        return i < 0 ? s : s[..i];
    }

    private void Connect(bool readOnly, bool asItLies = false)
    {
        var csb = new SqliteConnectionStringBuilder
        {
            DataSource = asItLies ? new Uri(System.IO.Path.GetFullPath(Path!)).AbsoluteUri + "?immutable=1" : Path,
            Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            // statements of the opening retry a locked file this long (whole seconds) and then give up
            DefaultTimeout = Math.Max(1, (int)Math.Ceiling(_options.LockWait.TotalSeconds)),
        };
        _connection = new SqliteConnection(csb.ToString());
        _connection.Open();
        _db = _connection.Handle;
        if (!readOnly)
        {
            Exec("PRAGMA journal_mode=WAL;");
            Exec("PRAGMA synchronous=NORMAL;");
        }
        var hasTable = Convert.ToInt64(Scalar("SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'prefs';"), CultureInfo.InvariantCulture) > 0;
        var check = Scalar("PRAGMA quick_check;") as string;
        if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase))
        {
            throw new NotAStoreException("integrity check failed: " + check);
        }
        if (hasTable)
        {
            ReadAll();
        }
        else if (!readOnly)
        {
            Exec(CreateTable);
        }
        if (!readOnly)
        {
            Prepare();
        }
    }

    private void ReadAll()
    {
        using var read = _connection!.CreateCommand();
        read.CommandText = "SELECT key, kind, ival, fval, sval FROM prefs;";
        SqliteDataReader r;
        try
        {
            r = read.ExecuteReader();
        }
        catch (SqliteException e) when (e.SqliteErrorCode == raw.SQLITE_ERROR)
        {
            // a table of another shape: this is some other program's file
            throw new NotAStoreException(e.Message);
        }
        using (r)
        {
            while (r.Read())
            {
                var key = r.GetString(0);
                _values[key] = (PrefKind)r.GetInt64(1) switch
                {
                    PrefKind.Int => new PrefValue(PrefKind.Int, ReadInt(key, r.IsDBNull(2) ? 0 : r.GetInt64(2)), 0f, null),
                    PrefKind.Float => new PrefValue(PrefKind.Float, 0, ReadFloat(key, r.IsDBNull(3) ? 0 : r.GetDouble(3)), null),
                    PrefKind.String => new PrefValue(PrefKind.String, 0, 0f, r.IsDBNull(4) ? "" : r.GetString(4)),
                    var kind => throw new NotAStoreException($"unknown slot kind {(long)kind} for key '{key}'"),
                };
            }
        }
    }

    // a stored integer is kept to its key's range, and to 32 bits: it is never wrapped
    private int ReadInt(string key, long stored)
    {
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
            var used = double.IsNaN(stored) ? r.Min : Math.Clamp(stored, r.Min, r.Max);
            if (!used.Equals(stored))
            {
                Correct(key, stored.ToString("R", CultureInfo.InvariantCulture), used.ToString("R", CultureInfo.InvariantCulture), r.ToString());
            }
            return (float)used;
        }
        return (float)stored;
    }

    private void Correct(string key, string stored, string used, string range)
    {
        _corrections.Add(new PrefCorrection(key, stored, used, range));
        Log.ForUser(LogLevel.Warning, $"Stored preference '{key}' is {stored}, outside {range}; the game uses {used}");
    }

    private void Prepare()
    {
        _begin = Statement("BEGIN IMMEDIATE;");
        _commit = Statement("COMMIT;");
        _rollback = Statement("ROLLBACK;");
        _upsert = Statement("INSERT INTO prefs(key, kind, ival, fval, sval) VALUES (?1, ?2, ?3, ?4, ?5) "
            + "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, ival = excluded.ival, fval = excluded.fval, sval = excluded.sval;");
        _delete = Statement("DELETE FROM prefs WHERE key = ?1;");
        _clear = Statement("DELETE FROM prefs;");
    }

    private sqlite3_stmt Statement(string sql)
    {
        var rc = raw.sqlite3_prepare_v2(_db, sql, out var stmt);
        if (rc != raw.SQLITE_OK)
        {
            throw new SqliteException(raw.sqlite3_errmsg(_db).utf8_to_string(), rc);
        }
        return stmt;
    }

    // one write at start-up shows whether the file takes writes: a store that another program keeps locked
    // stops the start (after the wait); one that refuses writing is read and the game runs on in memory
    private void CheckWritable()
    {
        raw.sqlite3_busy_timeout(_db, (int)Math.Clamp(_options.LockWait.TotalMilliseconds, 0, int.MaxValue));
        try
        {
            var rc = Step(_begin!);
            if (rc is raw.SQLITE_BUSY or raw.SQLITE_LOCKED)
            {
                throw new SqliteException("database is locked", rc);
            }
            if (rc != raw.SQLITE_DONE)
            {
                IsReadOnly = true;
                Log.ForUser(LogLevel.Error, $"Preference store {Path} cannot be written ({Message(rc)}); the game keeps its values in memory for this run");
                return;
            }
            rc = Step(_commit!);
            if (rc != raw.SQLITE_DONE)
            {
                Step(_rollback!);
                throw new SqliteException(Message(rc), rc);
            }
        }
        finally
        {
            // from now on a write never waits: a locked store keeps it pending
            raw.sqlite3_busy_timeout(_db, 0);
        }
    }

    private void Exec(string sql)
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private object? Scalar(string sql)
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private void Disconnect()
    {
        foreach (var s in new[] { _begin, _commit, _rollback, _upsert, _delete, _clear })
        {
            s?.Dispose();
        }
        _begin = _commit = _rollback = _upsert = _delete = _clear = null;
        _connection?.Dispose();
        _connection = null;
        _db = null;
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
        Pend(key, value);
    }

    /// <summary>Removes the key.</summary>
    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
        {
            Pend(key, null);
        }
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        _values.Clear();
        // what was still pending is deleted anyway
        _pending.Clear();
        Pend(null, null);
    }

    /// <summary>
    /// Groups the writes made until the returned scope is disposed into one commit: after a kill the file holds
    /// all of them or none, in the order they were made. Reads see each write at once. Scopes nest; the
    /// outermost one commits (also when the code inside threw: what was written in memory is stored).
    /// </summary>
    public PreferenceTransaction Transaction()
    {
        _transactionDepth++;
        return new PreferenceTransaction(this);
    }

    internal void EndTransaction()
    {
        if (_transactionDepth > 0 && --_transactionDepth == 0)
        {
            Land();
        }
    }

    private void Pend(string? key, PrefValue? value)
    {
        if (_db is null || IsReadOnly)
        {
            return;
        }
        _pending.Add((key, value));
        if (_transactionDepth == 0)
        {
            Land();
        }
    }

    /// <summary>Tries once, without waiting, to store the pending writes (the frame loop calls it every frame).</summary>
    /// <returns>True when nothing is left pending.</returns>
    public bool RetryPending()
    {
        if (_pending.Count == 0)
        {
            return true;
        }
        return _transactionDepth == 0 && Land();
    }

    /// <summary>Waits up to <paramref name="wait"/> for the pending writes to land; true when none is left.</summary>
    public bool LandPending(TimeSpan wait)
    {
        if (_pending.Count == 0 || _db is null)
        {
            return true;
        }
        raw.sqlite3_busy_timeout(_db, (int)Math.Clamp(wait.TotalMilliseconds, 0, int.MaxValue));
        try
        {
            return Land();
        }
        finally
        {
            if (_db is not null)
            {
                raw.sqlite3_busy_timeout(_db, 0);
            }
        }
    }

    // stores every pending write in one commit; a locked file keeps them pending, any other failure leaves
    // the store in memory for the rest of the run
    private bool Land()
    {
        if (_pending.Count == 0 || _db is null)
        {
            return true;
        }
#pragma warning disable RS0030 // how long a commit held its frame, for the report; nothing in the game goes by it
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var rc = Commit();
        LongestCommitMillis = Math.Max(LongestCommitMillis, System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
#pragma warning restore RS0030
        if (rc == raw.SQLITE_DONE)
        {
            if (_waiting)
            {
                _waiting = false;
                Log.Info($"Preferences stored again in {Path}: the waiting writes ({_pending.Count}) have landed");
            }
            _pending.Clear();
            return true;
        }
        if (rc is raw.SQLITE_BUSY or raw.SQLITE_LOCKED)
        {
            if (!_waiting)
            {
                _waiting = true;
                Waits++;
                Log.ForUser(LogLevel.Warning, $"Preferences wait: {Path} is locked by another program; writes are kept in memory, in order, and stored as soon as it is free");
            }
            Compact();
            return false;
        }
        Log.ForUser(LogLevel.Error, $"Preferences could not be written to {Path} ({Message(rc)}); the game keeps its values in memory for this run");
        _pending.Clear();
        IsReadOnly = true;
        return false;
    }

    private int Commit()
    {
        if (_options.WriteDelay > TimeSpan.Zero)
        {
            Log.Warning($"Preference commit of {_pending.Count} write(s), slowed for a test by {_options.WriteDelay.TotalMilliseconds.ToString(CultureInfo.InvariantCulture)} ms a write: {Describe(_pending)}");
            Log.Flush();
        }
        var rc = Step(_begin!);
        if (rc != raw.SQLITE_DONE)
        {
            return rc;
        }
        foreach (var (key, value) in _pending)
        {
            rc = WriteOne(key, value);
            if (rc != raw.SQLITE_DONE)
            {
                Step(_rollback!);
                return rc;
            }
            if (_options.WriteDelay > TimeSpan.Zero)
            {
                Thread.Sleep(_options.WriteDelay);
            }
        }
        rc = Step(_commit!);
        if (rc != raw.SQLITE_DONE)
        {
            Step(_rollback!);
        }
        return rc;
    }

    private int WriteOne(string? key, PrefValue? value)
    {
        if (key is null)
        {
            return Step(_clear!);
        }
        if (value is not { } v)
        {
            raw.sqlite3_bind_text(_delete, 1, key);
            return Step(_delete!);
        }
        var s = _upsert!;
        raw.sqlite3_bind_text(s, 1, key);
        raw.sqlite3_bind_int64(s, 2, (int)v.Kind);
        _ = v.Kind == PrefKind.Int ? raw.sqlite3_bind_int64(s, 3, v.Int) : raw.sqlite3_bind_null(s, 3);
        _ = v.Kind == PrefKind.Float ? raw.sqlite3_bind_double(s, 4, v.Float) : raw.sqlite3_bind_null(s, 4);
        _ = v.Kind == PrefKind.String ? raw.sqlite3_bind_text(s, 5, v.String ?? "") : raw.sqlite3_bind_null(s, 5);
        return Step(s);
    }

    private static int Step(sqlite3_stmt s)
    {
        var rc = raw.sqlite3_step(s);
        raw.sqlite3_reset(s);
        raw.sqlite3_clear_bindings(s);
        return rc;
    }

    private string Message(int rc) => _db is null ? "error " + rc.ToString(CultureInfo.InvariantCulture) : raw.sqlite3_errstr(rc).utf8_to_string();

    // a long lock must not grow the pending list without end: since everything pending lands in one commit,
    // only the last write of each key (after the last "delete every key") is needed, in the order of those writes
    private void Compact()
    {
        if (_pending.Count < 1024)
        {
            return;
        }
        var start = _pending.FindLastIndex(static p => p.Key is null);
        var last = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = Math.Max(start, 0); i < _pending.Count; i++)
        {
            if (_pending[i].Key is { } k)
            {
                last[k] = i;
            }
        }
        var kept = new List<(string? Key, PrefValue? Value)>(last.Count + 1);
        for (var i = Math.Max(start, 0); i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (p.Key is null || last[p.Key] == i)
            {
                kept.Add(p);
            }
        }
        _pending.Clear();
        _pending.AddRange(kept);
    }

    private static string Describe(List<(string? Key, PrefValue? Value)> writes)
    {
        var sb = new StringBuilder();
        foreach (var (key, value) in writes)
        {
            if (sb.Length > 0)
            {
                sb.Append(", ");
            }
            if (key is null)
            {
                sb.Append("(every key deleted)");
            }
            else if (value is { } v)
            {
                sb.Append(key).Append('=').Append(v.Kind.ToString().ToLowerInvariant()).Append(' ').Append(v.ToString());
            }
            else
            {
                sb.Append('-').Append(key);
            }
        }
        return sb.ToString();
    }

    /// <summary>Closes the file, first waiting (up to <see cref="PreferenceStoreOptions.CloseWait"/>) for pending writes.</summary>
    public void Dispose()
    {
        if (_db is not null && _pending.Count > 0 && !IsReadOnly)
        {
            var n = _pending.Count;
            Log.ForUser(LogLevel.Warning, $"Preferences: {n} write(s) still wait for {Path}; closing waits up to {_options.CloseWait.TotalSeconds.ToString("0.#", CultureInfo.InvariantCulture)} s for it to be free");
            // the line is in the log file while the wait lasts, for whoever looks
            Log.Flush();
            if (!LandPending(_options.CloseWait) && _pending.Count > 0)
            {
                LostWrites = _pending.Count;
                Log.ForUser(LogLevel.Error, $"Preferences: {LostWrites} write(s) could not be stored in {Path}: another program kept it locked");
                _pending.Clear();
            }
        }
        if (_db is not null && !IsReadOnly)
        {
            // a checkpoint folds the journal back into the file; a store that cannot (a reader holds it) keeps
            // its journal and the next open replays it
            raw.sqlite3_busy_timeout(_db, 100);
            _ = raw.sqlite3_exec(_db, "PRAGMA wal_checkpoint(TRUNCATE);");
        }
        Disconnect();
    }

    private sealed class NotAStoreException(string message) : Exception(message);
}
