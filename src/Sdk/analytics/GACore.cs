using Tugtown.Engine;
using Tugtown.Services;

namespace VeltoSDK;

/// <summary>Initialises the product-analytics service (at once, or where the platform asks, on its tracking-authorisation answer).</summary>
public class GACore : ITrackingAuthorizationListener
{
    public static GACore? Instance { get; private set; }

    private readonly List<Action> onInit = new();

    public bool initialized { get; private set; }

    public static bool enableModuleLogs = true;
    public static string LogColorCode = "8CD14F";

    /// <summary>The platform name on which initialisation waits for the tracking-authorisation answer.</summary>
    public const string AskingPlatform = "iOS";

    static GACore()
    {
        World.OnReset(static () =>
        {
            Instance = null;
            enableModuleLogs = true;
            LogColorCode = "8CD14F";
        });
    }

    private GACore()
    {
        ProductAnalyticsService.SetTrackingAuthorizationListener(this);
        if (Application.Platform != AskingPlatform)
        {
            ManualInit();
        }
    }

    public static void Init(Action? onInitialized)
    {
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
        foreach (var a in onInit.ToArray())
        {
            a();
        }
        initialized = true;
    }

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
