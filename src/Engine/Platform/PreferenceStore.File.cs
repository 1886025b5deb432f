using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Tugtown.Engine;

// the store's file: opening it (waiting for a lock, moving aside what is no store, reading what takes no writes),
// its connection and statements, and what a failure of it means in the player's words
public sealed partial class PreferenceStore
{
    private const string CreateTable = "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ival INTEGER, fval REAL, sval TEXT) WITHOUT ROWID;";
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA2213:Disposable fields should be disposed",
        Justification = "Disconnect disposes it, and Dispose ends with Disconnect")]
    private SqliteConnection? _connection;
    private sqlite3? _db;
    private Statements? _statements;

    // the connection and the statements are there whenever the file is open for writing, and only a store with a
    // file reaches for them: one that does otherwise has lost track of its own state
    private SqliteConnection Connection => _connection ?? throw NotOpen();

    private Statements Sql => _statements ?? throw NotOpen();

    private string FilePath => Path ?? throw new InvalidOperationException("a preference store in memory has no file");

    private InvalidOperationException NotOpen() => new($"the preference store {Path} is not open for writing");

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
        // the store holds nothing until it connects, and a failed opening disconnects it on every way out below;
        // it is not disposed then, since that would fold a journal into a file that may be another program's
#pragma warning disable CA2000
        var store = new PreferenceStore(path, options);
#pragma warning restore CA2000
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
        var deadline = WallClock.In(_options.LockWait);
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
                if (WallClock.Now >= deadline)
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
        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(FilePath)) ?? FilePath;
        return new SaveInUseException(
            $"the save in {folder} is in use: another program keeps {System.IO.Path.GetFileName(Path)} locked "
            + $"(waited {_options.LockWait.TotalSeconds.ToString("0.#", CultureInfo.InvariantCulture)} s); nothing was changed",
            folder);
    }

    private PreferenceStore MoveAsideAndStartFresh(Exception e)
    {
        var path = FilePath;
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
        var stamp = path + ".broken-" + WallClock.UtcDate.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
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
            DataSource = asItLies ? new Uri(System.IO.Path.GetFullPath(FilePath)).AbsoluteUri + "?immutable=1" : FilePath,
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

    private void Prepare() => _statements = new Statements(Statement);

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
            var sql = Sql;
            var rc = Step(sql.Begin);
            if (rc is raw.SQLITE_BUSY or raw.SQLITE_LOCKED)
            {
                throw new SqliteException("database is locked", rc);
            }
            if (rc == raw.SQLITE_DONE)
            {
                rc = Step(sql.Commit);
                if (rc is raw.SQLITE_BUSY or raw.SQLITE_LOCKED)
                {
                    Step(sql.Rollback);
                    throw new SqliteException("database is locked", rc);
                }
            }
            if (rc != raw.SQLITE_DONE)
            {
                Step(sql.Rollback);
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
        using var cmd = Connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private object? Scalar(string sql)
    {
        using var cmd = Connection.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private void Disconnect()
    {
        _statements?.Dispose();
        _statements = null;
        _connection?.Dispose();
        _connection = null;
        _db = null;
    }

    // the statements a write needs, made once the file is open for writing (all of them, or none)
    private sealed class Statements : IDisposable
    {
        public Statements(Func<string, sqlite3_stmt> prepare)
        {
            var made = new List<sqlite3_stmt>(6);
            sqlite3_stmt Make(string sql)
            {
                var statement = prepare(sql);
                made.Add(statement);
                return statement;
            }
            try
            {
                Begin = Make("BEGIN IMMEDIATE;");
                Commit = Make("COMMIT;");
                Rollback = Make("ROLLBACK;");
                Upsert = Make("INSERT INTO prefs(key, kind, ival, fval, sval) VALUES (?1, ?2, ?3, ?4, ?5) "
                    + "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, ival = excluded.ival, fval = excluded.fval, sval = excluded.sval;");
                Delete = Make("DELETE FROM prefs WHERE key = ?1;");
                Clear = Make("DELETE FROM prefs;");
            }
            catch
            {
                foreach (var statement in made)
                {
                    statement.Dispose();
                }
                throw;
            }
            _all = made;
        }

        private readonly List<sqlite3_stmt> _all;

        public sqlite3_stmt Begin { get; }

        public sqlite3_stmt Commit { get; }

        public sqlite3_stmt Rollback { get; }

        public sqlite3_stmt Upsert { get; }

        public sqlite3_stmt Delete { get; }

        public sqlite3_stmt Clear { get; }

        public void Dispose()
        {
            foreach (var statement in _all)
            {
                statement.Dispose();
            }
        }
    }
}
