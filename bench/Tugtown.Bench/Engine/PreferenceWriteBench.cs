using BenchmarkDotNet.Attributes;
using Tugtown.Engine;

namespace Tugtown.Bench.Engine;

/// <summary>
/// One committed preference write to the SQLite store in a temporary folder, a purchase's three writes committed
/// together, and a write while another program holds the store's lock (it must come back at once and wait in memory:
/// a write never holds a frame).
/// </summary>
[MemoryDiagnoser]
public class PreferenceWriteBench
{
    private string _dir = "";
    private PreferenceStore _store = null!;
    private PreferenceStore _lockedStore = null!;
    private Microsoft.Data.Sqlite.SqliteConnection _locker = null!;
    private int _i;

    [GlobalSetup]
    public void Setup()
    {
        // the store writes its waits to the log, which is a world's
        World.Begin();
        _dir = Directory.CreateTempSubdirectory("tugtown-bench-").FullName;
        _store = PreferenceStore.Open(Path.Combine(_dir, "prefs.db"));
        var locked = Path.Combine(_dir, "locked.db");
        _lockedStore = PreferenceStore.Open(locked);
        _locker = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={locked};Pooling=False");
        _locker.Open();
        using var command = _locker.CreateCommand();
        command.CommandText = "BEGIN EXCLUSIVE;";
        command.ExecuteNonQuery();
        // a write that met the lock and waits in memory
        _lockedStore.SetInt("BALANCE_CurrencyType_CASH", -1);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        _locker.Dispose();
        _lockedStore.Dispose();
        Directory.Delete(_dir, true);
    }

    [Benchmark]
    public void SetInt() => _store.SetInt("BALANCE_CurrencyType_CASH", _i++);

    [Benchmark]
    public void ThreeWritesInOneTransaction()
    {
        using (_store.Transaction())
        {
            _store.SetInt("current_stregth", _i);
            _store.SetInt("gym_speed_value", _i);
            // The counter rises only here, so the three writes of one call store the same number.
            _store.SetInt("BALANCE_CurrencyType_CASH", _i++);
        }
    }

    [Benchmark]
    public void SetIntWhileAnotherProgramHoldsTheLock() => _lockedStore.SetInt("BALANCE_CurrencyType_CASH", _i++);

    // what a frame's end costs while the lock is held: one try at the file, which comes back at once
    [Benchmark]
    public bool TryAgainWhileAnotherProgramHoldsTheLock() => _lockedStore.RetryPending();
}
