using Tugtown.Engine;

namespace Tugtown.Services;

/// <summary>
/// The local attribution service: started once with a configuration, it tracks events (dropping a repeated
/// transaction id), follows the app's pause and resume, and forgets the device on request. Tokens are
/// journaled only in redacted form.
/// </summary>
public static class AttributionService
{
    /// <summary>The journal's name of this service.</summary>
    public const string Name = "AttributionService";

    // the service as one world knows it
    private sealed class State
    {
        public readonly HashSet<string> Transactions = new(StringComparer.Ordinal);
        public readonly List<AttributionEvent> Tracked = new();
        public AttributionConfig? Config;
        public bool IsPaused;
        public int ForgetRequests;
    }

    private static State S => World.Current.Own<State>();

    /// <summary>The configuration it was started with, or null before the start.</summary>
    public static AttributionConfig? Config => S.Config;

    /// <summary>True once started.</summary>
    public static bool IsStarted => Config is not null;

    /// <summary>True between a pause and the next resume.</summary>
    public static bool IsPaused => S.IsPaused;

    /// <summary>Forget-the-device requests received.</summary>
    public static int ForgetRequests => S.ForgetRequests;

    /// <summary>The events accepted, in order.</summary>
    public static IReadOnlyList<AttributionEvent> TrackedEvents => S.Tracked;

    /// <summary>Starts tracking with the configuration (a second start is ignored, as the real kind does).</summary>
    public static void Start(AttributionConfig config)
    {
        EventJournal.Record(Name, "Start",
            ("appToken", Secrets.Redact(config.AppToken)),
            ("environment", config.Environment.ToString()),
            ("logLevel", config.LogLevel.ToString()),
            ("allowSuppressLogLevel", config.AllowSuppressLogLevel),
            ("sendInBackground", config.SendInBackground),
            ("eventBuffering", config.EventBufferingEnabled),
            ("launchDeferredDeeplink", config.LaunchDeferredDeeplink),
            ("delayStart", config.DelayStart),
            ("ignored", IsStarted));
        S.Config ??= config;
    }

    /// <summary>Tracks one event.</summary>
    public static void TrackEvent(AttributionEvent e)
    {
        var duplicate = e.TransactionId is { Length: > 0 } tx && !S.Transactions.Add(tx);
        EventJournal.Record(Name, "TrackEvent",
            ("eventToken", Secrets.Redact(e.EventToken)),
            ("revenue", e.Revenue),
            ("currency", e.Currency),
            ("transactionId", e.TransactionId),
            ("started", IsStarted),
            ("duplicate", duplicate));
        if (!duplicate)
        {
            S.Tracked.Add(e);
        }
    }

    /// <summary>The app went to the background.</summary>
    public static void OnPause()
    {
        S.IsPaused = true;
        EventJournal.Record(Name, "OnPause");
    }

    /// <summary>The app came back.</summary>
    public static void OnResume()
    {
        S.IsPaused = false;
        EventJournal.Record(Name, "OnResume");
    }

    /// <summary>Asks the service to forget this device under data-protection law.</summary>
    public static void GdprForgetMe()
    {
        S.ForgetRequests++;
        EventJournal.Record(Name, "GdprForgetMe");
    }
}
