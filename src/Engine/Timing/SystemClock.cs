// the machine's own clock, for a world that is not a run's (the program's own, which its commands run in); a
// run's world moves with its frames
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
