/*
 * Brings up the social service, activates the app with it and then reports ready. If the service
 * is not yet initialised, activation and the ready report wait for its Init callback; otherwise
 * both happen before InitializeSuperEarly returns. A separate routine, begun in Start, sends test
 * events and checks the service's own state, not IsReady.
 */
using System.Collections;
using Tugtown.Engine;
using Tugtown.Services;

namespace VeltoSDK;

/// <summary>Initialises the social service and activates the app with it; optionally sends a heartbeat app event every 2 s.</summary>
public class FaceBookMan : Component, IVeltoInitiatable
{
    public bool enableModuleLogs = true;
    public bool enableTestAnalytics;

    public bool IsReady { get; set; }

    private static readonly WaitForSeconds heartbeatWait = new(2f);

    public string LogColorCode => "29487d";

    protected override void Start()
    {
        StartRoutine(Heartbeat());
    }

    public void InitializeSuperEarly(bool hasConsent, Action<IVeltoInitiatable> onModuleReadyToUse)
    {
        if (!SocialService.IsInitialized)
        {
            SocialService.Init(() =>
            {
                OnFBInitializationConfirmed(hasConsent);
                onModuleReadyToUse(this);
                IsReady = true;
            });
            // The callback above does the rest; falling through would activate the app before the
            // service is up.
            return;
        }
        SocialService.ActivateApp();
        onModuleReadyToUse(this);
        IsReady = true;
    }

    public void OnFBInitializationConfirmed(bool hasConsent) => SocialService.ActivateApp();

    public void ForceDisableLogs() => enableModuleLogs = false;

    private IEnumerator Heartbeat()
    {
        var i = 0;
        // If the flag is off when the routine first runs, the routine ends, and turning the flag
        // on later does not restart it.
        while (enableTestAnalytics)
        {
            if (SocialService.IsInitialized)
            {
                SocialService.LogAppEvent("time_passed", null, new Dictionary<string, object> { ["TP"] = i });
                if (enableModuleLogs)
                {
                    StringDebug.Log("FB log sent", LogColorCode);
                }
                // Grows by 2 to match the 2 s wait, and only after a send, so the events carry 0,
                // 2, 4 counted from the first one.
                i += 2;
            }
            yield return heartbeatWait;
        }
    }
}
