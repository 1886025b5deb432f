using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Tugtown.Engine;

/// <summary>
/// A key-value store with one typed slot per key (int32, float32 or string). Reads come from memory; every
/// write is committed to SQLite (WAL journal, synchronous NORMAL) before it returns, so every write that
/// returned survives the process being killed. Writes made inside a <see cref="Transaction"/> are committed
/// together when it ends: after a kill the file holds all of them or none. A write that cannot be stored —
/// the file is locked by another program, the disk is full, the file was made read-only, an I/O error — does
/// not wait and is never dropped: it stays pending in memory, in order, and lands with the next
/// <see cref="RetryPending"/> that finds the file taking writes again (<see cref="WaitReason"/> says why it
/// waits). Only a file that is not a readable SQLite file is moved aside (and a fresh store used); a locked
/// one stops the opening with <see cref="SaveInUseException"/>, another program's database is refused with
/// <see cref="DataFileException"/>, and one that cannot be opened with <see cref="SaveUnusableException"/>.
/// A row of the file that the store does not understand is skipped with a warning. Without a path the
/// store lives in memory only.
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
    // why writes wait (null while they land), whether the file is locked, and when a failed file is tried again
    private string? _waitReason;
    private bool _locked;
    private long _retryAt;
    // the connection opened read-only (the file's mode) and must be opened again to take writes
    private bool _reconnect;

    private PreferenceStore(string? path, PreferenceStoreOptions? options)
    {
        Path = path;
        _options = options ?? _defaults;
    }

    /// <summary>The database file, or null for a store in memory.</summary>
    public string? Path { get; }

    /// <summary>Set when the file could not be read as a store and was moved aside at this path.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>True for a store opened only to be read (<see cref="OpenReadOnly"/>): it refuses every write.</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>
    /// Why writes wait, in a few words for the player ("the disk is full", "another program keeps the save
    /// locked"), or null while every write lands.
    /// </summary>
    public string? WaitReason => _waitReason;

    /// <summary>Rows of the file that were skipped because the store does not understand them (left as they are).</summary>
    public int SkippedRows { get; private set; }

    /// <summary>Stored values that were read as other values because they were out of range.</summary>
    public IReadOnlyList<PrefCorrection> Corrections => _corrections;

    /// <summary>Writes made but not yet in the file (while it is locked or cannot be written).</summary>
    public int PendingWrites => _pending.Count;

    /// <summary>How many times writes began to wait (for a locked file, or one that could not be written).</summary>
    public int Waits { get; private set; }

    /// <summary>The longest that one commit (or one try of it) has held the caller, in milliseconds.</summary>
    public double LongestCommitMillis { get; private set; }

    /// <summary>Writes that closing could not store (the file stayed locked or could not be written).</summary>
    public int LostWrites { get; private set; }

    /// <summary>A store that keeps its values in memory only.</summary>
    public static PreferenceStore InMemory() => new(null, null);

    /// <summary>
    /// Opens (or creates) the store in <paramref name="path"/> for reading and writing. Throws
    /// <see cref="SaveInUseException"/> when another program keeps it locked for longer than
    /// <see cref="PreferenceStoreOptions.LockWait"/> (nothing is moved or created then),
    /// <see cref="OperationCanceledException"/> when <see cref="PreferenceStoreOptions.Cancel"/> ends that
    /// wait, <see cref="DataFileException"/> for a database of another program (left as it is), and
    /// <see cref="SaveUnusableException"/> when the file cannot be opened at all. A file that takes no writes
    /// just now is read, and its writes wait (<see cref="WaitReason"/>).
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
            store.ConnectWaiting(fresh: false);
        }
        catch (Exception e) when (IsNotAStore(e))
        {
            store.Disconnect();
            return store.MoveAsideAndStartFresh(e);
        }
        catch (SqliteException e) when (IsNoRoom(e) && File.Exists(path) && JournalIsEmpty(path))
        {
            // a full disk (or one that fails) cannot even open the journal: a save that was closed properly is
            // read as it lies, and its writes wait until the file can be opened for them
            store.Disconnect();
            return store.ReadAndWait(e);
        }
        catch (SqliteException e)
        {
            store.Disconnect();
            throw new SaveUnusableException($"{path} cannot be opened ({Reason(path, e.SqliteErrorCode, e.Message)}); nothing was changed", e);
        }
        catch
        {
            store.Disconnect();
            throw;
        }
        return store;
    }

    // no journal, or one that holds nothing (the failed opening may have made it): the file holds everything
    private static bool JournalIsEmpty(string path)
    {
        var wal = new FileInfo(path + "-wal");
        return !wal.Exists || wal.Length == 0;
    }

    private static bool IsNoRoom(SqliteException e) => (e.SqliteErrorCode & 0xFF) is raw.SQLITE_FULL or raw.SQLITE_IOERR;

    private PreferenceStore ReadAndWait(SqliteException e)
    {
        try
        {
            Connect(readOnly: true, asItLies: true);
        }
        catch (SqliteException again)
        {
            throw new SaveUnusableException($"{Path} cannot be opened ({Reason(Path, again.SqliteErrorCode, again.Message)}); nothing was changed", again);
        }
        catch (NotAStoreException again)
        {
            throw new SaveUnusableException($"{Path} cannot be opened ({Reason(Path, e.SqliteErrorCode, e.Message)}) nor read ({again.Message}); nothing was changed", again);
        }
        finally
        {
            Disconnect();
        }
        _reconnect = true;
        StartWaiting(e.SqliteErrorCode);
        return this;
    }

    /// <summary>
    /// Opens the store in <paramref name="path"/> to read it: creates nothing (a missing file is an empty
    /// store), never moves a file aside, and refuses every write. Throws <see cref="SaveInUseException"/> when
    /// the file stays locked, <see cref="DataFileException"/> when it is not a readable store, and
    /// <see cref="SaveUnusableException"/> when it cannot be read just now (a full disk, no permission).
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
            // a store without a journal (or with an empty one) is closed, with everything in the file: it is read as
            // it lies, so that reading leaves no journal files behind (and needs no room); a store in use is read
            // through its journal
            store.Connect(readOnly: true, asItLies: JournalIsEmpty(path));
        }
        catch (Exception e) when (IsLocked(e))
        {
            store.Disconnect();
            throw store.InUse();
        }
        catch (Exception e) when (IsNotAStore(e))
        {
            store.Disconnect();
            throw new DataFileException(path, "", "not a readable preference store (" + FirstLine(e.Message) + ")", e);
        }
        catch (SqliteException e)
        {
            store.Disconnect();
            throw new SaveUnusableException($"{path} cannot be read just now ({Reason(path, e.SqliteErrorCode, e.Message)})", e);
        }
        catch
        {
            store.Disconnect();
            throw;
        }
        return store;
    }

    // the opening, tried again while another program keeps the file locked, up to LockWait (or until cancelled)
    private void ConnectWaiting(bool fresh)
    {
        var deadline = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(_options.LockWait.TotalSeconds * System.Diagnostics.Stopwatch.Frequency);
        while (true)
        {
            try
            {
                Connect(readOnly: false, skipRead: fresh);
                CheckWritable();
                return;
            }
            catch (Exception e) when (IsLocked(e))
            {
                Disconnect();
                _options.Cancel.ThrowIfCancellationRequested();
                if (System.Diagnostics.Stopwatch.GetTimestamp() >= deadline)
                {
                    throw InUse();
                }
                // a short pause that a signal ends at once
                _options.Cancel.WaitHandle.WaitOne(50);
                _options.Cancel.ThrowIfCancellationRequested();
                _values.Clear();
                _corrections.Clear();
                SkippedRows = 0;
            }
        }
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
            throw new SaveUnusableException($"{path} is not a readable store ({FirstLine(e.Message)}) and cannot be moved aside ({FirstLine(moveError.Message)}); nothing was changed", moveError);
        }
        Log.ForUser(LogLevel.Error, $"Preference store {path} could not be opened ({FirstLine(e.Message)}); moved aside to {aside} and started a fresh store");
        var fresh = new PreferenceStore(path, _options) { MovedAsidePath = aside };
        try
        {
            fresh.ConnectWaiting(fresh: true);
        }
        catch (SqliteException again)
        {
            fresh.Disconnect();
            throw new SaveUnusableException($"a fresh store {path} cannot be made ({Reason(path, again.SqliteErrorCode, again.Message)}); the old one is kept as {aside}", again);
        }
        catch
        {
            fresh.Disconnect();
            throw;
        }
        return fresh;
    }

    // a store that another connection holds: SQLite's "busy" and "locked"
    private static bool IsLocked(Exception e) => e is SqliteException { SqliteErrorCode: raw.SQLITE_BUSY or raw.SQLITE_LOCKED };

    // only a file that is not a SQLite file is moved aside; a locked, unreadable or read-only one never is,
    // nor another program's database
    private static bool IsNotAStore(Exception e) =>
        e is NotAStoreException or SqliteException { SqliteErrorCode: raw.SQLITE_CORRUPT or raw.SQLITE_NOTADB };

    // a name no earlier broken file has taken, so a second broken store in the same second is kept as well
    private static string AsidePath(string path)
    {
        var stamp = path + ".broken-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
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

    // what a failed write or opening means, in the player's words
    private static string Reason(string? file, int rc, string? message = null) => (rc & 0xFF) switch
    {
        raw.SQLITE_FULL => "the disk is full",
        // a journal that cannot grow on a full disk is an I/O error to SQLite
        raw.SQLITE_IOERR when DiskIsFull(file) => "the disk is full",
        raw.SQLITE_READONLY => "the save file cannot be written",
        raw.SQLITE_PERM => "the save file cannot be written",
        raw.SQLITE_IOERR => "the disk reports an input/output error",
        raw.SQLITE_CANTOPEN => "the save file cannot be opened",
        raw.SQLITE_BUSY or raw.SQLITE_LOCKED => "another program keeps the save locked",
        _ => "the save cannot be written (" + FirstLine(message ?? raw.sqlite3_errstr(rc).utf8_to_string()) + ")",
    };

    private static bool DiskIsFull(string? file)
    {
        try
        {
            var folder = file is null ? null : System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(file));
            return folder is not null && new DriveInfo(folder).AvailableFreeSpace < 64 * 1024;
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private void Connect(bool readOnly, bool asItLies = false, bool skipRead = false)
    {
        var csb = new SqliteConnectionStringBuilder
        {
            DataSource = asItLies ? new Uri(System.IO.Path.GetFullPath(Path!)).AbsoluteUri + "?immutable=1" : Path,
            Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            // the statements of the opening give up on a locked file at once: the opening's own loop waits
            // (in short steps that a signal can end), not the library
            DefaultTimeout = 1,
        };
        _connection = new SqliteConnection(csb.ToString());
        _connection.Open();
        _db = _connection.Handle;
        raw.sqlite3_busy_timeout(_db, 50);
        // what the file holds is looked at before anything is written into it: another program's database
        // is refused untouched
        var check = Scalar("PRAGMA quick_check;") as string;
        if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase))
        {
            throw new NotAStoreException("integrity check failed: " + check);
        }
        var hasTable = CheckSchema();
        if (!readOnly)
        {
            Exec("PRAGMA journal_mode=WAL;");
            Exec("PRAGMA synchronous=NORMAL;");
            // a journal that a checkpoint emptied is cut back, so that it does not keep a full disk full
            Exec("PRAGMA journal_size_limit=262144;");
        }
        if (hasTable && !skipRead)
        {
            ReadAll();
        }
        else if (!hasTable && !readOnly)
        {
            Exec(CreateTable);
        }
        if (!readOnly)
        {
            Prepare();
        }
    }

    // true when the game's table is there; a database with other tables, or a table of that name of another
    // shape, belongs to another program
    private bool CheckSchema()
    {
        var tables = new List<string>();
        using (var list = _connection!.CreateCommand())
        {
            list.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite_%' ORDER BY name;";
            using var r = list.ExecuteReader();
            while (r.Read())
            {
                tables.Add(r.GetString(0));
            }
        }
        if (!tables.Contains("prefs"))
        {
            if (tables.Count > 0)
            {
                throw Foreign($"a database of another program (its tables: {string.Join(", ", tables.Take(5))}{(tables.Count > 5 ? ", …" : "")})");
            }
            return false;
        }
        var columns = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        using (var info = _connection!.CreateCommand())
        {
            info.CommandText = "SELECT name FROM pragma_table_info('prefs');";
            using var r = info.ExecuteReader();
            while (r.Read())
            {
                columns.Add(r.GetString(0));
            }
        }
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
        new(Path!, "", what + "; the game neither reads nor writes it (give --data-dir another folder, or move the file away)");

    private void ReadAll()
    {
        using var read = _connection!.CreateCommand();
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
            var kind = kindValue is long k && k is >= 1 and <= 3 ? (PrefKind)k : (PrefKind?)null;
            switch (kind)
            {
                case PrefKind.Int when r.GetValue(2) is long l:
                    _values[key] = new PrefValue(PrefKind.Int, ReadInt(key, l), 0f, null);
                    break;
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

    private void Skip(string what, string? key)
    {
        SkippedRows++;
        Log.ForUser(LogLevel.Warning, $"Preference store {Path}: {what}; it is skipped and left in the file"
            + (key is null ? "" : " (a value the game stores under that key replaces it)"));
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

    // one write at the opening shows whether the file takes writes: a store that another program keeps
    // locked is waited for (the caller's loop); one that takes none just now is read, and its writes wait
    private void CheckWritable()
    {
        try
        {
            var rc = Step(_begin!);
            if (rc is raw.SQLITE_BUSY or raw.SQLITE_LOCKED)
            {
                throw new SqliteException("database is locked", rc);
            }
            if (rc == raw.SQLITE_DONE)
            {
                rc = Step(_commit!);
                if (rc is raw.SQLITE_BUSY or raw.SQLITE_LOCKED)
                {
                    Step(_rollback!);
                    throw new SqliteException("database is locked", rc);
                }
            }
            if (rc != raw.SQLITE_DONE)
            {
                Step(_rollback!);
                StartWaiting(rc);
            }
            else if (_db is not null && raw.sqlite3_db_readonly(_db, "main") == 1)
            {
                StartWaiting(raw.SQLITE_READONLY);
            }
        }
        finally
        {
            // from now on a write never waits: a locked store keeps it pending
            if (_db is not null)
            {
                raw.sqlite3_busy_timeout(_db, 0);
            }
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
            TryLand();
        }
    }

    private void Pend(string? key, PrefValue? value)
    {
        // a store in memory has nowhere to write; one whose file is not open just now keeps its writes for it
        if (Path is null || IsReadOnly)
        {
            return;
        }
        _pending.Add((key, value));
        if (_transactionDepth == 0)
        {
            TryLand();
        }
    }

    /// <summary>
    /// Tries, without waiting, to store the pending writes (the frame loop calls it every frame): a locked
    /// file is tried every time, one that failed otherwise (a full disk) a few times a second.
    /// </summary>
    /// <returns>True when nothing is left pending.</returns>
    public bool RetryPending()
    {
        if (_pending.Count == 0)
        {
            return true;
        }
        return _transactionDepth == 0 && TryLand();
    }

    /// <summary>
    /// Waits up to <paramref name="wait"/> for the pending writes to land; true when none is left. A locked
    /// file is waited for; one that cannot be written for another reason is tried once.
    /// </summary>
    public bool LandPending(TimeSpan wait)
    {
        if (_pending.Count == 0 || Path is null)
        {
            return true;
        }
        _retryAt = 0;
        if (_db is not null)
        {
            raw.sqlite3_busy_timeout(_db, (int)Math.Clamp(wait.TotalMilliseconds, 0, int.MaxValue));
        }
        try
        {
            return TryLand();
        }
        finally
        {
            if (_db is not null)
            {
                raw.sqlite3_busy_timeout(_db, 0);
            }
        }
    }

    // a file that failed for another reason than a lock is tried again only after a pause (each try costs
    // I/O, and a full disk stays full for a while)
    private bool TryLand()
    {
        if (_pending.Count == 0)
        {
            return true;
        }
        if (_waitReason is not null && !_locked && System.Diagnostics.Stopwatch.GetTimestamp() < _retryAt)
        {
            return false;
        }
        if (_reconnect && !Reconnect())
        {
            return false;
        }
        return Land();
    }

    // stores every pending write in one commit; a write that fails keeps them all pending, in order
    private bool Land()
    {
        if (_pending.Count == 0)
        {
            return true;
        }
        if (_db is null)
        {
            return false;
        }
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var rc = Commit();
        LongestCommitMillis = Math.Max(LongestCommitMillis, System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        if (rc == raw.SQLITE_DONE)
        {
            if (_waitReason is not null)
            {
                _waitReason = null;
                _locked = false;
                Log.ForUser(LogLevel.Info, $"Preferences stored again in {Path}: the waiting writes ({_pending.Count}) have landed");
            }
            _pending.Clear();
            return true;
        }
        StartWaiting(rc);
        Compact();
        return false;
    }

    // writes begin (or go on) to wait: the log says so once, and the reason is there for the window
    private void StartWaiting(int rc)
    {
        var locked = rc is raw.SQLITE_BUSY or raw.SQLITE_LOCKED;
        var reason = Reason(Path, rc);
        if (_waitReason is null)
        {
            Waits++;
            Log.ForUser(LogLevel.Warning, locked
                ? $"Preferences wait: {Path} is locked by another program; writes are kept in memory, in order, and stored as soon as it is free"
                : $"Preferences wait: {Path} cannot be written ({reason}); writes are kept in memory, in order, and stored as soon as it takes them again");
        }
        _waitReason = reason;
        _locked = locked;
        if (locked)
        {
            return;
        }
        _retryAt = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(_options.RetryGap.TotalSeconds * System.Diagnostics.Stopwatch.Frequency);
        if ((rc & 0xFF) is raw.SQLITE_READONLY or raw.SQLITE_PERM || (_db is not null && raw.sqlite3_db_readonly(_db, "main") == 1))
        {
            // a connection that the file's mode made read-only takes writes only once opened again
            _reconnect = true;
        }
        else if ((rc & 0xFF) == raw.SQLITE_FULL && _db is not null)
        {
            // the journal may be what fills the disk: folded back into the file and cut, it frees its room
            _ = raw.sqlite3_exec(_db, "PRAGMA wal_checkpoint(TRUNCATE);");
        }
    }

    // the file opened again for writing, without reading it again (memory holds the values of record)
    private bool Reconnect()
    {
        Disconnect();
        try
        {
            var csb = new SqliteConnectionStringBuilder { DataSource = Path, Mode = SqliteOpenMode.ReadWrite, Pooling = false, DefaultTimeout = 1 };
            _connection = new SqliteConnection(csb.ToString());
            _connection.Open();
            _db = _connection.Handle;
            raw.sqlite3_busy_timeout(_db, 0);
            if (raw.sqlite3_db_readonly(_db, "main") == 1)
            {
                Disconnect();
                StartWaiting(raw.SQLITE_READONLY);
                return false;
            }
            Exec("PRAGMA journal_mode=WAL;");
            Exec("PRAGMA synchronous=NORMAL;");
            Exec("PRAGMA journal_size_limit=262144;");
            Prepare();
            _reconnect = false;
            return true;
        }
        catch (SqliteException e)
        {
            Disconnect();
            StartWaiting(e.SqliteErrorCode);
            _reconnect = true;
            return false;
        }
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

    // a long wait must not grow the pending list without end: since everything pending lands in one commit,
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

    /// <summary>
    /// Closes the file, first waiting (up to <see cref="PreferenceStoreOptions.CloseWait"/>) for pending writes;
    /// those that still cannot be stored are counted in <see cref="LostWrites"/> and named in one line.
    /// </summary>
    public void Dispose()
    {
        if (Path is not null && _pending.Count > 0 && !IsReadOnly)
        {
            var n = _pending.Count;
            Log.ForUser(LogLevel.Warning, $"Preferences: {n} write(s) still wait for {Path} ({_waitReason ?? "not yet stored"}); closing waits up to {_options.CloseWait.TotalSeconds.ToString("0.#", CultureInfo.InvariantCulture)} s for it to take them");
            // the line is in the log file while the wait lasts, for whoever looks
            Log.Flush();
            var deadline = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(_options.CloseWait.TotalSeconds * System.Diagnostics.Stopwatch.Frequency);
            while (true)
            {
                var left = (deadline - System.Diagnostics.Stopwatch.GetTimestamp()) / (double)System.Diagnostics.Stopwatch.Frequency;
                _retryAt = 0;
                if (LandPending(TimeSpan.FromSeconds(Math.Clamp(left, 0, 0.1))) || left <= 0)
                {
                    break;
                }
                if (!_locked)
                {
                    Thread.Sleep(TimeSpan.FromSeconds(Math.Clamp(left, 0, 0.1)));
                }
            }
            if (_pending.Count > 0)
            {
                LostWrites = _pending.Count;
                var why = _locked ? "another program kept it locked" : _waitReason ?? "it could not be written";
                Log.ForUser(LogLevel.Error, $"Preferences: {LostWrites} write(s) could not be stored in {Path}: {why}");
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
