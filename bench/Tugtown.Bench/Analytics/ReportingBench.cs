using BenchmarkDotNet.Attributes;
using Tugtown.Engine;
using Tugtown.Services;
using VARN;

namespace Tugtown.Bench.Analytics;

/// <summary>
/// The game's reports: one design event (identifier formed, handed to the product-analytics stand-in and
/// journaled in memory), one level start to the publisher suite, and the profile picture stored and read back.
/// </summary>
[MemoryDiagnoser]
public class ReportingBench
{
    private const int Batch = 100;
    private GAnalyticsGM _analytics = null!;
    private FacebookManager _facebook = null!;
    private GraphResult _picture = null!;
    private string _dataDir = "";

    [GlobalSetup]
    public void Setup()
    {
        World.Begin();
        Log.ToConsole = false;
        _dataDir = Path.Combine(Path.GetTempPath(), "tugtown-bench-" + Guid.NewGuid().ToString("N"));
        Application.PersistentDataPath = _dataDir;
        _analytics = new GameObject("GAnalyticsGM").AddComponent<GAnalyticsGM>();
        new GameObject("CorvelAnalyticsGM").AddComponent<CorvelAnalyticsGM>();
        _facebook = new GameObject("FacebookManager").AddComponent<FacebookManager>();
        _picture = new GraphResult("", new Dictionary<string, object>(), SocialService.MakePicture("1000000000000001"));
        _facebook.StoreUserProfilePicture(_picture);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (Directory.Exists(_dataDir))
        {
            Directory.Delete(_dataDir, recursive: true);
        }
    }

    // the journal keeps every call in memory, so each batch starts it afresh
    [Benchmark(OperationsPerInvoke = Batch)]
    public void DesignEvent()
    {
        EventJournal.Clear();
        for (var i = 0; i < Batch; i++)
        {
            _analytics.DRAG_NPCSHEIKHRLevel(12);
        }
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    public void LevelStartReport()
    {
        EventJournal.Clear();
        for (var i = 0; i < Batch; i++)
        {
            AnalyticsAssitantGM.ReportLevelStart(12);
        }
    }

    [Benchmark]
    public void StorePicture() => _facebook.StoreUserProfilePicture(_picture);

    [Benchmark]
    public Sprite? ReadPicture() => _facebook.GetUserProfilePicture();
}
