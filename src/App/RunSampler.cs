using System.Diagnostics;
using System.Globalization;
using Tugtown.Engine;

namespace Tugtown.App;

/// <summary>
/// For long runs (the soak): when the environment variable <see cref="Variable"/> names a file, one line of
/// figures is appended to it every minute of game time — game and wall seconds, frame CPU time of the last
/// minute (p50, p99, max), live objects, the managed heap after a full collection and bytes allocated so far, error lines so far,
/// the world, progress, cash, deliveries and people standing, and the size of the log (log.txt and log.txt.1).
/// </summary>
internal sealed class RunSampler : IDisposable
{
    public const string Variable = "TUGTOWN_SAMPLES";
    private const double Every = 60.0;

    private readonly StreamWriter? _file;
    private readonly List<float> _window = new(4096);
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private readonly long _allocStart = GC.GetTotalAllocatedBytes(precise: true);
    private double _next = Every;

    public RunSampler()
    {
        if (Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } path)
        {
            _file = new StreamWriter(path, append: true) { AutoFlush = true };
        }
    }

    public void AfterFrame(long ticks)
    {
        if (_file is null)
        {
            return;
        }
        _window.Add((float)(ticks * 1_000_000.0 / Stopwatch.Frequency));
        if (Time.NowDouble < _next)
        {
            return;
        }
        _next += Every;
        _window.Sort();
        var p50 = _window[(int)(_window.Count * 0.5)];
        var p99 = _window[Math.Min(_window.Count - 1, (int)(_window.Count * 0.99))];
        var max = _window[^1];
        _window.Clear();
        var line = string.Format(CultureInfo.InvariantCulture,
            "{{\"gameSeconds\":{0:0.0},\"wallSeconds\":{1:0.000},\"frameMicrosP50\":{2:0.0},\"frameMicrosP99\":{3:0.0},\"frameMicrosMax\":{4:0.0},\"liveObjects\":{5},\"managedBytes\":{6},\"allocatedBytes\":{7},\"errors\":{8},\"world\":{9},\"progress\":{10},\"cash\":{11},\"deliveries\":{12},\"people\":{13},\"logBytes\":{14}}}",
            Time.NowDouble, _wall.Elapsed.TotalSeconds, p50, p99, max, World.Current.LiveObjectCount, GC.GetTotalMemory(forceFullCollection: true),
            GC.GetTotalAllocatedBytes(precise: true) - _allocStart, Log.ErrorCount,
            Json(ReportValues.Read("world")), Json(ReportValues.Read("progress")), Json(ReportValues.Read("cash")), Json(ReportValues.Read("deliveries")),
            Json(ReportValues.Read("people")), LogBytes());
        _file.WriteLine(line);
    }

    public void Dispose() => _file?.Dispose();

    // what the log holds on disk: log.txt and the one it rolled over to
    private static long LogBytes()
    {
        Log.Flush();
        var log = Path.Combine(Application.StatePath, "log.txt");
        return Size(log) + Size(log + ".1");
    }

    private static long Size(string path) => File.Exists(path) ? new FileInfo(path).Length : 0;

    private static string Json(object? v) => v is null ? "null" : Convert.ToString(v, CultureInfo.InvariantCulture) ?? "null";
}
