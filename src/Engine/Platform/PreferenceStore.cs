using System.Globalization;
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
/// <remarks>
/// One job a file: the values and the store's life here; its file (opening, connection, what a failure means) in
/// PreferenceStore.File.cs; what is read from the file checked in PreferenceStore.Validation.cs; the writes that
/// wait in PreferenceStore.Pending.cs; writes grouped into one commit in PreferenceStore.Transactions.cs.
/// </remarks>
public sealed partial class PreferenceStore : IDisposable
{
    private static readonly PreferenceStoreOptions _defaults = new();

    private readonly Dictionary<string, PrefValue> _values = new(StringComparer.Ordinal);
    private readonly List<PrefCorrection> _corrections = new();
    private readonly PreferenceStoreOptions _options;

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

    /// <summary>Stores a value of any kind as it was read (a restored save, an import).</summary>
    public void Set(string key, PrefValue value)
    {
        switch (value.Kind)
        {
            case PrefKind.Int:
                SetInt(key, value.Int);
                break;
            case PrefKind.Float:
                SetFloat(key, value.Float);
                break;
            default:
                SetString(key, value.String ?? "");
                break;
        }
    }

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
            var deadline = WallClock.In(_options.CloseWait);
            while (true)
            {
                var left = WallClock.SecondsBetween(WallClock.Now, deadline);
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
}
