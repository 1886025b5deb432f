/*
 * Runs the app headless as a child process and judges the SDK's start by what the run leaves
 * behind: its exit code, JSON report, event journal and stderr. Report makes a run in the test's
 * temporary directory and Journal reads the events found there, so Journal must come after a run.
 * Runs given the same TempDir share its saved data, which the second autoplay run relies on.
 */
using System.Text.Json;

namespace Tugtown.Tests.EndToEnd.Sdk;

/// <summary>The SDK's start as the app runs it: the consent dialog on a fresh save, the loader once it is answered.</summary>
public class SdkRunTests
{
    private static JsonElement Report(TempDir dir, params string[] extra)
    {
        var report = dir.File("r.json");
        var args = new List<string> { "--headless", "--seconds", "8", "--report", report, "--data-dir", dir.Path };
        args.AddRange(extra);
        var (exit, _, err) = AppProcess.Run(args.ToArray());
        // A nonzero exit fails here with the run's stderr as the message, before the report is
        // read.
        Assert.True(exit == 0, err);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        // The clone outlives the document, which is disposed on return; the bare RootElement would
        // then be unreadable.
        return doc.RootElement.Clone();
    }

    private static List<(string Service, string Call)> Journal(TempDir dir) =>
        File.ReadAllLines(dir.File("events.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Select(e => (e.GetProperty("service").GetString()!, e.GetProperty("call").GetString()!))
            .ToList();

    [Fact]
    public void A_fresh_save_stops_at_the_consent_dialog_over_the_splash()
    {
        using var dir = new TempDir();
        var r = Report(dir);
        Assert.Equal("Splash", r.GetProperty("scene").GetString());
        Assert.True(r.GetProperty("consentOpen").GetBoolean());
    }

    [Fact]
    public void Autoplay_answers_the_dialog_the_services_start_in_template_order_and_the_run_reaches_Level1()
    {
        using var dir = new TempDir();
        var r = Report(dir, "--autoplay");
        Assert.False(r.GetProperty("consentOpen").GetBoolean());
        Assert.Equal("Level1", r.GetProperty("scene").GetString());

        var journal = Journal(dir);
        int At(string service, string call) => journal.IndexOf((service, call));
        var init = At("AdMediationService", "InitializeSdk");
        var attribution = At("AttributionService", "Start");
        var social = At("SocialService", "ActivateApp");
        var analytics = At("ProductAnalyticsService", "Initialize");
        // IndexOf gives the first match or -1. With init at 0 or more and each later index
        // strictly greater, a missing call breaks the chain just as a wrong order does.
        Assert.True(init >= 0 && init < attribution && attribution < social && social < analytics, string.Join(", ", journal));
        Assert.Contains(("AdMediationService", "SetHasUserConsent"), journal);

        // a second run remembers the answer and asks nothing
        var again = Report(dir);
        Assert.False(again.GetProperty("consentOpen").GetBoolean());
        Assert.Equal("Level1", again.GetProperty("scene").GetString());
    }

    [Fact]
    public void A_settings_key_of_the_wrong_shape_stops_the_start_with_exit_3_and_never_shows_the_key()
    {
        using var dir = new TempDir();
        var psi = AppProcess.Start(new Dictionary<string, string> { ["TUGTOWN_SDK_KEY"] = "not-a-key-but-secret" },
            "--headless", "--frames", "10", "--data-dir", dir.Path);
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Reading stderr to its end before waiting keeps the child from blocking on a full pipe.
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.Equal(3, p.ExitCode);
        Assert.Contains("TUGTOWN_SDK_KEY", err, StringComparison.Ordinal);
        Assert.DoesNotContain("not-a-key-but-secret", err, StringComparison.Ordinal);
        // One line after trimming: a stack trace under the message would fail this.
        Assert.Single(err.Trim().Split('\n'));
    }
}
