using System.Diagnostics;

namespace Tugtown.App;

/// <summary>
/// Frame CPU times and allocation of a run, for the report. Frame times are counted in buckets 1 % wide
/// (from 0.1 µs to about 10 s), so a run of any length keeps the same few kilobytes and its percentiles are
/// true to within 1 %.
/// </summary>
internal sealed class RunStats
{
    private const double Smallest = 0.1;
    private static readonly double _step = Math.Log(1.01);
    private readonly long[] _buckets = new long[1900];
    private readonly Stopwatch _wall = new();
    private long _allocStart;

    public long Frames { get; private set; }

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

    public void AddFrame(long ticks)
    {
        var micros = ticks * 1_000_000.0 / Stopwatch.Frequency;
        var i = micros <= Smallest ? 0 : (int)(Math.Log(micros / Smallest) / _step);
        _buckets[Math.Min(i, _buckets.Length - 1)]++;
        Frames++;
    }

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

    /// <summary>The frame time below which <paramref name="p"/> % of the frames fell (the middle of its bucket).</summary>
    public double? Percentile(double p)
    {
        if (Frames == 0)
        {
            return null;
        }
        var rank = Math.Clamp((long)Math.Ceiling(p / 100.0 * Frames), 1, Frames);
        long seen = 0;
        var i = 0;
        for (; i < _buckets.Length - 1; i++)
        {
            seen += _buckets[i];
            if (seen >= rank)
            {
                break;
            }
        }
        return Math.Round(Smallest * Math.Exp((i + 0.5) * _step), 1);
    }
}
