/*
 * Starts the attribution service when InitializeSuperEarly is called, then passes application
 * pauses and resumes on to it. Initialisation picks the live or the test token, starts the
 * service, publishes the component as Instance, runs the ready callback and sets IsReady last.
 * OnApplicationPause does nothing until that flag is set, so the service hears of no pause before
 * its start. The instance reference is held in per-world state, not in a plain static.
 */
using Tugtown.Engine;
using Tugtown.Services;

namespace VeltoSDK;

/// <summary>Starts the attribution service with the app's token (the test token under the reference app identifier) and forwards pause and resume.</summary>
public class AdjustMan : Component, IVeltoInitiatable
{
    public IDKeeper appToken = new();
    public bool enableModuleLogs = true;

    public bool IsReady { get; set; }

    // what this keeps for one run lives in the current world
    private sealed class PerWorld
    {
        public AdjustMan? instance;
    }

    /// <summary>
    /// Looked up on each access and not cached, so the state follows whichever world is current.
    /// </summary>
    private static PerWorld S => World.Current.Own<PerWorld>();

    private static AdjustMan? instance
    {
        get => S.instance;
        set => S.instance = value;
    }

    private IDKeeper? _appTokenTest;
    public static AdjustMan? Instance
    {
        // A stored component that fails the Exists check is handed out as null, so callers need
        // only a null test.
        get => Exists(instance) ? instance : null;
        private set => instance = value;
    }

    public string LogColorCode => "4B5F81";

    public static bool isTestMode => Application.Identifier == BuildSettings.Current.ReferenceAppIdentifier;

    private IDKeeper appTokenTest
    {
        get
        {
            // Built on first use and kept for the life of the component, so later changes to the
            // build settings are not picked up.
            if (_appTokenTest is null)
            {
                var t = BuildSettings.Current.AttributionTestAppToken;
                _appTokenTest = new IDKeeper(t.Android, t.Ios);
            }
            return _appTokenTest;
        }
    }

    public string? activeAppToken => isTestMode ? appTokenTest.androidID : appToken.androidID;

    public void InitializeSuperEarly(bool hasConsent, Action<IVeltoInitiatable> onModuleReadyToUse)
    {
        var config = new AttributionConfig(activeAppToken ?? "", AttributionEnvironment.Production, allowSuppressLogLevel: false)
        {
            LogLevel = AttributionLogLevel.Info,
            SendInBackground = false,
            EventBufferingEnabled = false,
            LaunchDeferredDeeplink = true,
            DelayStart = 0,
        };
        AttributionService.Start(config);
        if (isTestMode)
        {
            // Under the reference app identifier one test event follows the start; other runs send
            // none from here.
            var tokens = BuildSettings.Current.AttributionTestEventToken;
            var testEventTokens = new IDKeeper(tokens.Android, tokens.Ios);
            AttributionService.TrackEvent(new AttributionEvent(testEventTokens.androidID ?? ""));
        }
        Instance = this;
        onModuleReadyToUse(this);
        IsReady = true;
    }

    public void ForceDisableLogs() => enableModuleLogs = false;

    protected override void OnApplicationPause(bool paused)
    {
        if (!IsReady)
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
}
