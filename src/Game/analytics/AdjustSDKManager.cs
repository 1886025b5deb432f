/*
 * Connects the game to the attribution service through one component that holds the settings and
 * forwards events. Awake claims the per-world slot and copies the app token, and StartAdjust later
 * turns the public fields into a configuration and hands it to the service. The tracking methods
 * keep no queue or state: each builds an event and passes it on at once. Pre-configured events go
 * from enum member to name, to table index, to token, and then take the same route as a plain
 * event.
 */
using Tugtown.Engine;
using Tugtown.Services;

namespace VARN;

/// <summary>
/// The game's own tracker for the attribution service: its start settings, a table of pre-configured events
/// looked up by name, and revenue tracking with de-duplication. With <see cref="startManually"/> on (the
/// default) it starts the service only when <see cref="Initialization"/> is called. Kept for the whole run.
/// </summary>
public class AdjustSDKManager : Component
{
    /// <summary>One pre-configured event: the name it is looked up by and its tokens per platform.</summary>
    public class AdjustEventTracker
    {
        public string uniqueIdentifier = "";
        public string eventTokenForAndroid = "Android event token";
        public string eventTokenForIOS = "iOS event token";
    }

    // what this keeps for one run lives in the current world
    private sealed class PerWorld
    {
        /// <summary>
        /// Set in Awake and not cleared on destruction, so it can refer to a component that no
        /// longer exists; Instance tests for that.
        /// </summary>
        public AdjustSDKManager? instance;
    }

    private static PerWorld S => World.Current.Own<PerWorld>();

    private static AdjustSDKManager? instance
    {
        get => S.instance;
        set => S.instance = value;
    }

    public string appTokenForAndroid = "";
    public string appTokenForIOS = "";
    public bool startManually = true;
    public AttributionLogLevel logLevel = AttributionLogLevel.Verbose;
    public AttributionEnvironment environment = AttributionEnvironment.Sandbox;
    public bool eventBuffering;
    public bool sendInBackground;
    public bool launchDeferredDeeplink = true;
    public float startDelay = 0.05f;
    public List<AdjustEventTracker> listOfAdjustEventTracker = new();
    public string appToken = "";

    public static AdjustSDKManager? Instance => Exists(instance) ? instance : null;

    protected override void Awake()
    {
        // The first live component keeps the slot, and a later one destroys its own object. A
        // stale reference fails Exists, so a new component can take over.
        if (Exists(instance) && !ReferenceEquals(instance, this))
        {
            Destroy(GameObject);
        }
        else
        {
            instance = this;
            DontDestroyOnLoad(GameObject);
        }
        // Overwrites whatever appToken held before. StartAdjust reads appToken, so a change to
        // appTokenForAndroid after this point has no effect on it.
        appToken = appTokenForAndroid;
        if (!startManually)
        {
            StartAdjust();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        // a later copy, about to remove itself, forwards nothing
        if (!ReferenceEquals(instance, this))
        {
            return;
        }
        if (paused)
        {
            AttributionService.OnPause();
        }
        else
        {
            AttributionService.OnResume();
        }
    }

    public void Initialization() => StartAdjust();

    public void StartAdjustAfterMaxSDKInitialized()
    {
        if (!startManually)
        {
            StartAdjust();
        }
    }

    public void StartAdjust()
    {
        // The fields are read at this moment, so set them before the call.
        var config = new AttributionConfig(appToken, environment, allowSuppressLogLevel: logLevel == AttributionLogLevel.Suppress)
        {
            LogLevel = logLevel,
            SendInBackground = sendInBackground,
            EventBufferingEnabled = eventBuffering,
            LaunchDeferredDeeplink = launchDeferredDeeplink,
            DelayStart = startDelay,
        };
        AttributionService.Start(config);
    }

    public void TrackAdjustEvent(string t_EventToken) => AttributionService.TrackEvent(new AttributionEvent(t_EventToken));

    public void TrackRevenue(string t_EventToken, double t_Amount, string t_Currency)
    {
        var e = new AttributionEvent(t_EventToken);
        e.SetRevenue(t_Amount, t_Currency);
        AttributionService.TrackEvent(e);
    }

    public void TrackRevenueWithDeDuplication(string t_EventToken, double t_Amount, string t_TransactionID, string t_Currency)
    {
        // No duplicate check happens here; the transaction id only travels with the event.
        var e = new AttributionEvent(t_EventToken) { TransactionId = t_TransactionID };
        e.SetRevenue(t_Amount, t_Currency);
        AttributionService.TrackEvent(e);
    }

    /// <summary>
    /// The member name is the lookup key: test_event_delete finds the entry whose uniqueIdentifier
    /// is exactly that text. Without one the index is -1, and the int overload then sends nothing
    /// and logs nothing.
    /// </summary>
    public void InvokePreConfigEvent(AdjustEventTrack t_EventUniqueIdentifier)
        => InvokePreConfigEvent(GetPreConfigEventIndexFromUniqueIdentifier(t_EventUniqueIdentifier.ToString()));

    public void InvokePreConfigEvent(int t_EventIndex)
    {
        if (IsValidPreConfigEvent(t_EventIndex))
        {
            TrackAdjustEvent(listOfAdjustEventTracker[t_EventIndex].eventTokenForAndroid);
        }
    }

    public int GetPreConfigEventIndexFromUniqueIdentifier(string t_UniqueIdentifierForEvent)
    {
        for (var i = 0; i < listOfAdjustEventTracker.Count; i++)
        {
            // Case matters, and the first match wins, so a second entry with the same identifier
            // is reachable only by index.
            if (string.Equals(listOfAdjustEventTracker[i].uniqueIdentifier, t_UniqueIdentifierForEvent, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>
    /// With three entries, 0 to 2 pass while -1 and 3 fail; an empty table rejects every index.
    /// </summary>
    public bool IsValidPreConfigEvent(int t_PreConfigEventIndex)
        => t_PreConfigEventIndex >= 0 && t_PreConfigEventIndex < listOfAdjustEventTracker.Count;
}
