namespace Tugtown.Tests;

/// <summary>
/// One window at a time on the test display, across every test process of the run: a second window would take the
/// focus (which pauses the game) or another case's clicks. The lock is a file in the temporary folder named after
/// the display, held with an exclusive file lock, so that the kernel frees it when a process dies; runs on other
/// displays do not wait.
/// </summary>
internal static class DisplayLock
{
    private static readonly SemaphoreSlim _inProcess = new(1, 1);

    /// <summary>Waits for the display; disposing the result gives it back.</summary>
    public static IDisposable Take()
    {
        _inProcess.Wait();
        var display = Environment.GetEnvironmentVariable("DISPLAY") ?? "none";
        var name = new string(display.Select(c => char.IsAsciiLetterOrDigit(c) ? c : '_').ToArray());
        var path = Path.Combine(Path.GetTempPath(), $"tugtown-tests-display-{name}.lock");
        while (true)
        {
            try
            {
                // FileShare.None takes the file's exclusive lock: another process's open fails while it is held. Opened
                // for reading, so that a lock file that another user's run made serves this one too
                return new Held(new FileStream(path, FileMode.OpenOrCreate, FileAccess.Read, FileShare.None));
            }
            catch (IOException)
            {
                Thread.Sleep(50);
            }
            catch
            {
                _inProcess.Release();
                throw;
            }
        }
    }

    private sealed class Held(FileStream file) : IDisposable
    {
        public void Dispose()
        {
            file.Dispose();
            _inProcess.Release();
        }
    }
}
