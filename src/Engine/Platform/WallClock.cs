#pragma warning disable RS0030 // the one place the platform layer reads the machine's clock; see the summary
using System.Diagnostics;

namespace Tugtown.Engine;

/// <summary>
/// The machine's clock for the platform layer's own waits: how long a locked save is waited for, when a write that
/// failed is tried again, how long a commit held its frame. Nothing the game decides goes by it (the game's clocks
/// are <see cref="Time"/>'s, which move with the frames), so a run still repeats whatever this reads.
/// </summary>
internal static class WallClock
{
    /// <summary>A reading of the clock, in its own ticks.</summary>
    public static long Now => Stopwatch.GetTimestamp();

    /// <summary>The reading <paramref name="span"/> after <paramref name="from"/>.</summary>
    public static long After(long from, TimeSpan span) => from + (long)(span.TotalSeconds * Stopwatch.Frequency);

    /// <summary>The reading <paramref name="span"/> from now.</summary>
    public static long In(TimeSpan span) => After(Now, span);

    /// <summary>Seconds from <paramref name="reading"/> to <paramref name="until"/>.</summary>
    public static double SecondsBetween(long reading, long until) => (until - reading) / (double)Stopwatch.Frequency;

    /// <summary>Milliseconds since <paramref name="reading"/>.</summary>
    public static double MillisecondsSince(long reading) => Stopwatch.GetElapsedTime(reading).TotalMilliseconds;

    /// <summary>The wall clock's date and time, for names people read (a file moved aside), never for the game.</summary>
    public static DateTime UtcDate => DateTime.UtcNow;
}
