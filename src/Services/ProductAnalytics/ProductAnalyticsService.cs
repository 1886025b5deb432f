using Tugtown.Engine;

namespace Tugtown.Services;

/// <summary>
/// The local product-analytics service: its settings object, initialisation, design events and the
/// tracking-authorisation listener. Events sent before initialisation are journaled and dropped.
/// </summary>
public static class ProductAnalyticsService
{
    /// <summary>The journal's name of this service.</summary>
    public const string Name = "ProductAnalyticsService";

    private static readonly List<string> _designEvents = new();

    static ProductAnalyticsService()
    {
        World.OnReset(static () =>
        {
            _designEvents.Clear();
            Settings = null;
            IsInitialized = false;
            InitializeCount = 0;
            Listener = null;
        });
    }

    /// <summary>The settings object in the world, or null.</summary>
    public static ProductAnalyticsSettings? Settings { get; internal set; }

    /// <summary>True once initialised.</summary>
    public static bool IsInitialized { get; private set; }

    /// <summary>Initialise calls received.</summary>
    public static int InitializeCount { get; private set; }

    /// <summary>The tracking-authorisation listener.</summary>
    public static ITrackingAuthorizationListener? Listener { get; private set; }

    /// <summary>How many of the latest design events are kept in memory (the journal's file keeps them all).</summary>
    public const int MemoryLimit = EventJournal.MemoryLimit;

    /// <summary>The design events accepted, in order (the latest <see cref="MemoryLimit"/>: a day of play sends thousands).</summary>
    public static IReadOnlyList<string> DesignEvents => _designEvents;

    /// <summary>Initialises the service; the settings object must exist.</summary>
    public static void Initialize()
    {
        InitializeCount++;
        var hasSettings = EngineObject.Exists(Settings);
        EventJournal.Record(Name, "Initialize", ("settingsObject", hasSettings), ("again", IsInitialized));
        if (!hasSettings)
        {
            Log.Warning("product analytics: initialised without its settings object; events will be dropped");
            return;
        }
        IsInitialized = true;
    }

    /// <summary>Sends one design event (an identifier of parts joined by ':').</summary>
    public static void NewDesignEvent(string eventName, float? eventValue = null)
    {
        EventJournal.Record(Name, "NewDesignEvent", ("eventId", eventName), ("value", eventValue), ("initialized", IsInitialized));
        if (IsInitialized)
        {
            if (_designEvents.Count >= MemoryLimit)
            {
                _designEvents.RemoveRange(0, MemoryLimit / 10);
            }
            _designEvents.Add(eventName);
        }
    }

    /// <summary>Sets the listener of tracking-authorisation answers.</summary>
    public static void SetTrackingAuthorizationListener(ITrackingAuthorizationListener? listener)
    {
        Listener = listener;
        EventJournal.Record(Name, "SetTrackingAuthorizationListener");
    }

    /// <summary>Asks the platform for tracking authorisation; only platforms that ask answer.</summary>
    public static void RequestTrackingAuthorization(ITrackingAuthorizationListener listener)
    {
        Listener = listener;
        EventJournal.Record(Name, "RequestTrackingAuthorization", ("platform", Application.Platform));
    }
}
