namespace Tugtown.Tests.EndToEnd;

/// <summary>
/// The cases that open the game's window share one display: a second window would take the focus (which pauses
/// the game) or the clicks of another case. Each such case holds the display while its window is open (across the
/// run's test processes, see <see cref="DisplayLock"/>), so those cases run one after another while every other case
/// runs beside them.
/// </summary>
internal static class OneWindowAtATime
{
    /// <summary>Waits for the display; disposing the result gives it back.</summary>
    public static IDisposable Take() => DisplayLock.Take();
}
