/*
 * Holds one product-analytics initialiser per world and the callbacks waiting for it. Init creates
 * the object on first use; off the asking platform the constructor initialises the service at
 * once, while on it the service's tracking answer does so through one of the listener methods.
 * Callbacks given to Init run immediately if initialisation is done and are queued otherwise.
 */
using Tugtown.Engine;
using Tugtown.Services;

namespace VeltoSDK;

/// <summary>Initialises the product-analytics service (at once, or where the platform asks, on its tracking-authorisation answer).</summary>
public class GACore : ITrackingAuthorizationListener
{
    // what this keeps for one run lives in the current world
    private sealed class PerWorld
    {
        public GACore? Instance;
        public bool enableModuleLogs = true;
        public string LogColorCode = "8CD14F";
    }

    private static PerWorld S => World.Current.Own<PerWorld>();

    public static GACore? Instance
    {
        get => S.Instance;
        private set => S.Instance = value;
    }

    private readonly List<Action> onInit = new();

    public bool initialized { get; private set; }

    public static bool enableModuleLogs
    {
        get => S.enableModuleLogs;
        set => S.enableModuleLogs = value;
    }

    public static string LogColorCode
    {
        get => S.LogColorCode;
        set => S.LogColorCode = value;
    }

    /// <summary>The platform name on which initialisation waits for the tracking-authorisation answer.</summary>
    public const string AskingPlatform = "iOS";
    private GACore()
    {
        // Registered before the platform check, so the answer has a receiver when initialisation
        // is put off.
        ProductAnalyticsService.SetTrackingAuthorizationListener(this);
        if (Application.Platform != AskingPlatform)
        {
            ManualInit();
        }
    }

    public static void Init(Action? onInitialized)
    {
        // Off the asking platform the constructor has already run ManualInit by the time this
        // returns, so the test below succeeds and the callback runs inside this call.
        Instance ??= new GACore();
        if (Instance.initialized)
        {
            onInitialized?.Invoke();
        }
        else if (onInitialized is not null)
        {
            Instance.onInit.Add(onInitialized);
        }
    }

    public void ManualInit()
    {
        ProductAnalyticsService.Initialize();
        // The service is initialised before the callbacks run, as they may report a module ready
        // to use it. The copy lets a callback touch the list without breaking the loop.
        foreach (var a in onInit.ToArray())
        {
            a();
        }
        initialized = true;
    }

    /// <summary>
    /// All four answers run ManualInit, so a refusal also releases the queued callbacks; the
    /// answers differ only in what they log.
    /// </summary>
    public void TrackingAuthorized()
    {
        ManualInit();
        if (enableModuleLogs)
        {
            StringDebug.Log("GA log sent", LogColorCode);
        }
    }

    public void TrackingDenied()
    {
        ManualInit();
        Log.Error("GA : ATTListenerDenied");
    }

    public void TrackingNotDetermined()
    {
        ManualInit();
        Log.Error("GA : ATTListenerNotDetermined");
    }

    public void TrackingRestricted()
    {
        ManualInit();
        Log.Warning("GA : ATTListenerRestricted");
    }
}
