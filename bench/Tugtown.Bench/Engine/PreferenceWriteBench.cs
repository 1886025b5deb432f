/*
 * Times writes to a database file that Setup opens in a fresh temporary folder. Both benchmarks
 * share the store and a running counter, so successive writes carry different values.
 */
using BenchmarkDotNet.Attributes;
using Tugtown.Engine;

namespace Tugtown.Bench.Engine;

/// <summary>One committed preference write to the SQLite store in a temporary folder, and a purchase's three writes committed together.</summary>
[MemoryDiagnoser]
public class PreferenceWriteBench
{
    private string _dir = "";
    private PreferenceStore _store = null!;
    private int _i;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("tugtown-bench-").FullName;
        _store = PreferenceStore.Open(Path.Combine(_dir, "prefs.db"));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The store is disposed first, because an open database file can block deletion of its
        // folder.
        _store.Dispose();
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
}
