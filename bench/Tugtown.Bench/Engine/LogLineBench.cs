using BenchmarkDotNet.Attributes;
using Tugtown.Engine;

namespace Tugtown.Bench.Engine;

/// <summary>
/// One line into log.txt in a temporary folder, kept for the frame's flush: its time (local, with the offset)
/// and level in front. Six lines take turns, more than the longest group the log folds as a repeat, so every one
/// is written; every 64th a flush writes them out.
/// </summary>
[MemoryDiagnoser]
public class LogLineBench
{
    private string _dir = "";
    private static readonly string[] _lines = ["Collided Divider", "LOOT CASH COLLECTED", "LootCash(Clone)", "Divider", "-80 After decresasing", "Routine"];
    private int _i;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("tugtown-bench-").FullName;
        World.Begin();
        Log.ToConsole = false;
        Log.OpenFile(_dir);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Log.CloseFile();
        Directory.Delete(_dir, true);
    }

    [Benchmark]
    public void InfoLine()
    {
        Log.Info(_lines[_i % _lines.Length]);
        if ((++_i & 63) == 0)
        {
            Log.Flush();
        }
    }
}
