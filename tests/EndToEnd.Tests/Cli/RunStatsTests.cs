using System.Diagnostics;
using Tugtown.App;

namespace Tugtown.Tests.EndToEnd.Cli;

/// <summary>The report's frame-time percentiles, kept in fixed buckets so that a day-long run holds no more than a short one.</summary>
public class RunStatsTests
{
    [Theory]
    [InlineData(50, 500)]
    [InlineData(99, 990)]
    [InlineData(100, 1000)]
    public void Percentiles_of_a_million_frames_are_true_to_within_one_percent(double p, double expected)
    {
        var stats = new RunStats();
        for (var k = 0; k < 1000; k++)
        {
            for (var micros = 1; micros <= 1000; micros++)
            {
                stats.AddFrame((long)(micros * Stopwatch.Frequency / 1_000_000.0));
            }
        }

        Assert.Equal(1_000_000, stats.Frames);
        Assert.InRange(stats.Percentile(p)!.Value, expected * 0.99, expected * 1.01);
    }

    [Fact]
    public void A_run_of_no_frames_has_no_percentile()
        => Assert.Null(new RunStats().Percentile(50));
}
