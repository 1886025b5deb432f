/*
 * Checks the platform services around the game: which links may be opened, repeatable random
 * numbers, the log file, and pause notices to components. Each test begins a new world, and the
 * link test puts its own opener in place so that it can count the calls.
 */
using Tugtown.Engine;

namespace Tugtown.Tests.Engine.Platform;

public class ApplicationTests
{
    public ApplicationTests() => World.Begin();

    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.org", false)]
    [InlineData("", false)]
    [InlineData("ftp://example.org/x", false)]
    public void OpenURL_opens_only_http_and_https_links(string url, bool opens)
    {
        var log = Log.StartCapture();
        var opened = new List<Uri>();
        // Recording the address and answering true keeps a real browser from starting and lets an
        // accepted link count as opened.
        Application.UrlOpener = u => { opened.Add(u); return true; };
        Assert.Equal(opens, Application.OpenURL(url));
        Log.StopCapture();
        Assert.Equal(opens ? 1 : 0, opened.Count);
        // A refused link must leave exactly one warning and never reach the opener; an accepted
        // one leaves no warning.
        Assert.Equal(opens ? 0 : 1, log.Count(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void A_seeded_random_source_repeats_its_choices()
    {
        Rng.SetSeed(42);
        var first = Enumerable.Range(0, 20).Select(_ => Rng.Range(0, 100)).ToArray();
        // Setting the same seed again must restart the sequence; without this line the second 20
        // numbers would simply continue the first.
        Rng.SetSeed(42);
        var second = Enumerable.Range(0, 20).Select(_ => Rng.Range(0, 100)).ToArray();
        Assert.Equal(first, second);
    }

    [Fact]
    public void The_log_writes_its_lines_to_log_txt_in_the_data_folder()
    {
        var dir = Directory.CreateTempSubdirectory("tugtown-log-").FullName;
        try
        {
            Log.OpenFile(dir);
            Log.Warning("careful");
            Log.Error("broken");
            // The file is closed before it is read back and before its folder is deleted.
            Log.CloseFile();
            var text = File.ReadAllText(Path.Combine(dir, "log.txt"));
            Assert.Contains("[warning] careful", text);
            Assert.Contains("[error] broken", text);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}

public class PauseNoticeTests
{
    public PauseNoticeTests() => World.Begin();

    /// <summary>
    /// Keeps the notices in order of arrival, so a repeated, lost or swapped notice shows up in the
    /// list.
    /// </summary>
    private sealed class Listener : Component
    {
        public List<bool> Notices { get; } = new();

        protected override void OnApplicationPause(bool paused) => Notices.Add(paused);
    }

    [Fact]
    public void Pause_and_resume_notices_reach_every_awake_component()
    {
        var a = new GameObject("a").AddComponent<Listener>();
        var b = new GameObject("b").AddComponent<Listener>();
        Application.NotifyPause(true);
        Application.NotifyPause(false);
        Assert.Equal([true, false], a.Notices);
        Assert.Equal([true, false], b.Notices);
    }
}
