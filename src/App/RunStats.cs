using System.Diagnostics;

namespace Tugtown.App;

/// <summary>Frame CPU times and allocation of a run, for the report.</summary>
internal sealed class RunStats
{
    private readonly List<float> _frameMicros;
    private readonly Stopwatch _wall = new();
    private long _allocStart;

    public RunStats(int expectedFrames) => _frameMicros = new List<float>(Math.Clamp(expectedFrames, 1024, 1 << 22));

    public int Frames => _frameMicros.Count;

    public double WallSeconds => _wall.Elapsed.TotalSeconds;

    public long AllocatedBytes => GC.GetTotalAllocatedBytes(precise: true) - _allocStart;

    public void Begin()
    {
        _allocStart = GC.GetTotalAllocatedBytes(precise: true);
        _wall.Start();
    }

    /// <summary>Milliseconds from the start of the process to the end of the first frame (drawn, in the window).</summary>
    public double? FirstFrameMillis { get; private set; }

    /// <summary>Milliseconds from the start of the process to the end of the first frame with a level open to play.</summary>
    public double? PlayableMillis { get; private set; }

    public void AddFrame(long ticks) => _frameMicros.Add((float)(ticks * 1_000_000.0 / Stopwatch.Frequency));

    /// <summary>Notes the moments of start-up after a frame; <paramref name="playable"/> says whether a level can be played now.</summary>
    public void AfterFrame(bool playable)
    {
        if (FirstFrameMillis is null)
        {
            FirstFrameMillis = SinceProcessStart();
        }
        if (PlayableMillis is null && playable)
        {
            PlayableMillis = SinceProcessStart();
        }
    }

    private static double SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return Math.Round((DateTime.Now - self.StartTime).TotalMilliseconds, 1);
    }

    public double? Percentile(double p)
    {
        if (_frameMicros.Count == 0)
        {
            return null;
        }
        var sorted = _frameMicros.ToArray();
        Array.Sort(sorted);
        var index = (int)Math.Ceiling(p / 100.0 * sorted.Length) - 1;
        return Math.Round(sorted[Math.Clamp(index, 0, sorted.Length - 1)], 1);
    }
}
