using System.Text;
using SQLitePCL;

namespace Tugtown.Engine;

// the writes that wait: every write lands in the file before it returns unless the file will not take it, and
// then waits here, in order, for the next try
public sealed partial class PreferenceStore
{
    // writes not yet committed, in the order they were made: a key and its new value, a key alone for a
    // deletion, or no key for "delete every key"
    private readonly List<(string? Key, PrefValue? Value)> _pending = new();
    // why writes wait (null while they land), whether the file is locked, and when a failed file is tried again
    private string? _waitReason;
    private bool _locked;
    private long _retryAt;
    // the connection opened read-only (the file's mode) and must be opened again to take writes
    private bool _reconnect;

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
}
