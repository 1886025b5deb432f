// the machine's own clock: a thread that never entered a run's world gets one; a run's world moves with its frames
#pragma warning disable RS0030
using System.Diagnostics;

namespace Tugtown.Engine;

/// <summary>The machine's monotonic clock.</summary>
public sealed class SystemClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    /// <inheritdoc />
    public double Seconds => _watch.Elapsed.TotalSeconds;
}
