namespace Tugtown.Tests.EndToEnd;

/// <summary>
/// The cases that open the game's window share one display: a second window would take the focus (which pauses
/// the game) or the clicks of another case. Each such case holds the display while its window is open, so those
/// cases run one after another while every other case runs beside them.
/// </summary>
internal static class OneWindowAtATime
{
    private static readonly SemaphoreSlim _display = new(1, 1);

    /// <summary>Waits for the display; disposing the result gives it back.</summary>
    public static Held Take()
    {
        _display.Wait();
        return new Held();
    }

    public readonly struct Held : IDisposable
    {
        public void Dispose() => _display.Release();
    }
}
