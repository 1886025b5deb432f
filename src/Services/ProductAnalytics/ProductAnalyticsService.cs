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

    // the service as one world knows it
    private sealed class State
    {
        public readonly List<string> DesignEvents = new();
        public ProductAnalyticsSettings? Settings;
        public bool IsInitialized;
        public int InitializeCount;
        public ITrackingAuthorizationListener? Listener;
    }

    private static State S => World.Current.Own<State>();

    /// <summary>The settings object in the world, or null.</summary>
    public static ProductAnalyticsSettings? Settings
    {
        get => S.Settings;
        internal set => S.Settings = value;
    }

    /// <summary>True once initialised.</summary>
    public static bool IsInitialized => S.IsInitialized;

    /// <summary>Initialise calls received.</summary>
    public static int InitializeCount => S.InitializeCount;

    /// <summary>The tracking-authorisation listener.</summary>
    public static ITrackingAuthorizationListener? Listener => S.Listener;

    /// <summary>How many of the latest design events are kept in memory (the journal's file keeps them all).</summary>
    public const int MemoryLimit = EventJournal.MemoryLimit;

    /// <summary>The design events accepted, in order (the latest <see cref="MemoryLimit"/>: a day of play sends thousands).</summary>
    public static IReadOnlyList<string> DesignEvents => S.DesignEvents;

    /// <summary>Initialises the service; the settings object must exist.</summary>
    public static void Initialize()
    {
        S.InitializeCount++;
        var hasSettings = EngineObject.Exists(Settings);
        EventJournal.Record(Name, "Initialize", ("settingsObject", hasSettings), ("again", IsInitialized));
        if (!hasSettings)
        {
            Log.Warning("product analytics: initialised without its settings object; events will be dropped");
            return;
        }
        S.IsInitialized = true;
    }

    /// <summary>Sends one design event (an identifier of parts joined by ':').</summary>
    public static void NewDesignEvent(string eventName, float? eventValue = null)
    {
        EventJournal.Record(Name, "NewDesignEvent", ("eventId", eventName), ("value", eventValue), ("initialized", IsInitialized));
        if (IsInitialized)
        {
            var events = S.DesignEvents;
            if (events.Count >= MemoryLimit)
            {
                events.RemoveRange(0, MemoryLimit / 10);
            }
            events.Add(eventName);
        }
    }

    /// <summary>Sets the listener of tracking-authorisation answers.</summary>
    public static void SetTrackingAuthorizationListener(ITrackingAuthorizationListener? listener)
    {
        S.Listener = listener;
        EventJournal.Record(Name, "SetTrackingAuthorizationListener");
    }

    /// <summary>Asks the platform for tracking authorisation; only platforms that ask answer.</summary>
    public static void RequestTrackingAuthorization(ITrackingAuthorizationListener listener)
    {
        S.Listener = listener;
        EventJournal.Record(Name, "RequestTrackingAuthorization", ("platform", Application.Platform));
    }
}
