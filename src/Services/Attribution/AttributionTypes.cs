namespace Tugtown.Services;

/// <summary>Where attribution data goes.</summary>
public enum AttributionEnvironment
{
    /// <summary>Test data, kept apart.</summary>
    Sandbox = 0,
    /// <summary>Live data.</summary>
    Production = 1,
}

/// <summary>How much the attribution service logs.</summary>
public enum AttributionLogLevel
{
    /// <summary>Everything.</summary>
    Verbose = 1,
    /// <summary>Debugging lines.</summary>
    Debug = 2,
    /// <summary>Information lines.</summary>
    Info = 3,
    /// <summary>Warnings.</summary>
    Warn = 4,
    /// <summary>Errors.</summary>
    Error = 5,
    /// <summary>Assertions.</summary>
    Assert = 6,
    /// <summary>Nothing at all.</summary>
    Suppress = 7,
}

/// <summary>The start configuration of the attribution service.</summary>
public sealed class AttributionConfig
{
    /// <summary>Makes a configuration for an app token and an environment.</summary>
    public AttributionConfig(string appToken, AttributionEnvironment environment, bool allowSuppressLogLevel = false)
    {
        AppToken = appToken ?? "";
        Environment = environment;
        AllowSuppressLogLevel = allowSuppressLogLevel;
    }

    /// <summary>The app's token.</summary>
    public string AppToken { get; }

    /// <summary>The environment.</summary>
    public AttributionEnvironment Environment { get; }

    /// <summary>Whether <see cref="AttributionLogLevel.Suppress"/> may silence everything.</summary>
    public bool AllowSuppressLogLevel { get; }

    /// <summary>The log level.</summary>
    public AttributionLogLevel LogLevel { get; set; } = AttributionLogLevel.Info;

    /// <summary>Send while the app is in the background.</summary>
    public bool SendInBackground { get; set; }

    /// <summary>Buffer events and send them in batches.</summary>
    public bool EventBufferingEnabled { get; set; }

    /// <summary>Open a deferred deep link on launch.</summary>
    public bool LaunchDeferredDeeplink { get; set; } = true;

    /// <summary>Seconds to wait before the first session is sent.</summary>
    public double DelayStart { get; set; }
}

/// <summary>One attribution event: its token, and optionally revenue and a transaction id for de-duplication.</summary>
public sealed class AttributionEvent
{
    /// <summary>Makes an event with its token.</summary>
    public AttributionEvent(string eventToken) => EventToken = eventToken ?? "";

    /// <summary>The event's token.</summary>
    public string EventToken { get; }

    /// <summary>Revenue, when set.</summary>
    public double? Revenue { get; private set; }

    /// <summary>The currency of the revenue.</summary>
    public string? Currency { get; private set; }

    /// <summary>The transaction id by which the service drops duplicates.</summary>
    public string? TransactionId { get; set; }

    /// <summary>Sets the revenue and its currency.</summary>
    public void SetRevenue(double amount, string currency)
    {
        Revenue = amount;
        Currency = currency;
    }
}
