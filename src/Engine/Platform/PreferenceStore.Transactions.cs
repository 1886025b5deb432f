using System.Globalization;
using SQLitePCL;

namespace Tugtown.Engine;

// writes grouped into one commit: a transaction scope, and the commit of the waiting writes
public sealed partial class PreferenceStore
{
    private int _transactionDepth;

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

    private int Commit()
    {
        if (_options.WriteDelay > TimeSpan.Zero)
        {
            Log.Warning($"Preference commit of {_pending.Count} write(s), slowed for a test by {_options.WriteDelay.TotalMilliseconds.ToString(CultureInfo.InvariantCulture)} ms a write: {Describe(_pending)}");
            Log.Flush();
        }
        var sql = Sql;
        var rc = Step(sql.Begin);
        if (rc != raw.SQLITE_DONE)
        {
            return rc;
        }
        foreach (var (key, value) in _pending)
        {
            rc = WriteOne(sql, key, value);
            if (rc != raw.SQLITE_DONE)
            {
                Step(sql.Rollback);
                return rc;
            }
            if (_options.WriteDelay > TimeSpan.Zero)
            {
                Thread.Sleep(_options.WriteDelay);
            }
        }
        rc = Step(sql.Commit);
        if (rc != raw.SQLITE_DONE)
        {
            Step(sql.Rollback);
        }
        return rc;
    }

    private static int WriteOne(Statements sql, string? key, PrefValue? value)
    {
        if (key is null)
        {
            return Step(sql.Clear);
        }
        if (value is not { } v)
        {
            raw.sqlite3_bind_text(sql.Delete, 1, key);
            return Step(sql.Delete);
        }
        var s = sql.Upsert;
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
}
