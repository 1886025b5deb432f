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

    private static readonly HashSet<string> _transactions = new(StringComparer.Ordinal);
    private static readonly List<AttributionEvent> _tracked = new();

    static AttributionService()
    {
        World.OnReset(static () =>
        {
            _transactions.Clear();
            _tracked.Clear();
            Config = null;
            IsPaused = false;
            ForgetRequests = 0;
        });
    }

    /// <summary>The configuration it was started with, or null before the start.</summary>
    public static AttributionConfig? Config { get; private set; }

    /// <summary>True once started.</summary>
    public static bool IsStarted => Config is not null;

    /// <summary>True between a pause and the next resume.</summary>
    public static bool IsPaused { get; private set; }

    /// <summary>Forget-the-device requests received.</summary>
    public static int ForgetRequests { get; private set; }

    /// <summary>The events accepted, in order.</summary>
    public static IReadOnlyList<AttributionEvent> TrackedEvents => _tracked;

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
        Config ??= config;
    }

    /// <summary>Tracks one event.</summary>
    public static void TrackEvent(AttributionEvent e)
    {
        var duplicate = e.TransactionId is { Length: > 0 } tx && !_transactions.Add(tx);
        EventJournal.Record(Name, "TrackEvent",
            ("eventToken", Secrets.Redact(e.EventToken)),
            ("revenue", e.Revenue),
            ("currency", e.Currency),
            ("transactionId", e.TransactionId),
            ("started", IsStarted),
            ("duplicate", duplicate));
        if (!duplicate)
        {
            _tracked.Add(e);
        }
    }

    /// <summary>The app went to the background.</summary>
    public static void OnPause()
    {
        IsPaused = true;
        EventJournal.Record(Name, "OnPause");
    }

    /// <summary>The app came back.</summary>
    public static void OnResume()
    {
        IsPaused = false;
        EventJournal.Record(Name, "OnResume");
    }

    /// <summary>Asks the service to forget this device under data-protection law.</summary>
    public static void GdprForgetMe()
    {
        ForgetRequests++;
        EventJournal.Record(Name, "GdprForgetMe");
    }
}
