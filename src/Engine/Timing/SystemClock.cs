/*
 * Counts seconds with a Stopwatch that starts when the object is made.
 */
using System.Diagnostics;

namespace Tugtown.Engine;

/// <summary>The machine's monotonic clock.</summary>
public sealed class SystemClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    /// <inheritdoc />
    public double Seconds => _watch.Elapsed.TotalSeconds;
}
